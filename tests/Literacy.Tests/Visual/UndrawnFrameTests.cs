namespace Literacy.Tests;

/// <summary>
/// A screenshot run draws only the frames it must (the one it keeps, those where the sky's cached
/// picture is redrawn or a glyph first drawn): its picture must be the one a run drawing every
/// frame shows at that frame. The sky drifts a little in 0.2 s, so a sky redrawn on another frame
/// than in the full run changes thousands of its pixels.
/// </summary>
public class UndrawnFrameTests
{
    [SkippableFact]
    public void The_kept_frame_of_the_map_is_the_frame_a_run_drawing_every_frame_shows()
    {
        string[] args = ["--main-scene", "--frames", "60", "--size", "1280x720"];
        var kept = VisualHarness.Screenshot(args);
        (int W, int H, byte[] Px)? full = null;
        VisualHarness.EachFrame(1, args, (frame, shot) => { if (frame == 60) full = shot; });
        Assert.NotNull(full);
        Assert.Equal((full.Value.W, full.Value.H), (kept.W, kept.H));
        int differ = 0, most = 0;
        for (var i = 0; i < kept.Px.Length; i += 4)
        {
            var d = Math.Max(Math.Abs(kept.Px[i] - full.Value.Px[i]), Math.Max(Math.Abs(kept.Px[i + 1] - full.Value.Px[i + 1]), Math.Abs(kept.Px[i + 2] - full.Value.Px[i + 2])));
            if (d > 0) differ++;
            most = Math.Max(most, d);
        }
        // the lesson files arrive in real time, a frame earlier or later, which can leave a few
        // glyph edges a level apart; a sky out of step differs over thousands of pixels
        Assert.True(differ <= 50, $"{differ} pixels differ from the frame drawn after every frame (by up to {most} levels)");
    }
}
