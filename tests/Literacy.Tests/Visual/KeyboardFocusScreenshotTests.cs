namespace Literacy.Tests;

/// <summary>The keyboard focus ring in a real window: absent until a key, then an orange outline around the focused cell.</summary>
[Collection(WindowLane.Four)]
public class KeyboardFocusScreenshotTests
{
    // orange pixels in the paper margin around the lesson panel's first cell (fractions of the window, from the top left)
    private static int RingPixels(params string[] args)
    {
        var (w, h, px) = VisualHarness.Screenshot([.. args, "--frames", "200", "--level-panel", "1", "--size", "1280x720"]);
        var n = 0;
        for (var y = (int)(0.42f * h); y < (int)(0.64f * h); y++)
        for (var x = (int)(0.215f * w); x < (int)(0.335f * w); x++)
        {
            var i = (y * w + x) * 4;
            if (Math.Abs(px[i] - 0xFF) <= 16 && Math.Abs(px[i + 1] - 0x9F) <= 20 && Math.Abs(px[i + 2] - 0x43) <= 24) n++;
        }
        return n;
    }

    [SkippableFact]
    public void The_ring_outlines_the_focused_cell_only_after_the_keys_moved_there()
    {
        VisualHarness.RequireDisplay();
        var without = RingPixels();
        var with = RingPixels("--keys", "tab,tab,down");
        Assert.True(without < 50, $"orange around the cell before any key: {without} pixels");
        Assert.True(with > 600, $"no ring around the focused cell: {with} pixels");
    }
}
