/*
 * Runs the balloon game through VisualHarness and judges the picture by counting colours. Each
 * test samples every second pixel in both directions, sorts each sample by colour and screen
 * region, then demands a minimum count for each part of the scene. The fixed minimums go with the
 * 1280x720 size that Shot appends to its arguments, so a new size or sampling step needs new
 * limits.
 */
namespace Literacy.Tests;

[Collection(WindowLane.Four)]
public class BalloonScreenshotTests
{
    private static (int W, int H, byte[] Px) Shot(params string[] args) => VisualHarness.Screenshot([.. args, "--size", "1280x720"]);

    /// <summary>
    /// Here i is the byte offset of a pixel's red value; its fourth byte is not compared.
    /// </summary>
    private static bool Near(byte[] px, int i, int r, int g, int b, int tol) => Colour.Near((px[i], px[i + 1], px[i + 2]), (r, g, b), tol);

    [SkippableFact]
    public void Mid_game_shows_sky_meadow_the_star_counter_the_close_button_and_cream_labels_with_characters_on_the_balloons()
    {
        // 4 s in, the first balloon is a little left of the middle
        var (w, h, px) = Shot("--frames", "240", "--balloon", "3");
        int sky = 0, meadow = 0, cream = 0, ink = 0, pill = 0, close = 0;
        for (var y = 0; y < h; y += 2)
        for (var x = 0; x < w; x += 2)
        {
            var i = (y * w + x) * 4;
            int r = px[i], g = px[i + 1], b = px[i + 2];
            // The star counter and the balloon labels share one cream. Only this band, 102 rows at
            // a height of 720, tells them apart: cream near its middle counts as pill, cream below
            // it as a label.
            var top = y < h / 7;
            // the round red close button in the top right corner
            if (top && x > w * 9 / 10 && Near(px, i, 0xFF, 0x6B, 0x6B, 24)) close++;
            if (top && Math.Abs(x - w / 2) < w / 8 && Near(px, i, 0xFF, 0xF7, 0xE6, 14)) pill++;
            else if (y < h / 2 && b > 220 && g > 190 && b > r + 10) sky++;
            else if (y > h * 2 / 3 && g > 150 && g > r + 30 && g > b + 40) meadow++;
            else if (!top && Near(px, i, 0xFF, 0xF7, 0xE6, 14)) cream++;
            else if (!top && Near(px, i, 0x3B, 0x3B, 0x4F, 40)) ink++;
        }
        var samples = (w / 2) * (h / 2);
        Assert.True(sky > samples / 8, $"too little sky ({sky} of {samples})");
        Assert.True(meadow > samples / 8, $"too little meadow ({meadow})");
        Assert.True(pill > 500, $"the star counter is missing ({pill})");
        Assert.True(cream > 400, $"no cream label on a balloon ({cream})");
        Assert.True(ink > 40, $"no character on the labels ({ink})");
        Assert.True(close > 200, $"no close button at the top right ({close})");
    }

    [SkippableFact]
    public void The_finish_dialog_is_a_cream_card_with_gold_stars_and_an_orange_button_over_the_dimmed_game()
    {
        var (w, h, px) = Shot("--frames", "540", "--balloon", "3", "--balloon-autoplay", "--balloon-stars", "19");
        int card = 0, gold = 0, button = 0, dimmedSky = 0;
        for (var y = 0; y < h; y += 2)
        for (var x = 0; x < w; x += 2)
        {
            var i = (y * w + x) * 4;
            int r = px[i], g = px[i + 1], b = px[i + 2];
            // At 1280x720 this reaches about 307 pixels to each side of the centre and 201 up and
            // down. Inside it gold is tried before orange; the button's own green, 159, is under
            // gold's limit of 170, so it falls through to the button count.
            var inCard = Math.Abs(x - w / 2) < w * 0.24 && Math.Abs(y - h / 2) < h * 0.28;
            if (inCard && Near(px, i, 0xFF, 0xF7, 0xE6, 10)) card++;
            else if (inCard && r > 230 && g > 170 && g < 215 && b < 90) gold++;
            else if (inCard && Near(px, i, 0xFF, 0x9F, 0x43, 20)) button++;
            else if (!inCard && y < h / 4 && b > 100 && b < 170 && b > r) dimmedSky++;
        }
        Assert.True(card > 8000, $"no dialog card ({card})");
        Assert.True(gold > 1500, $"no gold stars ({gold})");
        Assert.True(button > 1000, $"no orange button ({button})");
        Assert.True(dimmedSky > 3000, $"the game behind is not dimmed ({dimmedSky})");
    }
}
