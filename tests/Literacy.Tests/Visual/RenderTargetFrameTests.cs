namespace Literacy.Tests;

/// <summary>
/// Every frame of a few seconds of the screens that draw a camera into a texture (the study stage
/// window) while other cameras draw onto the screen: no pass may spill onto another's target.
/// </summary>
[Collection(WindowLane.Three)]
public class RenderTargetFrameTests
{
    private static int Count(byte[] px, int w, int x0, int y0, int x1, int y1, Func<int, int, int, bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y += 2)
        for (var x = x0; x < x1; x += 2)
        {
            var i = (y * w + x) * 4;
            if (match(px[i], px[i + 1], px[i + 2])) n++;
        }
        return n;
    }

    [SkippableFact]
    public void Every_frame_of_the_balloon_game_keeps_the_meadow_free_of_stray_shapes()
    {
        var bad = new List<string>();
        var seen = VisualHarness.EachFrame(60, ["--balloon", "3", "--seed", "3", "--frames", "240", "--size", "1280x720"], (frame, shot) =>
        {
            var (w, h, px) = shot;
            // seeded: a blue balloon drifting through the corner must not pass for spilled sky
            // the window's lower left, where a texture camera's drawing lands when its target is lost
            // (its viewport, 400 × 300, from the window's corner): grass and flowers, never pale sky
            var blue = Count(px, w, 0, h - 300, 400, h - 20, (r, g, b) => b > 235 && g > 200 && r > 150 && b > r + 15);
            var grass = Count(px, w, 0, h - 300, 400, h - 20, (r, g, b) => g > 150 && g > r + 30 && g > b + 30);
            if (blue > 200 || grass < 15000) bad.Add($"frame {frame}: {blue} sky-blue and {grass} grass samples");
        });
        Assert.Equal(181, seen);
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [SkippableFact]
    public void The_study_stage_window_shows_the_island_and_animals_in_every_frame_it_is_shown()
    {
        var shown = 0;
        var bad = new List<string>();
        // the panel opens about frame 30: the frames before cannot show the window
        VisualHarness.EachFrame(20, ["--study", "1", "--frames", "240", "--size", "1280x720"], (frame, shot) =>
        {
            var (w, _, px) = shot;
            // the window's white frame in the top left tells that it is on screen
            var frameWhite = Count(px, w, 15, 10, 245, 180, (r, g, b) => r >= 248 && g >= 248 && b >= 248);
            if (frameWhite < 600) return;
            shown++;
            var island = Count(px, w, 15, 10, 245, 180, (r, g, b) => g > 150 && g > r + 30 && g > b + 30);
            if (island < 2500) bad.Add($"frame {frame}: the stage window is shown with only {island} island samples");
        });
        Assert.True(shown > 150, $"the stage window was shown in only {shown} frames");
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }
}
