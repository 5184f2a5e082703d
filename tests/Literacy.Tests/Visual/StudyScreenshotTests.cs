using Literacy.Platform;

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
        // lesson 1's 一 in the regular script is one thin stroke: some 40 white pixels at this size
        var white = Count(-240, 455, 30, 255, 255, 255);
        Assert.True(white > 25, $"no white character on the current cell ({white} pixels)");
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

    /// <summary>The study lesson and the place in it of a character, from the lesson file the app reads.</summary>
    private static string StudyArgument(char ch)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "hanziJsons", "level.json")));
        var level = 0;
        foreach (var l in doc.RootElement.GetProperty("data").EnumerateArray())
        {
            level++;
            var at = Array.IndexOf((l.GetProperty("content").GetString() ?? "").Split(','), ch.ToString());
            if (at >= 0) return $"{level}:{at}";
        }
        throw new InvalidDataException($"no lesson teaches {ch}");
    }

    // A box of a character fills its face top to bottom, so its ink shows where the face sits: in
    // the regular script, rasterised from a font whose line box is taller than its em and whose
    // characters sit low in that em, it must still stand on the practice square's centre lines at
    // the size of one em's face. At 1920x1080 one layout unit is one pixel: the character is 340
    // pixels to the em, and the regular script's 口 is 0.61 em tall, its 日 0.80.
    [SkippableTheory]
    [InlineData('口', 0.61f)]
    [InlineData('日', 0.80f)]
    public void The_big_character_in_the_regular_script_stands_centred_on_the_practice_square(char ch, float emTall)
    {
        var (w, h, px) = VisualHarness.Screenshot("--frames", "90", "--size", "1920x1080", "--study", StudyArgument(ch));
        bool Near(int x, int y, Rgba c, int tol)
        {
            var i = (y * w + x) * 4;
            return Math.Abs(px[i] - c.R * 255) <= tol && Math.Abs(px[i + 1] - c.G * 255) <= tol && Math.Abs(px[i + 2] - c.B * 255) <= tol;
        }
        // the centre lines: the row and the column in the middle of the screen's lower part with the most guide-line pixels
        int BestLine(bool rows)
        {
            int best = -1, most = 0;
            for (var a = rows ? 300 : 660; a < (rows ? 900 : 1260); a++)
            {
                var n = 0;
                for (var b = rows ? 660 : 300; b < (rows ? 1260 : 900); b++)
                    if (rows ? Near(b, a, TianZiGe.StudyLine, 20) : Near(a, b, TianZiGe.StudyLine, 20)) n++;
                if (n > most) (best, most) = (a, n);
            }
            Assert.True(most > 100, "the practice square's centre lines were not found");
            return best;
        }
        int cy = BestLine(true), cx = BestLine(false);
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (var y = cy - 250; y <= cy + 250; y++)
        for (var x = cx - 250; x <= cx + 250; x++)
            if (Near(x, y, Theme.Ink, 40)) { x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y); }
        Assert.True(x1 > 0, $"no {ch} on the practice square");
        var (midX, midY, tall) = ((x0 + x1) / 2f, (y0 + y1) / 2f, y1 - y0 + 1);
        Assert.True(Math.Abs(midY - cy) <= 8 && Math.Abs(midX - cx) <= 10, $"{ch} is centred at ({midX}, {midY}), the square at ({cx}, {cy})");
        Assert.InRange(tall / 340f, emTall - 0.04f, emTall + 0.04f);
    }
}
