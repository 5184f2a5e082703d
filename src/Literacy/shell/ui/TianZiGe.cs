using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// The 田字格, the four-square writing grid behind a big character: a dashed cross through the middle
/// of its rect and, on the writing surface, a square border. The study steps draw it with dashes
/// that scale with the square; the writing surface, whose square has one size, with fixed dashes.
/// </summary>
public sealed class TianZiGe : Graphic
{
    public enum Kind
    {
        /// <summary>Dashes in proportion to the side, no border (the study card's own border frames it).</summary>
        Study,
        /// <summary>Fixed dashes and a thin square border, for the writing surface.</summary>
        Writing,
    }

    /// <summary>Where the dashes stop short of the edge, how long they and the gaps are, how thick; and the border (0: none).</summary>
    public readonly record struct Style(float Inset, float Dash, float Gap, float Thickness, float BorderWidth, float BorderRadius);

    /// <summary>The study card's red lines.</summary>
    public static readonly Rgba StudyLine = Rgba.Hex("#F2A7A0");
    public static readonly Rgba StudyBorder = Rgba.Hex("#E8857C");

    public Kind Look { get; set; } = Kind.Study;

    private readonly List<(Vector2 From, Vector2 To)> _dashes = [];

    public TianZiGe()
    {
        RaycastTarget = false;
        Color = StudyLine;
    }

    public static Style StyleOf(Kind kind, float side) => kind switch
    {
        Kind.Writing => new Style(8, 22, 16, 3.5f, 6, 6),
        _ => new Style(side * 0.04f, side * 0.035f, side * 0.035f, Math.Max(2f, side * 0.006f), 0, 0),
    };

    /// <summary>The dashes of the cross in a rect (x, y: its bottom-left corner): the horizontal ones, then the vertical ones.</summary>
    public static void Dashes(float x, float y, float w, float h, Style s, List<(Vector2 From, Vector2 To)> into)
    {
        into.Clear();
        Along(into, new Vector2(x + s.Inset, y + h / 2), new Vector2(x + w - s.Inset, y + h / 2), s);
        Along(into, new Vector2(x + w / 2, y + s.Inset), new Vector2(x + w / 2, y + h - s.Inset), s);
    }

    private static void Along(List<(Vector2, Vector2)> into, Vector2 a, Vector2 b, Style s)
    {
        var length = Vector2.Distance(a, b);
        if (length <= 0) return;
        var dir = (b - a) / length;
        for (var t = 0f; t < length; t += s.Dash + s.Gap)
            into.Add((a + dir * t, a + dir * Math.Min(t + s.Dash, length)));
    }

    public override void Draw(IUIPainter p, float alpha)
    {
        var (x, y, w, h) = Owner.LocalRect;
        var c = Tint(alpha);
        var s = StyleOf(Look, w);
        if (s.BorderWidth > 0) p.StrokeRoundedRect(x, y, w, h, s.BorderRadius, s.BorderWidth, c);
        Dashes(x, y, w, h, s, _dashes);
        foreach (var (from, to) in _dashes) p.Line(from, to, s.Thickness, c);
    }

    /// <summary>Makes o the study steps' practice card: a white rounded square with a red border, the grid on it.</summary>
    public static Image StudyCard(SceneObject o)
    {
        var card = Theme.RoundedBox(o, Rgba.White, 28, StudyBorder, 6).Shadowed(new ShadowStyle(0.14f, 8, 24));
        o.AddComponent<TianZiGe>();
        return card;
    }
}
