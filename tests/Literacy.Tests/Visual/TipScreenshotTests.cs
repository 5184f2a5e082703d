namespace Literacy.Tests;

[Collection(WindowLane.One)]
public class TipScreenshotTests
{
    [SkippableFact]
    public void The_tip_card_is_drawn_on_top_with_crisp_chinese_text()
    {
        var (w, h, px) = VisualHarness.Screenshot("--frames", "40", "--size", "1280x720", "--tip", "请先完成前面的课程");
        Assert.Equal((1280, 720), (w, h));

        // the tip sits near the bottom centre: find the cream paper there and the ink on it
        char Kind(int x, int y)
        {
            var i = (y * w + x) * 4;
            int r = px[i], g = px[i + 1], b = px[i + 2];
            if (Near(r, g, b, 0xFF, 0xF7, 0xE6, 12)) return 'p';
            return Near(r, g, b, 0x3B, 0x3B, 0x4F, 60) ? 'i' : 'b';
        }
        // the map behind may hold dark pixels of its own, so ink is looked for only on the card
        int paper = 0, ink = 0, x0 = w, x1 = 0, y0 = h, y1 = 0;
        int cx0 = w, cx1 = 0, cy0 = h, cy1 = 0;
        for (var y = h * 3 / 4; y < h * 19 / 20; y++)
        for (var x = w / 3; x < w * 2 / 3; x++)
            if (Kind(x, y) == 'p') { paper++; cx0 = Math.Min(cx0, x); cx1 = Math.Max(cx1, x); cy0 = Math.Min(cy0, y); cy1 = Math.Max(cy1, y); }
        for (var y = cy0; y <= cy1; y++)
        for (var x = cx0; x <= cx1; x++)
            if (Kind(x, y) == 'i') { ink++; x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y); }
        Assert.True(paper > 5000, $"tip card not found ({paper} paper pixels)");
        Assert.True(ink > 600, $"tip text not drawn ({ink} ink pixels)");
        // crisp glyphs go from paper to ink within a pixel or two; blurred or upscaled text leaves
        // runs of in-between pixels (measured: crisp about 0.3 per ink pixel, a 2x upscale 0.5, a blur 1.6)
        var soft = 0;
        for (var y = y0; y <= y1; y++)
        for (var x = x0; x <= x1; x++)
            if (Kind(x, y) == 'b' && Kind(x - 1, y) == 'b' && Kind(x + 1, y) == 'b') soft++;
        Assert.True(soft < ink * 0.4, $"text looks blurred: {soft} soft pixels against {ink} ink pixels");
    }

    private static bool Near(int r, int g, int b, int tr, int tg, int tb, int tol) => Colour.Near((r, g, b), (tr, tg, tb), tol);
}
