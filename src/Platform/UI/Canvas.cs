using System.Numerics;

namespace Literacy.Platform;

/// <summary>
/// The UI root: a 1920 × 1080 reference layout, origin at the centre, y up, scaled uniformly into
/// the game viewport. Children draw in hierarchy order (later siblings on top).
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    /// <summary>Canvases draw in increasing order.</summary>
    public int SortOrder { get; set; }

    /// <summary>0: drawn over the screen (the only mode drawn here); other values mean drawn through a camera.</summary>
    public int RenderMode { get; set; }

    public float Scale => ScaleFor(Engine.ScreenWidth, Engine.ScreenHeight);

    public static float ScaleFor(int w, int h) => Math.Min(w / ReferenceWidth, h / ReferenceHeight);

    /// <summary>Screen pixels (bottom-left origin) to layout units (centre origin).</summary>
    public Vector2 ScreenToLayout(Vector2 screen)
    {
        var s = Scale;
        return new Vector2((screen.X - Engine.ScreenWidth / 2f) / s, (screen.Y - Engine.ScreenHeight / 2f) / s);
    }

    public Vector2 LayoutToScreen(Vector2 layout)
    {
        var s = Scale;
        return new Vector2(layout.X * s + Engine.ScreenWidth / 2f, layout.Y * s + Engine.ScreenHeight / 2f);
    }

    /// <summary>The centre of an element in screen pixels (tests tap there).</summary>
    public Vector2 ScreenPointOf(SceneObject element)
    {
        var (x, y, w, h) = element.LocalRect;
        var local = new Vector3(x + w / 2, y + h / 2, 0);
        var layout = Vector3.Transform(local, RelativeMatrix(element));
        return LayoutToScreen(new Vector2(layout.X, layout.Y));
    }

    /// <summary>The element's placement relative to this canvas.</summary>
    public Matrix4x4 RelativeMatrix(SceneObject element)
    {
        var m = Matrix4x4.Identity;
        for (var o = element; o != null && o != Owner; o = o.Parent) m *= o.LocalMatrix;
        return m;
    }

    protected override void OnEnable() => Engine.UI.AddCanvas(this);
    protected override void OnDisable() => Engine.UI.RemoveCanvas(this);
}

/// <summary>Fades and gates a whole UI subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool BlocksRaycasts { get; set; } = true;
    public bool Interactable { get; set; } = true;
}
