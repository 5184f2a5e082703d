namespace Literacy.Tests;

/// <summary>The locked lesson panel (the banner dimmed under it), and the rewarded video, in a real window.</summary>
[Collection(WindowLane.Four)]
public class LevelPanelScreenshotTests
{
    // consent given on an earlier start: without it no ad SDK runs
    private static Shot Take(params string[] args) => VisualHarness.Shot("{\"isFirstOn\": 2}", [.. args, "--size", "1280x720"]);

    [SkippableFact]
    public void A_locked_lesson_shows_its_card_cells_and_lock_button_over_a_dimmed_banner()
    {
        // late enough for the banner, whose SDK starts on a thread of its own in real time
        var shot = Take("--frames", "240", "--level-panel", "4");
        // the cream card fills the middle
        Assert.True(shot.Count(0.2f, 0.2f, 0.8f, 0.8f, "#FFF7E6", 6) > 60_000, "no paper card");
        // the orange lock button centred under the cells (a little below two thirds down)
        Assert.True(shot.Count(0.4f, 0.68f, 0.6f, 0.78f, "#FF9F43", 10) > 4000, "no lock button");
        // grey lock veils over the four cells after the first
        Assert.True(shot.Count(0.33f, 0.45f, 0.8f, 0.62f, "#D3D5D9", 12) > 8000, "no locked cells");
        // the banner strip stays at the bottom centre, dimmed like the map by the panel's shade
        // (white and its blue button under 45% black)
        Assert.True(shot.Count(0.33f, 0.9f, 0.67f, 0.99f, "#8C8C8C", 6) > 6000, "no dimmed banner");
        Assert.True(shot.Count(0.57f, 0.92f, 0.65f, 0.98f, "#3B6B8C", 10) > 800, "no dimmed banner button");
        Assert.True(shot.Count(0.33f, 0.9f, 0.67f, 0.99f, "#FFFFFF", 4) < 500, "the banner is drawn over the panel's shade");
    }

    [SkippableFact]
    public void The_rewarded_video_covers_the_screen_with_its_clip_and_countdown()
    {
        var shot = Take("--frames", "110", "--level-panel", "4", "--reward-video");
        // sky at the top, grass at the bottom, no paper card left in view
        Assert.True(shot.Count(0.3f, 0.25f, 0.7f, 0.35f, "#8FD3FF", 40) > 20_000, "no clip sky");
        Assert.True(shot.Count(0f, 0.88f, 0.3f, 0.97f, "#7ACB5A", 30) > 5000, "no clip hills");
        Assert.True(shot.Count(0.2f, 0.2f, 0.8f, 0.8f, "#FFF7E6", 6) < 5000, "the panel shows through the video");
    }
}
