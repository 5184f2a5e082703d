using System.Globalization;
using System.Numerics;
using System.Text;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// For tests that drive the real window (--log-layout): whenever the screen's tap targets have
/// settled in new places, the log lists each of them with its box in window pixels, so a test waits
/// for the screen it means and taps where the app says a button is, not at a pixel it remembers.
/// A target is any shown element that takes presses, clicks or drags; settled means no box moved
/// for a quarter of a second (a card scaling in, the map gliding). One line says it all:
/// "Layout: Panel/btnClose 1060,92 48x48; ...".
/// </summary>
internal sealed class LayoutLog : Component
{
    public const string Prefix = "Layout: ";
    private const int SettledFrames = 15;

    private readonly StringBuilder _lines = new();
    private string _last = "", _logged = "";
    private int _still;

    public static void Add(Engine engine) =>
        new SceneObject(engine, "LayoutLog") { KeepAlive = true }.AddComponent<LayoutLog>();

    protected override void LateUpdate()
    {
        var now = Describe();
        _still = now == _last ? _still + 1 : 0;
        _last = now;
        if (_still != SettledFrames || now == _logged) return;
        _logged = now;
        Log.Info(Prefix + now);
    }

    // the targets in hierarchy order, "path x,y wxh" (left, top, width, height) each, "; " between:
    // one line, so a reader never finds half of it
    private string Describe()
    {
        _lines.Clear();
        foreach (var canvas in Engine.UI.Canvases)
            if (canvas.IsActiveAndEnabled)
                WalkChildren(canvas, canvas.Owner, "");
        return _lines.ToString();
    }

    private void Walk(Canvas canvas, SceneObject o, string path)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && (!group.BlocksRaycasts || !group.Interactable || group.Alpha <= 0.01f)) return;
        if (TakesPointer(o) && o.Size.X > 0 && o.Size.Y > 0)
        {
            var (x, y, w, h) = o.LocalRect;
            var m = canvas.RelativeMatrix(o);
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var corner in (ReadOnlySpan<Vector2>)[new(x, y), new(x + w, y), new(x, y + h), new(x + w, y + h)])
            {
                var layout = Vector2.Transform(corner, m);
                var screen = canvas.LayoutToScreen(layout);
                // screen points have their origin at the bottom left; the window's pixels at the top left
                var wx = screen.X;
                var wy = Engine.ScreenHeight - screen.Y;
                x0 = MathF.Min(x0, wx); y0 = MathF.Min(y0, wy);
                x1 = MathF.Max(x1, wx); y1 = MathF.Max(y1, wy);
            }
            if (_lines.Length > 0) _lines.Append("; ");
            _lines.Append(CultureInfo.InvariantCulture, $"{path} {MathF.Round(x0)},{MathF.Round(y0)} {MathF.Round(x1 - x0)}x{MathF.Round(y1 - y0)}");
        }
        WalkChildren(canvas, o, path + "/");
    }

    // a name several siblings share gets its place among them: "ItemLevelUIPrefab[2]"
    private void WalkChildren(Canvas canvas, SceneObject parent, string prefix)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var name = children[i].Name;
            int same = 0, index = 0;
            for (var k = 0; k < children.Count; k++)
            {
                if (children[k].Name != name) continue;
                if (k < i) index++;
                same++;
            }
            Walk(canvas, children[i], prefix + (same > 1 ? name + "[" + index.ToString(CultureInfo.InvariantCulture) + "]" : name));
        }
    }

    private static bool TakesPointer(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is Button b) return b.Interactable;
            if (c is IPointerClickHandler or IPointerDownHandler or IDragHandler) return true;
        }
        return false;
    }
}
