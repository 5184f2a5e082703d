/*
 * Takes one picture of the home map and sorts every second pixel, in both directions, into sky,
 * grass or bird by colour alone, wherever it lies. The first match wins, so a pale blue that fits
 * both sky and bird counts as sky.
 */
namespace Literacy.Tests;

[Collection(WindowLane.Two)]
public class HomeMapScreenshotTests
{
    [SkippableFact]
    public void The_home_map_is_a_bright_sky_with_grassy_islands_and_the_blue_bird()
    {
        var (w, h, px) = VisualHarness.Screenshot("--main-scene", "--frames", "150", "--size", "1280x720");
        int sky = 0, grass = 0, bird = 0;
        for (var y = 0; y < h; y += 2)
        for (var x = 0; x < w; x += 2)
        {
            var i = (y * w + x) * 4;
            int r = px[i], g = px[i + 1], b = px[i + 2];
            if (b > 230 && g > 195 && r > 130 && r < 235 && b > r) sky++;          // the pale blue sky
            else if (g > 150 && g > r + 30 && g > b + 40) grass++;                // lit grass and leaves
            else if (b > 200 && r < 140 && g > 150 && g < 215) bird++;            // the sky-blue bird
        }
        // 230400 samples at 1280x720, so sky needs over 76800 and grass over 4608.
        var samples = (w / 2) * (h / 2);
        Assert.True(sky > samples / 3, $"too little sky ({sky} of {samples})");
        Assert.True(grass > samples / 50, $"no grassy islands ({grass})");
        Assert.True(bird > 150, $"the bird is missing ({bird})");
        // the sky is deeper at the top than near the islands
        int Blue(int y) { var i = (y * w + 5) * 4; return px[i] + px[i + 1]; }
        // Blue sums red and green, which fall as the sky deepens; it compares rows 5 and 540 near
        // the left edge.
        Assert.True(Blue(5) < Blue(h * 3 / 4), "the sky has no gradient");
    }
}
