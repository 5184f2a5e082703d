/*
 * Checks the point geometry and the counting of tries behind stroke tracing by calling
 * StrokeLayout and StrokeTries directly. The layout tests go through the Layout helper, which
 * steps to a stroke and resamples its stored median; Points, Mark, Follow and TryReach then answer
 * for that stroke, so a Next needs a new Resample before they are read again. The tries tests feed
 * finger points in through Drag and read the outcome and verdict from Judge. Misses carry over
 * from press to press until NewStroke clears them.
 */
using System.Numerics;

namespace Literacy.Tests.Writing;

/// <summary>The stroke layout and a stroke's tries without any engine: plain lists in, positions, angles and verdicts out.</summary>
public class StrokeLayoutTests
{
    // three strokes: a 250-unit stroke along x (six points), a one-point stroke, and an L
    private static readonly List<List<int[]>> Medians =
    [
        [[0, 0], [250, 0]],
        [[5, 5]],
        [[0, 0], [0, 80], [80, 80]],
    ];

    /// <summary>
    /// Next is called before Resample because the points are laid out for whichever stroke is
    /// current at that moment.
    /// </summary>
    private static StrokeLayout Layout(int stroke = 0)
    {
        var layout = new StrokeLayout();
        layout.SetOutlines(["a", "b", "c"]);
        for (var i = 0; i < stroke; i++) layout.Next();
        layout.Resample(Medians);
        return layout;
    }

    [Fact]
    public void Strokes_are_taken_in_order_and_one_without_a_line_cannot_be_traced()
    {
        var layout = Layout();
        Assert.Equal(6, layout.Points.Count);
        Assert.True(layout.IsTraceable);
        Assert.Same(Medians[0], layout.StoredMedian);
        // The one-point stroke has an outline but no direction to follow, so it is untraceable
        // without being done. IsDone turns true once Next has passed the third and last outline.
        layout.Next();
        layout.Resample(Medians);
        Assert.False(layout.IsTraceable);
        Assert.False(layout.IsDone);
        layout.Next();
        layout.Next();
        Assert.True(layout.IsDone);
        // beyond the medians there is no line, and nothing throws
        layout.Resample(Medians);
        Assert.Empty(layout.Points);
        layout.Restart();
        Assert.Equal(0, layout.Current);
    }

    [Fact]
    public void Every_mark_but_the_last_turns_its_target_towards_the_next_point()
    {
        // The L climbs from (0, 0) to (0, 80), which is 90 degrees, then runs right to (80, 80),
        // which is 0. The last point has no next one, so it reuses the 0 of the final step and
        // sets the flag.
        var layout = Layout(stroke: 2);
        Assert.Equal([new Vector3(0, 0, 0), new(0, 80, 0), new(80, 80, 0)], layout.Points);
        Assert.Equal(new MarkPlacement(new Vector3(0, 0, 0), 90f, false), layout.Mark(0));
        Assert.Equal(new MarkPlacement(new Vector3(0, 80, 0), 0f, false), layout.Mark(1));
        // the last mark turns itself, by the direction of the final step
        Assert.Equal(new MarkPlacement(new Vector3(80, 80, 0), 0f, true), layout.Mark(2));
        Assert.Equal(90f, layout.StartAngle);
    }

    [Fact]
    public void The_start_marker_rides_on_the_point_reached_and_keeps_its_direction_at_the_end()
    {
        var layout = Layout(stroke: 2);
        Assert.Equal((new Vector3(0, 0, 0), (float?)90f), layout.Follow(0));
        Assert.Equal((new Vector3(0, 80, 0), (float?)0f), layout.Follow(1));
        Assert.Equal((new Vector3(80, 80, 0), (float?)null), layout.Follow(2));
        // A null angle means the marker keeps the direction it has. Progress 9 lies beyond the
        // three points and is held at the last one.
        Assert.Equal((new Vector3(80, 80, 0), (float?)null), layout.Follow(9));
    }

    /// <summary>
    /// Columns are the progress so far, the name of the object under the finger, and the mark
    /// expected, with -1 for a refusal. The "+1" and " 1" rows matter because an ordinary integer
    /// parse would accept both.
    /// </summary>
    public static TheoryData<int, string, int> Reaches => new()
    {
        { 0, "WritePath-1", 1 },
        { 0, "WritePath-5", 5 },
        { 2, "WritePath-3", 3 },
        { 0, "WritePath-6", -1 },  // six ahead: out of reach
        { 2, "WritePath-2", -1 },  // at the progress
        { 2, "WritePath-1", -1 },  // behind it
        { 0, "WritePath-7", -1 },  // past the stroke's last point (six points: 0 … 5)
        { 0, "touch", -1 },
        { 0, "WritePath-", -1 },
        { 0, "WritePath-1-2", -1 },
        { 0, "WritePath-+1", -1 },
        { 0, "WritePath- 1", -1 },
        { 0, "imageDot3", -1 },
    };

