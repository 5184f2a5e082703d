/*
 * Checks the dashed centre cross that TianZiGe.Dashes appends to the caller's list as pairs of end
 * points, for a rectangle and the style StyleOf gives for its side. The theory splits the dashes
 * by direction, then checks their position, length and spacing; the fact covers a rectangle with
 * no area.
 */
using System.Numerics;

namespace Literacy.Tests;

public class TianZiGeTests
{
    // the listen step's card (520 units), the read step's (480), and the writing surface's square
    [Theory]
    [InlineData(TianZiGe.Kind.Study, 520f)]
    [InlineData(TianZiGe.Kind.Study, 480f)]
    [InlineData(TianZiGe.Kind.Writing, 696.32f)]
    public void The_cross_runs_through_the_middle_inside_the_inset_with_even_dashes(TianZiGe.Kind kind, float side)
    {
        // Centres the square on the origin: side 520 runs from -260 to 260, so both arms of the
        // cross must lie at 0.
        var (x, y) = (-side / 2, -side / 2);
        var s = TianZiGe.StyleOf(kind, side);
        var dashes = new List<(Vector2 From, Vector2 To)>();
        TianZiGe.Dashes(x, y, side, side, s, dashes);

        // A slanted dash would land in neither list and a zero-length one in both; either breaks
        // the sum checked below.
        var horizontal = dashes.Where(d => d.From.Y == d.To.Y).ToList();
        var vertical = dashes.Where(d => d.From.X == d.To.X).ToList();
        Assert.Equal(dashes.Count, horizontal.Count + vertical.Count);
        Assert.Equal(horizontal.Count, vertical.Count);
        Assert.True(horizontal.Count >= 5, $"{horizontal.Count} dashes");
        Assert.All(horizontal, d => Assert.Equal(y + side / 2, d.From.Y, 3));
        Assert.All(vertical, d => Assert.Equal(x + side / 2, d.From.X, 3));

        // from the inset at one edge to within a gap of the inset at the other, never past it
        Assert.Equal(x + s.Inset, horizontal[0].From.X, 3);
        // What is left before the far inset may be at most one gap.
        Assert.InRange(x + side - s.Inset - horizontal[^1].To.X, -0.001f, s.Gap);
        Assert.Equal(y + s.Inset, vertical[0].From.Y, 3);
        Assert.InRange(y + side - s.Inset - vertical[^1].To.Y, -0.001f, s.Gap);
        for (var i = 0; i < horizontal.Count; i++)
        {
            Assert.InRange(horizontal[i].To.X - horizontal[i].From.X, 0.01f, s.Dash + 0.01f);
            if (i + 1 < horizontal.Count) Assert.Equal(s.Gap, horizontal[i + 1].From.X - horizontal[i].To.X, 2);
        }
    }

    [Fact]
    public void An_empty_rect_draws_no_dashes()
    {
        var dashes = new List<(Vector2 From, Vector2 To)>();
        TianZiGe.Dashes(0, 0, 0, 0, TianZiGe.StyleOf(TianZiGe.Kind.Study, 0), dashes);
        Assert.Empty(dashes);
    }
}
