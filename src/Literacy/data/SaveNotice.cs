using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// Tells the family when progress is not safe: a tip when the settings file had to be set aside,
/// and, for as long as nothing can be saved, a small note at the top of the screen (the child
/// keeps playing; progress is kept until the app closes). The note sits in the first of a few places
/// along the top and bottom edges that covers none of the screen's buttons, tabs and counters, and moves only when the
/// screen changes under it (a panel opens), never to follow something passing by.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string NoteText = "学习记录暂时保存不了";
    public const string SetAsideTip = "学习记录读不出来，已另存一份";

    private SceneObject? _note;
    private SceneObject? _canvas;
    private bool _toldSetAside;
    private bool _toldFailing;

    private SettingsStore Store => Engine.Settings;

    public static readonly Vector2 NoteSize = new(400, 64);
    private const float EdgeGap = 20f, SideInset = 240f, CheckSeconds = 0.25f;
    private float _sinceCheck = CheckSeconds;
    private readonly List<(float X0, float Y0, float X1, float Y1)> _controls = new();

    protected override void Update()
    {
        var ui = UIManager.Instance;
        if (_canvas == null || !_canvas.IsAlive) _canvas = Engine.Find(Theme.CanvasName);
        var canvas = _canvas;
        if (ui == null || canvas == null) return;
        if (!_toldSetAside && Store.StartedFromDefaults)
        {
            _toldSetAside = true;
            ui.showTips(SetAsideTip);
        }
        var failing = Store.SaveError != null;
        if (failing && !_toldFailing) ui.showTips(NoteText);
        _toldFailing = failing;
        if (failing && (_note == null || !_note.IsAlive)) _note = BuildNote(canvas);
        if (_note == null || !_note.IsAlive) return;
        _note.SetActive(failing);
        if (failing && _note.Parent != null && _note.SiblingIndex != _note.Parent.Children.Count - 1) _note.SetAsLastSibling();
        if (failing && (_sinceCheck += Engine.Time.Delta) >= CheckSeconds)
        {
            _sinceCheck = 0;
            Place(_note, canvas);
        }
    }

    /// <summary>The places the note may take, in the order tried: top middle, top right and left, the same along the bottom.</summary>
    public static IEnumerable<Vector2> Places(Vector2 layout)
    {
        var top = layout.Y / 2 - EdgeGap - NoteSize.Y / 2;
        var side = layout.X / 2 - SideInset - NoteSize.X / 2;
        foreach (var y in new[] { top, -top })
            foreach (var x in new[] { 0, side, -side })
                yield return new Vector2(x, y);
    }

    /// <summary>Keeps the note where it is while it covers nothing, else moves it to the first place that covers nothing.</summary>
    private void Place(SceneObject note, SceneObject canvasObject)
    {
        var canvas = canvasObject.GetComponent<Canvas>();
        if (canvas == null) return;
        var layout = canvas.ScreenToLayout(new Vector2(Engine.ScreenWidth, Engine.ScreenHeight)) - canvas.ScreenToLayout(Vector2.Zero);
        layout = new Vector2(MathF.Abs(layout.X), MathF.Abs(layout.Y));
        ControlsOn(canvas, canvasObject, note, layout, _controls);
        if (IsClear(new Vector2(note.LocalPosition.X, note.LocalPosition.Y), _controls)) return;
        foreach (var place in Places(layout))
            if (IsClear(place, _controls))
            {
                note.LocalPosition = new Vector3(place, 0);
                return;
            }
    }

    private static bool IsClear(Vector2 at, List<(float X0, float Y0, float X1, float Y1)> controls)
    {
        float x0 = at.X - NoteSize.X / 2, x1 = at.X + NoteSize.X / 2, y0 = at.Y - NoteSize.Y / 2, y1 = at.Y + NoteSize.Y / 2;
        foreach (var c in controls)
            if (x0 < c.X1 && c.X0 < x1 && y0 < c.Y1 && c.Y0 < y1) return false;
        return true;
    }

    /// <summary>
    /// The canvas rects of what the screen shows (its buttons, and the tabs, counters and words a
    /// child reads), the note and the passing tips aside, in drawing order: what lies under a dim or
    /// a screen over the whole view is not counted. Something as big as a quarter of the screen is a
    /// backdrop (a popup's card, the study panel's paper), laid under the controls, which are
    /// counted on their own.
    /// </summary>
    public static void ControlsOn(Canvas canvas, SceneObject canvasObject, SceneObject? note, Vector2 layout, List<(float X0, float Y0, float X1, float Y1)> into)
    {
        into.Clear();
        foreach (var graphic in canvasObject.GetComponentsInChildren<Graphic>())
        {
            var owner = graphic.Owner;
            if (!graphic.IsActiveAndEnabled || owner.Size.X <= 0 || owner.Size.Y <= 0) continue;
            // nothing to see: an empty text, a clear image that takes no taps
            if (graphic is Text { Content.Length: 0 } || (graphic.Color.A <= 0 && !graphic.RaycastTarget)) continue;
            if (note != null && (owner == note || owner.IsChildOf(note)) || InTip(owner)) continue;
            var (x, y, w, h) = owner.LocalRect;
            // a one-line text covers its words, not the whole box it is set in
            if (graphic is Text { Content: var content } text && !content.Contains('\n'))
            {
                var used = Math.Min(w, Theme.EstimateTextWidth(content, text.FontSize));
                var column = (int)text.Align % 3; // left, centre, right
                x += column == 0 ? 0 : column == 1 ? (w - used) / 2 : w - used;
                w = used;
            }
            var m = canvas.RelativeMatrix(owner);
            var a = Vector3.Transform(new Vector3(x, y, 0), m);
            var b = Vector3.Transform(new Vector3(x + w, y + h, 0), m);
            var rect = (MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
            var area = (rect.Item3 - rect.Item1) * (rect.Item4 - rect.Item2);
            // a dim or a screen drawn over the whole view hides what came before it, and takes its taps
            if (area >= layout.X * layout.Y * 0.9f) into.Clear();
            if (area > layout.X * layout.Y / 4) continue;
            into.Add(rect);
        }
    }

    private static bool InTip(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.GetComponent<UIFlyTips>() != null) return true;
        return false;
    }

    private static SceneObject BuildNote(SceneObject canvas)
    {
        var note = Theme.Element("SaveNotice", canvas, NoteSize, new Vector2(0, Canvas.ReferenceHeight / 2f - EdgeGap - NoteSize.Y / 2));
        Theme.RoundedBox(note, Theme.Paper.WithAlpha(0.92f), 32f, Theme.Close, 3f).RaycastTarget = false;
        var label = Theme.Element("labNote", note, new Vector2(NoteSize.X - 40, NoteSize.Y));
        Theme.Label(label, NoteText, Theme.BodySize - 6, Theme.Ink);
        return note;
    }
}
