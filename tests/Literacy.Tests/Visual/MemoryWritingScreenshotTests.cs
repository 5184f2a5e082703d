using Literacy.Platform;

namespace Literacy.Tests;

/// <summary>Writing from memory in a real window: the grid shows nothing of the character until the child writes it.</summary>
[Collection(WindowLane.Three)]
public class MemoryWritingScreenshotTests
{
    // pixels of the grid's middle (where 天 is) close to a colour
    private static int Near(int w, int h, byte[] px, Rgba c, int tolerance = 10) =>
        new Shot(w, h, px).Count(w / 3, h / 5, w * 2 / 3, h * 4 / 5, Colour.Of(c), tolerance);

    [SkippableFact]
    public void The_grid_shows_no_outline_and_the_strokes_written_show_green()
    {
        const string memory = """{"isFirstOn": 1, "WriteFromMemoryKey": 1}""";
        var (w, h, traced) = VisualHarness.ScreenshotWithSettings("""{"isFirstOn": 1}""", "--size", "1280x720", "--frames", "60", "--write", "天");
        var (_, _, empty) = VisualHarness.ScreenshotWithSettings(memory, "--size", "1280x720", "--frames", "60", "--write", "天");
        // two strokes written by the pointer, the third being drawn
        var (_, _, written) = VisualHarness.ScreenshotWithSettings(memory, "--size", "1280x720", "--frames", "400", "--write", "天", "--trace", "2:0.6");
        var pale = Near(w, h, traced, WriteWordLayout.OutlinePale);
        Assert.True(pale > 5000, $"the traced grid shows only {pale} pixels of the pale character");
        Assert.True(Near(w, h, empty, WriteWordLayout.OutlinePale) < 100, "the pale character shows on the grid written from memory");
        Assert.True(Near(w, h, empty, Theme.Primary, 30) < 50, "the start disc shows on the grid written from memory");
        var green = Near(w, h, written, WriteWordLayout.Written, 12);
        Assert.True(green > 5000, $"only {green} green pixels after two strokes and a half");
        Assert.True(Near(w, h, written, WriteWordLayout.OutlinePale) < 100, "the pale character shows while writing from memory");
    }
}
