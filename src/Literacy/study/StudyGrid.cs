using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>The practice square (田字格) behind a big character: a white square with a dashed cross.</summary>
public sealed class PracticeGrid : Graphic
{
    public Rgba LineColor { get; set; } = Rgba.Hex("#F2A7A0");

    public PracticeGrid() => RaycastTarget = false;

    public override void Draw(IUIPainter p, float alpha)
    {
        var (x, y, w, h) = Owner.LocalRect;
        var c = LineColor with { A = LineColor.A * Alpha * alpha };
        var inset = w * 0.04f;
        var dash = w * 0.035f;
        var thickness = Math.Max(2f, w * 0.006f);
        Dashed(p, new Vector2(x + inset, y + h / 2), new Vector2(x + w - inset, y + h / 2), dash, thickness, c);
        Dashed(p, new Vector2(x + w / 2, y + inset), new Vector2(x + w / 2, y + h - inset), dash, thickness, c);
    }

    private static void Dashed(IUIPainter p, Vector2 a, Vector2 b, float dash, float thickness, Rgba c)
    {
        var length = Vector2.Distance(a, b);
        var dir = (b - a) / length;
        for (var t = 0f; t < length; t += dash * 2)
            p.Line(a + dir * t, a + dir * Math.Min(t + dash, length), thickness, c);
    }
}

internal static class StudyGrid
{
    /// <summary>A decorative shape that takes no taps: rounded (radius, or -1 for a pill), or an ellipse.</summary>
    public static Image Shape(SceneObject o, Rgba fill, float radius = 0, ImageShape shape = ImageShape.Rounded)
    {
        var img = o.AddComponent<Image>();
        img.Shape = shape;
        img.CornerRadius = radius;
        img.Color = fill;
        img.RaycastTarget = false;
        return img;
    }

    public static Image Shadowed(this Image img, float alpha, float softness, float dropY)
    {
        img.ShadowColor = new Rgba(0, 0, 0, alpha);
        img.ShadowSoftness = softness;
        img.ShadowOffset = new Vector2(0, -dropY);
        return img;
    }

    public static Image Bordered(this Image img, Rgba color, float width)
    {
        img.BorderColor = color;
        img.BorderWidth = width;
        return img;
    }

    /// <summary>Makes o a white rounded card with a red border and the dashed practice cross.</summary>
    public static Image PracticeSquare(SceneObject o)
    {
        var card = Shape(o, Rgba.White, 28).Bordered(Rgba.Hex("#E8857C"), 6).Shadowed(0.14f, 24, 8);
        card.RaycastTarget = true;
        o.AddComponent<PracticeGrid>();
        return card;
    }
}
