namespace Literacy.Tests;

/// <summary>Careful tracing's hint in a real window: after two missed taps the brush paints the first stroke by itself.</summary>
[Collection(WindowLane.Three)]
public class CarefulTracingScreenshotTests
{
    private static int Green(int w, int h, byte[] px)
    {
        var n = 0;
        for (var i = 0; i < w * h * 4; i += 4)
            if (px[i + 1] > px[i] + 60 && px[i + 1] > px[i + 2] + 40) n++;
        return n;
    }

    [SkippableFact]
    public void Two_missed_taps_bring_the_hint_and_the_brush_paints_the_stroke()
    {
        const string careful = """{"isFirstOn": 1, "CarefulTraceKey": 1}""";
        // before the taps only the end marker's ring is green; 4 s in (two misses shown), the hint is painting the first stroke of 天
        var (w, h, before) = VisualHarness.ScreenshotWithSettings(careful, "--size", "1280x720", "--frames", "60", "--write", "天", "--tap-start", "2");
        var (_, _, during) = VisualHarness.ScreenshotWithSettings(careful, "--size", "1280x720", "--frames", "245", "--write", "天", "--tap-start", "2");
        var ring = Green(w, h, before);
        var hint = Green(w, h, during);
        Assert.True(hint > ring + 1000, $"no hint painted: {hint} green pixels, {ring} before");
    }
}
