using System.Numerics;

namespace Literacy.Platform;

/// <summary>
/// The typeface of a text: the interface's sans, or the regular script (楷体) children learn to write,
/// which has one weight (bold asks nothing of it).
/// </summary>
public enum FontFace { Sans, Kai }

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A box in window pixels, origin at the window's top left, y down.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
}

/// <summary>
/// Draws into the current element's local space (layout units, y up, origin at the element's pivot).
/// The windowed backend draws with raylib; tests can record the calls.
/// </summary>
public interface IUIPainter
{
    /// <summary>Layout units to window pixels at the current element (for crisp text and lines).</summary>
    float PixelScale { get; }

    void FillRect(float x, float y, float w, float h, Rgba color);
    void FillRoundedRect(float x, float y, float w, float h, float radius, Rgba color);
    void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Rgba color);
    void FillEllipse(float cx, float cy, float rx, float ry, Rgba color);
    void StrokeEllipse(float cx, float cy, float rx, float ry, float thickness, Rgba color);
    void Line(Vector2 a, Vector2 b, float thickness, Rgba color);
    void Triangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> indices, Rgba color);
    /// <summary>
    /// A soft shadow of the rounded rect (x, y, w, h, radius): solid colour inside, fading to nothing
    /// over feather units outside its edge. With drawCore false only the band from inset units
    /// inside the edge outwards is drawn, for shadows whose middle an opaque shape hides anyway.
    /// </summary>
    void SoftShadow(float x, float y, float w, float h, float radius, float feather, Rgba color, bool drawCore, float inset);

    void Texture(Texture texture, float x, float y, float w, float h, Rgba tint, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1);
    void Text(string text, float x, float y, float w, float h, float fontSize, Rgba color, TextAlign align, bool bold, FontFace face, bool wrap, float lineSpacing);
    Vector2 MeasureText(string text, float fontSize, bool bold, FontFace face);

    /// <summary>
    /// Fills the triangles with the texture: the local rect (x, y, w, h) maps onto the whole texture,
    /// its lower-left corner at UV (0, 0). Painters that cannot sample textures draw nothing.
    /// </summary>
    void TexturedTriangles(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> indices, Texture texture, float x, float y, float w, float h, Rgba tint) { }

    // What the UI renderer's walk says around the graphics' own calls; painters that draw a single
    // subtree for themselves (a picture of a page) need none of it.

    /// <summary>The UI of a frame starts: drawing stays inside the viewport until <see cref="EndFrame"/>.</summary>
    void BeginFrame(PixelRect viewport) { }
    void EndFrame() { }

    /// <summary>The graphics of one element follow: its placement in layout units and its canvas's layout-to-window mapping.</summary>
    void BeginElement(SceneObject element, Matrix4x4 layoutWorld, Matrix4x4 layoutToWindow) { }
    void EndElement() { }

    /// <summary>How many pictures of still panels the painter can keep (0: none, every panel is drawn every frame).</summary>
    int LayerSlots => 0;

    /// <summary>What follows, until <see cref="EndLayer"/>, is drawn into the picture in <paramref name="slot"/> (the whole view, cleared; the clip in force kept) instead of the view.</summary>
    void BeginLayer(int slot) { }
    void EndLayer() { }

    /// <summary>Lays the picture in <paramref name="slot"/> over the whole view, as drawing its panels there would have.</summary>
    void DrawLayer(int slot) { }

    /// <summary>Narrows drawing to a box (already inside the enclosing one) until the matching <see cref="PopClip"/>.</summary>
    void PushClip(PixelRect box) { }
    void PopClip() { }
}
