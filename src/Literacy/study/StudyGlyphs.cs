/*
 * Draws a loudspeaker from a rectangle, a two-triangle cone and two arcs of short lines, all
 * scaled from the owner's size.
 */
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>A loudspeaker with two sound waves, drawn in its rect.</summary>
public sealed class SpeakerGlyph : Graphic
{
    public SpeakerGlyph() => RaycastTarget = false;

    public override void Draw(IUIPainter p, float alpha)
    {
        // Half the shorter side, so the glyph keeps its proportions in a rect that is not square.
        var s = Math.Min(Owner.Size.X, Owner.Size.Y) / 2f;
        var c = Tint(alpha);
        p.FillRect(-s * 0.8f, -s * 0.25f, s * 0.35f, s * 0.5f, c);
        Span<Vector2> cone = [new(-s * 0.5f, -s * 0.25f), new(-s * 0.05f, -s * 0.65f), new(-s * 0.05f, s * 0.65f), new(-s * 0.5f, s * 0.25f)];
        Span<int> idx = [0, 1, 2, 0, 2, 3];
        p.Triangles(cone, idx, c);
        for (var k = 1; k <= 2; k++)
        {
            // The arcs get radii of 0.55 s and 0.85 s.
            var r = s * (0.25f + 0.3f * k);
            var prev = new Vector2(MathF.Cos(-0.8f) * r, MathF.Sin(-0.8f) * r);
            for (var i = 1; i <= 8; i++)
            {
                // Eight steps of 0.2 radians run from -0.8 to 0.8.
                var a = -0.8f + 1.6f * i / 8;
                var next = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
                p.Line(prev, next, s * 0.12f, c);
                prev = next;
            }
        }
    }
}
