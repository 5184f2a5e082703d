/*
 * Holds the shared colours and sizes, and builders that turn a SceneObject into a styled card,
 * label, disc or button. Element and CloseButton create objects of their own, while the other
 * builders add components to the object they are given. The builders return what they made, so a
 * caller can adjust it afterwards, as UIFlyTips.Build does with the corners and border of its
 * card. An object should have its size before it is passed in, because PillButton and CloseButton
 * read that size once to lay out their children. CrossGlyph draws the mark on the close button.
 */
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>The one look of every screen: colours, radii and type sizes, and small builders that use them.</summary>
public static class Theme
{
    public static readonly Rgba SkyTop = Rgba.Hex("#8FD3FF");
    public static readonly Rgba SkyHorizon = Rgba.Hex("#DDF4FF");
    public static readonly Rgba Cloud = new(1, 1, 1, 0.85f);
    public static readonly Rgba Paper = Rgba.Hex("#FFF7E6");
    public static readonly Rgba Shadow = new(0, 0, 0, 0.20f);
    public static readonly Rgba Primary = Rgba.Hex("#FF9F43");
    public static readonly Rgba Secondary = Rgba.Hex("#6CC3FF");
    public static readonly Rgba Close = Rgba.Hex("#FF6B6B");
    public static readonly Rgba Ink = Rgba.Hex("#3B3B4F");
    public static readonly Rgba Star = Rgba.Hex("#FFC83D");
    public static readonly Rgba Done = Rgba.Hex("#7ACB5A");
    /// <summary>
    /// The alpha of 0.6 is part of the colour, so whatever lies behind a locked item shows through
    /// it.
    /// </summary>
    public static readonly Rgba Locked = Rgba.Hex("#B8BCC8").WithAlpha(0.6f);
    /// <summary>
    /// ItemListenStep2Word uses this for the text that it types over the black word or sentence
    /// during the read-out.
    /// </summary>
    public static readonly Rgba HighlightGreen = Rgba.FromBytes(145, 204, 117);
    public static readonly Rgba StepBlue = Rgba.FromBytes(92, 123, 217);
    public static readonly Rgba Dim = new(0, 0, 0, 0.45f);
    /// <summary>A deeper paper tone for wells and idle tabs, and the hairline edge of white boxes on paper.</summary>
    public static readonly Rgba PaperDeep = Rgba.Hex("#F6E8CC");
    public static readonly Rgba PaperEdge = Rgba.Hex("#EADCC0");

    /// <summary>
    /// PaperCard applies this radius, and a caller may replace it on the returned image.
    /// </summary>
    public const float PaperRadius = 36f;
    public const float PressScale = 0.94f;
    public const float BodySize = 36f;
    public const float TitleSize = 48f;
    public const float BubbleSize = 64f;

    /// <summary>A UI element under parent with a rect size at a local position.</summary>
    public static SceneObject Element(string name, SceneObject parent, Vector2 size, Vector2 position = default)
    {
        // The engine comes from the parent, so the parent must not be null. Z stays 0, which keeps
        // the element in its parent's plane.
        var o = new SceneObject(parent.Engine, name, parent) { Size = size, LocalPosition = new Vector3(position, 0) };
        return o;
    }

    /// <summary>A cream paper card with a soft shadow.</summary>
    public static Image PaperCard(SceneObject o)
    {
        var img = o.AddComponent<Image>();
        img.Shape = ImageShape.Rounded;
        img.CornerRadius = PaperRadius;
        img.Color = Paper;
        img.ShadowColor = Shadow;
        // Y grows upwards in this layout, so a negative offset puts the shadow below the card.
        img.ShadowOffset = new Vector2(0, -8);
        img.ShadowSoftness = 24;
        return img;
    }

    /// <summary>A rounded box (radius -1: a pill) with an optional border.</summary>
    public static Image RoundedBox(SceneObject o, Rgba fill, float radius, Rgba border = default, float borderWidth = 0)
    {
        var img = o.AddComponent<Image>();
        img.Shape = ImageShape.Rounded;
        img.CornerRadius = radius;
        img.Color = fill;
        img.BorderColor = border;
        img.BorderWidth = borderWidth;
        return img;
    }

    public static Text Label(SceneObject o, string content, float size, Rgba color, TextAlign align = TextAlign.MiddleCenter, bool bold = false)
    {
        var t = o.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Color = color;
        t.Align = align;
        t.Bold = bold;
        return t;
    }

