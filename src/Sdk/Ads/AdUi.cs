/*
 * Builds the small UI pieces that the banner and the rewarded video are put together from. Element
 * creates a sized child at an offset from its parent, and the other helpers call it or add
 * components to its result: Box paints a background, Label adds text, and Pill and Close join a
 * graphic with a click handler. Nothing is kept between calls besides the fixed colours, so
 * whoever calls a helper owns the objects it returns.
 */
using System.Numerics;

namespace Literacy.Sdk;

/// <summary>The SDK's own small widget kit for its views (it cannot use the app's theme).</summary>
internal static class AdUi
{
    public static readonly Rgba Cream = Rgba.Hex("#FFF7E6");
    public static readonly Rgba Ink = Rgba.Hex("#3B3B4F");
    public static readonly Rgba Orange = Rgba.Hex("#FF9F43");
    public static readonly Rgba Blue = Rgba.Hex("#6CC3FF");
    public static readonly Rgba Grey = Rgba.Hex("#9A9EAB");
    public static readonly Rgba Red = Rgba.Hex("#FF6B6B");

    /// <summary>
    /// The offsets here are relative to the parent, with y growing upward: callers reach a bottom
    /// edge with minus half the height.
    /// </summary>
    public static SceneObject Element(string name, SceneObject parent, float w, float h, float x = 0, float y = 0) =>
        new(parent.Engine, name, parent) { Size = new Vector2(w, h), LocalPosition = new Vector3(x, y, 0) };

    public static Image Box(SceneObject o, Rgba color, float radius = 0, bool shadow = false)
    {
        var img = o.AddComponent<Image>();
        // Just 0 gives a plain rectangle. Any other radius, including the -1 that Pill passes,
        // selects the rounded shape and is handed on unchanged as the corner radius.
        img.Shape = radius == 0 ? ImageShape.Rectangle : ImageShape.Rounded;
        img.CornerRadius = radius;
        img.Color = color;
        if (shadow)
        {
            img.ShadowColor = new Rgba(0, 0, 0, 0.22f);
            img.ShadowOffset = new Vector2(0, -6);
            img.ShadowSoftness = 18;
        }
        return img;
    }

    public static Text Label(SceneObject parent, string name, string content, float size, Rgba color, float w, float h, float x = 0, float y = 0,
        TextAlign align = TextAlign.MiddleCenter, bool bold = false)
    {
        var o = Element(name, parent, w, h, x, y);
        var t = o.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Color = color;
        t.Align = align;
        t.Bold = bold;
        t.Wrap = false;
        return t;
    }

    /// <summary>A pill button with a caption.</summary>
    public static Button Pill(SceneObject parent, string name, string caption, Rgba fill, float w, float h, float x, float y, float fontSize, Action onClick)
    {
        var o = Element(name, parent, w, h, x, y);
        var img = Box(o, fill, -1);
        img.ShadowColor = new Rgba(0, 0, 0, 0.15f);
        img.ShadowOffset = new Vector2(0, -4);
        img.ShadowSoftness = 10;
        // RewardVideoView looks this label up by the name "Text" to change the caption, so
        // renaming it breaks the play-again button.
        Label(o, "Text", caption, fontSize, Rgba.White, w, h, bold: true);
        var btn = o.AddComponent<Button>();
        btn.AddListener(onClick);
        return btn;
    }

    /// <summary>A round close button with a white cross.</summary>
    public static Button Close(SceneObject parent, string name, float size, float x, float y, Rgba fill, Action onClick)
    {
        var o = Element(name, parent, size, size, x, y);
        var img = o.AddComponent<Image>();
        img.Shape = ImageShape.Ellipse;
        img.Color = fill;
        Element("Cross", o, size, size).AddComponent<AdCross>();
        var btn = o.AddComponent<Button>();
        btn.AddListener(onClick);
        return btn;
    }

    /// <summary>A full-screen element that dims what is under it and takes every touch.</summary>
    public static SceneObject Shade(SceneObject parent, string name, float alpha)
    {
        // Twice the reference size in both directions, so the dimming reaches past the reference
        // area on screens of other proportions.
        var o = Element(name, parent, Canvas.ReferenceWidth * 2, Canvas.ReferenceHeight * 2);
        o.AddComponent<Image>().Color = new Rgba(0, 0, 0, alpha);
        return o;
    }
}

/// <summary>A white "×".</summary>
internal sealed class AdCross : Graphic
{
    /// <summary>
    /// The cross lies over the close button's own image, so it opts out of touch hits.
    /// </summary>
    public AdCross() => RaycastTarget = false;

    public override void Draw(IUIPainter p, float alpha)
    {
        // Each arm reaches 20% of the width from the centre: a 36-unit button gives s = 7.2 and a
        // stroke of 3.6. The minimum stroke of 2 applies below a width of 20.
        var s = Owner.Size.X * 0.2f;
        var t = Math.Max(2f, Owner.Size.X * 0.1f);
        var c = Rgba.White with { A = alpha * Alpha };
        p.Line(new Vector2(-s, -s), new Vector2(s, s), t, c);
        p.Line(new Vector2(-s, s), new Vector2(s, -s), t, c);
    }
}
