namespace Literacy.Tests.Writing;

public class WritingWarmUpTests
{
    private const string Square = "M 100 100 L 400 100 L 400 400 L 100 400 Z";

    [Fact]
    public async Task The_warm_up_works_on_its_own_copies_and_leaves_the_character_as_it_was()
    {
        var strokes = new List<string> { Square, "M 0 0 L 10" }; // the second outline is damaged: skipped, as the write step skips it
        var medians = new List<List<int[]>?> { new() { new[] { 100, 100 }, new[] { 400, 400 } }, null };
        var work = WritingWarmUp.Start(strokes, medians);
        // the app goes on changing its records (the medians' one-time shift) while the worker runs
        medians[0]![0][1] += 124;
        await work.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(new[] { Square, "M 0 0 L 10" }, strokes);
        Assert.Equal(new[] { 100, 224 }, medians[0]![0]);
    }

    [Fact]
    public void The_warm_up_fills_and_resamples_without_faulting_on_a_damaged_outline_or_a_missing_centre_line()
    {
        // the square's two triangles (6 vertices), then its centre line resampled: 2 ends and 7 points 60 apart
        Assert.Equal(6 + 9, WritingWarmUp.Run([Square, "M 0 0 L 10"], [new() { new[] { 100, 100 }, new[] { 400, 400 } }, null]));
    }

    [Fact]
    public void A_character_without_strokes_starts_no_work()
    {
        Assert.Same(Task.CompletedTask, WritingWarmUp.Start(null, null));
        Assert.Same(Task.CompletedTask, WritingWarmUp.Start([], null));
    }
}
