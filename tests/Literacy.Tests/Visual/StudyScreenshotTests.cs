namespace Literacy.Tests;

[Collection(WindowLane.One)]
public class StudyScreenshotTests
{
    [SkippableFact]
    public void The_study_panel_shows_the_strip_the_current_step_in_blue_and_the_close_button()
    {
        var (w, h, px) = VisualHarness.Screenshot("--frames", "90", "--size", "1280x720", "--study", "1");
        Assert.Equal((1280, 720), (w, h));

        // layout units to pixels: 2/3 scale, centre origin, y up
        int Count(float lx, float ly, float half, byte r, byte g, byte b, int tol = 10)
        {
            var n = 0;
            int cx = (int)(w / 2 + lx * 2 / 3f), cy = (int)(h / 2 - ly * 2 / 3f), s = (int)(half * 2 / 3f);
            for (var y = cy - s; y <= cy + s; y++)
            for (var x = cx - s; x <= cx + s; x++)
            {
                var i = (y * w + x) * 4;
                if (Math.Abs(px[i] - r) <= tol && Math.Abs(px[i + 1] - g) <= tol && Math.Abs(px[i + 2] - b) <= tol) n++;
            }
            return n;
        }
        // the first of five cells is the current one: a blue tile with the character in white
        var cell = Count(-240, 455, 50, 92, 123, 217);
        Assert.True(cell > 2000, $"current cell tile not blue ({cell} pixels)");
        Assert.True(Count(-240, 455, 30, 255, 255, 255) > 100, "no white character on the current cell");
        Assert.True(Count(-120, 455, 50, 92, 123, 217) < 50, "the second cell should not be current");
        // the first step label is written in blue on its white pill, the others white on grey
        var label = Count(-300, 335, 36, 92, 123, 217, 24);
        Assert.True(label > 150, $"current step label not blue ({label} pixels)");
        Assert.True(Count(0, 335, 36, 92, 123, 217, 24) < 20, "the write label should not be blue");
        Assert.True(Count(0, 335, 36, 255, 255, 255) > 150, "the write label should be white");
        // the round red close button at the top right, on cream paper
        Assert.True(Count(880, 460, 30, 0xFF, 0x6B, 0x6B) > 400, "close button not found");
        Assert.True(Count(-800, 0, 40, 0xFF, 0xF7, 0xE6) > 2000, "paper not found");
    }
}
