using System.Numerics;
using Literacy.Platform;

namespace Literacy;

// Glyphs that more than one screen draws (the map, the lesson panel, the study steps, the writing
// surface, the balloon game).

/// <summary>Small drawn icons: no image files, crisp at any size.</summary>
public abstract class IconGraphic : Graphic
{
    protected IconGraphic() => RaycastTarget = false;

    /// <summary>Half the smaller side of the rect: icons are drawn in a square around the centre.</summary>
    protected float R => MathF.Min(Owner.Size.X, Owner.Size.Y) / 2f;

    protected static void Polygon(IUIPainter p, ReadOnlySpan<Vector2> ring, Rgba color)
    {
        // a fan from the centre point (every icon polygon here is star-shaped around it); on the
        // stack, as icons are drawn every frame
        Span<Vector2> verts = stackalloc Vector2[ring.Length + 1];
        var c = Vector2.Zero;
        foreach (var v in ring) c += v;
        verts[0] = c / ring.Length;
        ring.CopyTo(verts[1..]);
        Span<int> idx = stackalloc int[ring.Length * 3];
        for (var i = 0; i < ring.Length; i++)
        {
            idx[i * 3] = 0;
            idx[i * 3 + 1] = 1 + i;
            idx[i * 3 + 2] = 1 + (i + 1) % ring.Length;
        }
        p.Triangles(verts, idx, color);
    }
}

/// <summary>A plump five-pointed star in the star colour with a darker rim.</summary>
public sealed class StarGlyph : IconGraphic
{
    public StarGlyph() => Color = Theme.Star;

    /// <summary>The star's ten points, outer and inner in turn, into <paramref name="pts"/>.</summary>
    public static ReadOnlySpan<Vector2> Points(Span<Vector2> pts, float outer, float inner, Vector2 centre)
    {
        for (var i = 0; i < 10; i++)
        {
            var a = MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = centre + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return pts[..10];
    }

    public override void Draw(IUIPainter p, float alpha)
    {
        var r = R;
        Span<Vector2> pts = stackalloc Vector2[10];
        Polygon(p, Points(pts, r, r * 0.5f, Vector2.Zero), Theme.StarRim with { A = alpha * Alpha });
        Polygon(p, Points(pts, r * 0.8f, r * 0.4f, new Vector2(0, r * 0.02f)), Tint(alpha));
        p.FillEllipse(-r * 0.18f, r * 0.2f, r * 0.12f, r * 0.08f, new Rgba(1, 1, 1, 0.55f * alpha * Alpha));
    }
}

/// <summary>A small padlock: grey body, white shackle.</summary>
public sealed class PadlockGlyph : IconGraphic
{
    public override void Draw(IUIPainter p, float alpha)
    {
        var w = Owner.Size.X;
        var h = Owner.Size.Y;
        var a = alpha * Alpha;
        var body = Theme.LockBody with { A = a };
        p.StrokeEllipse(0, h * 0.08f, w * 0.28f, h * 0.3f, w * 0.11f, Theme.LockShackle with { A = a });
        p.FillRoundedRect(-w / 2, -h / 2, w, h * 0.58f, w * 0.16f, body);
        p.FillEllipse(0, -h * 0.22f, w * 0.09f, w * 0.09f, Theme.LockShackle with { A = a });
    }
}

/// <summary>A white "×" drawn with two rounded strokes.</summary>
public sealed class CrossGlyph : Graphic
{
    public CrossGlyph() => RaycastTarget = false;

    public override void Draw(IUIPainter p, float alpha)
    {
        var s = Owner.Size.X * 0.2f;
        var c = Tint(alpha);
        var t = Owner.Size.X * 0.1f;
        p.Line(new Vector2(-s, -s), new Vector2(s, s), t, c);
        p.Line(new Vector2(-s, s), new Vector2(s, -s), t, c);
        p.FillEllipse(-s, -s, t / 2, t / 2, c); p.FillEllipse(s, s, t / 2, t / 2, c);
        p.FillEllipse(-s, s, t / 2, t / 2, c); p.FillEllipse(s, -s, t / 2, t / 2, c);
    }
}
