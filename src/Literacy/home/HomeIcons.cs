/*
 * Draws five vector icons from filled ellipses, rectangles, lines and polygons, with no image
 * assets. Each class sets a white default colour in its constructor and paints itself in Draw, in
 * coordinates centred on the icon with y pointing up. Shapes are fractions of the icon's size, so
 * they scale with it. Later calls cover earlier ones, so the order inside a Draw matters. Details
 * in Theme.Primary imitate holes cut through to a button of that colour.
 */
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

// The home screen's own icons; the shared ones (star, padlock) are in shell/ui/Glyphs.cs.

/// <summary>A soft white cloud made of overlapping puffs.</summary>
public sealed class CloudGlyph : IconGraphic
{
    public CloudGlyph() => Color = Rgba.White;

    public override void Draw(IUIPainter p, float alpha)
    {
        // Half extents rather than R, so the puffs stretch with a box that isn't square.
        var w = Owner.Size.X / 2;
        var h = Owner.Size.Y / 2;
        var shade = new Rgba(0.82f, 0.9f, 1f, alpha * Alpha);
        var c = Tint(alpha);
        // The bluish base goes first: it reaches down to -0.9h while the last white puff stops at
        // -0.75h, leaving a shaded rim below. Its tone is fixed and ignores Color.
        p.FillEllipse(0, -h * 0.45f, w * 0.95f, h * 0.45f, shade);
        p.FillEllipse(-w * 0.5f, -h * 0.15f, w * 0.45f, h * 0.5f, c);
        p.FillEllipse(w * 0.5f, -h * 0.2f, w * 0.42f, h * 0.45f, c);
        p.FillEllipse(-w * 0.1f, h * 0.2f, w * 0.5f, h * 0.7f, c);
        p.FillEllipse(w * 0.35f, h * 0.25f, w * 0.35f, h * 0.45f, c);
        p.FillEllipse(0, -h * 0.35f, w * 0.85f, h * 0.4f, c);
    }
}

/// <summary>The literacy table: a card of four character cells with a tick.</summary>
public sealed class TableIcon : IconGraphic
{
    public TableIcon() => Color = Rgba.White;

    public override void Draw(IUIPainter p, float alpha)
    {
        var r = R;
        var c = Tint(alpha);
        var cell = r * 0.46f;
        var gap = r * 0.12f;
        // Centres the grid: with cell 0.46r and gap 0.12r, the cells span -0.52r to -0.06r and
        // 0.06r to 0.52r on both axes.
        for (var i = 0; i < 2; i++)
            for (var j = 0; j < 2; j++)
                p.FillRoundedRect(-cell - gap / 2 + i * (cell + gap), -cell - gap / 2 + j * (cell + gap), cell, cell, cell * 0.25f, c);
        // a tick on the learned cell (top left), in the button's colour
        var tick = Theme.Primary with { A = alpha * Alpha };
        // Centre of the top-left cell, (-0.29r, 0.29r); the tick's two strokes are offsets from it
        // and share their lowest point.
        var o = new Vector2(-cell / 2 - gap / 2, cell / 2 + gap / 2);
        var t = r * 0.09f;
        p.Line(o + new Vector2(-cell * 0.28f, 0), o + new Vector2(-cell * 0.05f, -cell * 0.24f), t, tick);
        p.Line(o + new Vector2(-cell * 0.05f, -cell * 0.24f), o + new Vector2(cell * 0.3f, cell * 0.22f), t, tick);
    }
}

/// <summary>Settings: a gear with eight rounded teeth.</summary>
public sealed class GearIcon : IconGraphic
{
    public GearIcon() => Color = Rgba.White;

    public override void Draw(IUIPainter p, float alpha)
    {
        var r = R * 0.8f;
        var c = Tint(alpha);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            p.Line(d * r * 0.5f, d * r * 0.92f, r * 0.34f, c);
        }
        // Covers the teeth's inner ends, which start at 0.5r, so only the part beyond 0.72r shows
        // as teeth.
        p.FillEllipse(0, 0, r * 0.72f, r * 0.72f, c);
        p.FillEllipse(0, 0, r * 0.3f, r * 0.3f, Theme.Primary with { A = alpha * Alpha });
    }
}

/// <summary>Ranking: a trophy cup on a stand.</summary>
public sealed class TrophyIcon : IconGraphic
{
    public TrophyIcon() => Color = Rgba.White;

    public override void Draw(IUIPainter p, float alpha)
    {
        var r = R;
        var c = Tint(alpha);
        var t = r * 0.13f;
        p.StrokeEllipse(-r * 0.5f, r * 0.28f, r * 0.25f, r * 0.25f, t, c);
        p.StrokeEllipse(r * 0.5f, r * 0.28f, r * 0.25f, r * 0.25f, t, c);
        Polygon(p, [new(-r * 0.55f, r * 0.62f), new(-r * 0.5f, r * 0.1f), new(-r * 0.28f, -r * 0.2f), new(0, -r * 0.28f),
                    new(r * 0.28f, -r * 0.2f), new(r * 0.5f, r * 0.1f), new(r * 0.55f, r * 0.62f)], c);
        // The stem runs from -0.55r to -0.23r, overlapping the cup's bottom at -0.28r and the
        // base's top at -0.52r so no seam shows.
        p.FillRect(-r * 0.1f, -r * 0.55f, r * 0.2f, r * 0.32f, c);
        p.FillRoundedRect(-r * 0.42f, -r * 0.8f, r * 0.84f, r * 0.28f, r * 0.1f, c);
        Span<Vector2> star = stackalloc Vector2[10];
        Polygon(p, StarGlyph.Points(star, r * 0.2f, r * 0.09f, new Vector2(0, r * 0.25f)), Theme.Primary with { A = alpha * Alpha });
    }
}

/// <summary>The avatar: a round head over rounded shoulders.</summary>
public sealed class AvatarIcon : IconGraphic
{
    public AvatarIcon() => Color = Rgba.White;

    public override void Draw(IUIPainter p, float alpha)
    {
        var r = R;
        var c = Tint(alpha);
        // The head's lowest point, 0.28r - 0.36r = -0.08r, just meets the shoulders' top edge,
        // -0.78r + 0.7r; move both together.
        p.FillEllipse(0, r * 0.28f, r * 0.36f, r * 0.36f, c);
        p.FillRoundedRect(-r * 0.66f, -r * 0.78f, r * 1.32f, r * 0.7f, r * 0.34f, c);
    }
}