    /// <summary>Text on the sky: white with a thin dark outline.</summary>
    public static Text SkyLabel(SceneObject o, string content, float size)
    {
        var t = Label(o, content, size, Rgba.White, TextAlign.MiddleCenter, true);
        t.OutlineColor = Ink;
        t.OutlineWidth = 2f;
        return t;
    }

    /// <summary>A round disc with a border and a soft drop shadow (buttons, markers, labels).</summary>
    public static Image Disc(SceneObject o, Rgba fill, Rgba border, float borderWidth, float shadowAlpha, float shadowDrop, float softness, bool takesHits = false)
    {
        var img = o.AddComponent<Image>();
        img.Shape = ImageShape.Ellipse;
        img.Color = fill;
        img.BorderColor = border;
        img.BorderWidth = borderWidth;
        img.ShadowColor = new Rgba(0, 0, 0, shadowAlpha);
        // shadowDrop is given as a positive distance downwards and negated here.
        img.ShadowOffset = new Vector2(0, -shadowDrop);
        img.ShadowSoftness = softness;
        // A disc ignores touches unless the caller asks for them, so a decorative one does not
        // take taps meant for something else.
        img.RaycastTarget = takesHits;
        return img;
    }

    /// <summary>A pill-shaped button with a label.</summary>
    public static Button PillButton(SceneObject o, string caption, Rgba fill, float fontSize = BodySize)
    {
        var img = o.AddComponent<Image>();
        img.Shape = ImageShape.Rounded;
        img.CornerRadius = -1;
        img.Color = fill;
        img.ShadowColor = new Rgba(0, 0, 0, 0.15f);
        img.ShadowOffset = new Vector2(0, -4);
        img.ShadowSoftness = 10;
        var btn = o.AddComponent<Button>();
        btn.PressScale = PressScale;
        // An empty caption adds no text child, which leaves the pill free for other content. The
        // caption must not be null, since its length is read here.
        if (caption.Length > 0)
        {
            // The label copies the size that o has now, so size the pill before calling this.
            var label = Element("Text", o, o.Size);
            Label(label, caption, fontSize, Rgba.White, TextAlign.MiddleCenter, true);
        }
        return btn;
    }

    /// <summary>The round red close button at a panel's top right.</summary>
    public static Button CloseButton(SceneObject panel, float size = 96f)
    {
        var (x, y, w, h) = panel.LocalRect;
        // The centre sits 0.35 of the button's size inside the corner, so the disc overhangs both
        // edges. With a rect of (-500, -400, 1000, 800) and size 96 the centre is (466.4, 366.4);
        // half the disc is 48, so it sticks out by 14.4.
        var o = Element("btnClose", panel, new Vector2(size, size), new Vector2(x + w - size * 0.35f, y + h - size * 0.35f));
        var img = o.AddComponent<Image>();
        img.Shape = ImageShape.Ellipse;
        img.Color = Close;
        img.ShadowColor = new Rgba(0, 0, 0, 0.18f);
        img.ShadowOffset = new Vector2(0, -4);
        img.ShadowSoftness = 10;
        var btn = o.AddComponent<Button>();
        // The cross needs its own child object, because the button object already carries the disc
        // as its graphic.
        var cross = Element("Cross", o, new Vector2(size, size));
        cross.AddComponent<CrossGlyph>().Color = Rgba.White;
        return btn;
    }
}

/// <summary>A white "×" drawn with two rounded strokes.</summary>
public sealed class CrossGlyph : Graphic
{
    /// <summary>
    /// The glyph covers the whole button, so it gives up hits and leaves them to the disc beneath.
    /// </summary>
    public CrossGlyph() => RaycastTarget = false;

    public override void Draw(IUIPainter p, float alpha)
    {
        // The measures scale with the owner's width and are taken from its centre. At 96 the
        // strokes run from -19.2 to 19.2 on both axes and are 9.6 thick.
        var s = Owner.Size.X * 0.2f;
        var c = Tint(alpha);
        var t = Owner.Size.X * 0.1f;
        p.Line(new Vector2(-s, -s), new Vector2(s, s), t, c);
        p.Line(new Vector2(-s, s), new Vector2(s, -s), t, c);
        // A circle of half the stroke's thickness on each of the four ends rounds them off.
        p.FillEllipse(-s, -s, t / 2, t / 2, c); p.FillEllipse(s, s, t / 2, t / 2, c);
        p.FillEllipse(-s, s, t / 2, t / 2, c); p.FillEllipse(s, -s, t / 2, t / 2, c);
    }
}