    [Theory]
    [MemberData(nameof(Reaches))]
    public void Only_a_mark_one_to_five_points_ahead_is_reached(int progress, string name, int reached)
    {
        var layout = Layout();
        // The return value and the out value must agree: a refusal returns false and also sets the
        // mark to -1.
        Assert.Equal(reached >= 0, layout.TryReach(progress, name, out var mark));
        Assert.Equal(reached, mark);
    }

    [Theory]
    [InlineData(0f, 0f, false)]     // on the start disc
    [InlineData(200f, 40f, true)]   // on the stroke, away from its start
    [InlineData(200f, 140f, false)] // off the stroke
    public void A_press_on_the_stroke_away_from_its_start_is_told_apart(float x, float y, bool away)
    {
        // With 75 passed in, (200, 40) is 40 from the line and about 204 from its start, so it is
        // told apart; (200, 140) is 140 from the line and is not.
        Assert.Equal(away, Layout().IsOnStrokeAwayFromStart(new Vector2(x, y), 75f));
    }

    [Fact]
    public void Other_lines_are_every_stroke_but_the_current_one()
    {
        // The result keeps stroke order, so the one-point stroke still takes its place as an empty
        // list instead of being dropped.
        var others = Layout(stroke: 2).OtherLines(Medians);
        Assert.Equal(2, others.Count);
        Assert.Equal(6, others[0].Count);
        Assert.Empty(others[1]);
    }
}

/// <summary>
/// Follows the miss counter through successive presses, and the filter that drops finger samples
/// too close to the last one.
/// </summary>
public class StrokeTriesTests
{
    private static readonly Vector3[] Straight = [new(100, 500, 0), new(500, 500, 0), new(900, 500, 0)];

    /// <summary>
    /// NewPress empties the finger path first, so Judge sees this drag alone, while the misses of
    /// earlier drags stay counted.
    /// </summary>
    private static void Drag(StrokeTries tries, params (float X, float Y)[] pts)
    {
        tries.NewPress();
        foreach (var (x, y) in pts) tries.Sample(new Vector2(x, y));
    }

    [Fact]
    public void Two_misses_bring_the_hint_and_the_third_counts()
    {
        var tries = new StrokeTries();
        // The second sample repeats the first and is dropped, which leaves a single point and
        // therefore no drag.
        Drag(tries, (100, 500), (100, 500));
        Assert.Equal(TryOutcome.Missed, tries.Judge(Straight, out var verdict));
        Assert.Equal(TraceVerdict.NoDrag, verdict);
        // Ends at x = 400 on a line that runs to 900, so it starts well but stops short.
        Drag(tries, (100, 500), (400, 500));
        Assert.Equal(TryOutcome.MissedShowHint, tries.Judge(Straight, out verdict));
        Assert.Equal(TraceVerdict.EndedShort, verdict);
        // Runs backwards from the far end. The verdict is still a miss, OffStart, but as the third
        // miss it lets the stroke count.
        Drag(tries, (900, 500), (100, 500));
        Assert.Equal(TryOutcome.Counted, tries.Judge(Straight, out verdict));
        Assert.Equal(TraceVerdict.OffStart, verdict);
        Assert.Equal(3, tries.Misses);
        tries.NewStroke();
        Assert.Equal(0, tries.Misses);
        // Passing 10 units beside the middle point is still following the line, and a followed
        // stroke adds no miss.
        Drag(tries, (100, 500), (500, 510), (900, 500));
        Assert.Equal(TryOutcome.Counted, tries.Judge(Straight, out verdict));
        Assert.Equal(TraceVerdict.Followed, verdict);
        Assert.Equal(0, tries.Misses);
    }

    [Fact]
    public void A_finger_that_has_not_moved_adds_no_point()
    {
        var tries = new StrokeTries();
        tries.NewPress();
        Assert.True(tries.Sample(new Vector2(10, 10)));
        // This point is about 0.45 from the last kept one and is refused; the next, a full unit
        // away, is kept.
        Assert.False(tries.Sample(new Vector2(10.4f, 10.2f)));
        Assert.True(tries.Sample(new Vector2(11, 10)));
        Assert.Equal(2, tries.Finger.Count);
        tries.NewPress();
        Assert.Empty(tries.Finger);
    }
}
