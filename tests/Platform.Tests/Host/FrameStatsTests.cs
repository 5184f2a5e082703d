using Literacy.Platform;
using Xunit;

namespace Platform.Tests;

public class FrameStatsTests
{
    // runs frames of the given lengths (ms) on a driven clock; the screen is up from frame upAt on (1-based, 0: never)
    private static string Run(int upAt, Func<int, double> lengthOf, int frames = 100)
    {
        var now = 0.0;
        var frame = 0;
        var stats = new FrameStats(() => upAt > 0 && frame >= upAt, () => now);
        for (frame = 1; frame <= frames; frame++)
        {
            stats.FrameStarted();
            now += lengthOf(frame);
            stats.FrameWorked(lengthOf(frame));
        }
        stats.FrameStarted();
        return stats.Report();
    }

    private static string Line(string report, string start) =>
        report.Split('\n').Single(l => l.StartsWith(start, StringComparison.Ordinal)).Trim();

    [Fact]
    public void Frames_are_counted_from_after_the_screen_is_up_and_its_opening_stays_in_the_longest_frame()
    {
        // a 50 ms frame while loading, 40 ms for the frame that builds the map, 25 ms as the screen opens, one 6 ms frame later on
        var report = Run(20, f => f switch { 10 => 50, 20 => 40, 21 => 25, 80 => 6, _ => 2 });

        Assert.StartsWith("frame work ms: p50 2.00  p95 2.00  p99 6.00  max 6.00  (over 50 frames", Line(report, "frame work ms:"));
        Assert.StartsWith("whole frame ms: p50 2.00  p95 2.00  p99 6.00  max 6.00", Line(report, "whole frame ms:"));
        Assert.StartsWith("longest frame since ready ms: 25.00", Line(report, "longest frame since ready ms:"));
        Assert.EndsWith("took 40.00)", Line(report, "longest frame since ready ms:"));
    }

    [Fact]
    public void A_run_that_ends_before_the_screen_is_up_counts_no_frame_and_says_so()
    {
        var report = Run(0, _ => 2);

        Assert.Contains("(over 0 frames", Line(report, "frame work ms:"));
        Assert.StartsWith("ready ms: never", Line(report, "ready ms:"));
        Assert.DoesNotContain("longest frame since ready", report);
    }
}
