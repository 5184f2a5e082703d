/*
 * Paints a disc and a two-stroke white tick, scaled from the owner's width, so the same graphic
 * serves the 50-unit badge by the count and the 38-unit one on a cell.
 */
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>A round green badge with a white tick: "learned".</summary>
public sealed class CheckBadge : Graphic
{
    public CheckBadge()
    {
        RaycastTarget = false;
        Color = Theme.Done;
    }

    public override void Draw(IUIPainter p, float alpha)
    {
        var r = Owner.Size.X / 2;
        p.FillEllipse(0, 0, r, r, Tint(alpha));
        var white = Rgba.White with { A = alpha * Alpha };
        var t = r * 0.26f;
        var a = new Vector2(-r * 0.45f, 0);
        var b = new Vector2(-r * 0.1f, -r * 0.36f);
        var c = new Vector2(r * 0.5f, r * 0.34f);
        p.Line(a, b, t, white);
        p.Line(b, c, t, white);
        // Discs as wide as the line round off both ends of the tick and fill the notch where its
        // two strokes meet.
        p.FillEllipse(a.X, a.Y, t / 2, t / 2, white);
        p.FillEllipse(b.X, b.Y, t / 2, t / 2, white);
        p.FillEllipse(c.X, c.Y, t / 2, t / 2, white);
    }
}
