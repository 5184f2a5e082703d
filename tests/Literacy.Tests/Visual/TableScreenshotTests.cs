namespace Literacy.Tests;

[Collection(WindowLane.Two)]
public class TableScreenshotTests
{
    private const int W = 1280, H = 720;

    /// <summary>Runs the app with --open, a seeded settings file and a screenshot.</summary>
    private static (int W, int H, byte[] Px) Shot(string screen, string settingsJson)
    {
        var shot = VisualHarness.ScreenshotWithSettings(settingsJson, "--frames", "70", "--size", $"{W}x{H}", "--open", screen);
        Assert.Equal((W, H), (shot.W, shot.H));
        return shot;
    }

    private static (int R, int G, int B) At(byte[] px, int x, int y) => new Shot(W, H, px).At(x, y);

    private static bool Near((int R, int G, int B) c, string hex, int tol = 10) => Colour.Near(c, Colour.Hex(hex), tol);

    private static int Count(byte[] px, int x0, int y0, int x1, int y1, string hex, int tol = 10) => new Shot(W, H, px).Count(x0, y0, x1, y1, Colour.Hex(hex), tol);

    // layout units (1920 × 1080, centre origin, y up) to pixels of the 1280 × 720 shot (top-left origin)
    private static (int X, int Y) Px(float x, float y) => ((int)(W / 2f + x * W / 1920f), (int)(H / 2f - y * W / 1920f));

    [SkippableFact]
    public void The_table_highlights_the_learned_characters_and_clips_the_grid_to_its_well()
    {
        var shot = Shot("table", """{"StudyWordKey":"一,二,三,人,口","StudyLevelKey":1,"AdUnlockKey":3,"StarNumKey":5}""");
        var s = shot;
        var px = s.Px;

        // the first row, 一二三四五人口: 一二三 and 人口 learned (warm fill inside a green border), 四五 plain white;
        // the grid's top is at 182 (the card sits 20 below the centre), its rows 132 high after a 12-unit
        // margin, its cells 142 apart from -371
        var (_, rowY) = Px(0, 182 - 12 - 66);
        for (var k = 0; k < 7; k++)
        {
            var (cx, _) = Px(-371 + k * 142, 0);
            var fill = At(px, cx - 30, rowY + 30); // the cell's lower left, clear of the glyph and the tick
            Assert.True(Near(fill, k is 3 or 4 ? "#FFFFFF" : "#FFF0BF"), $"cell {k} has fill {fill}");
        }
        var (gx0, gy0) = Px(-620, 182);
        var (gx1, gy1) = Px(620, -398);
        var green = Count(px, gx0, gy0, gx1, gy1, "#7ACB5A", 14);
        Assert.True(green > 5 * 1000, $"the five learned cells' borders and ticks: {green} green pixels");

        // the grid ends at -398, its well at -406 and the card at -420; unclipped, the fifth row would reach -476
        var (mx0, my) = Px(-420, -413);
        var (mx1, _) = Px(530, -413);
        var white = 0;
        for (var y = my - 1; y <= my + 1; y++) white += Count(px, mx0, y, mx1, y + 1, "#FFFFFF", 3);
        Assert.True(white == 0, $"{white} white cell pixels drawn outside the grid");
        Assert.True(Count(px, mx0, my, mx1, my + 1, "#FFF7E6", 6) > (mx1 - mx0) * 9 / 10, "the card's paper below the grid");
    }

    [SkippableFact]
    public void The_settings_popup_is_a_paper_card_over_a_dimmed_screen()
    {
        // the popups share their card and dim, so one of them stands for all three
        const string colourA = "#6CC3FF", colourB = "#FF6B6B"; // two blue policy buttons and the red exit
        var shot = Shot("settings", """{"StudyWordKey":"一,二","StudyLevelKey":1,"AdUnlockKey":3,"StarNumKey":2}""");
        var s = shot;
        var px = s.Px;
        // the corner: whatever the map shows there, under a 45% black dim no channel is above 55% of full
        var corner = At(px, 10, 10);
        Assert.True(corner.R <= 142 && corner.G <= 142 && corner.B <= 142, $"the screen behind is not dimmed: {corner}");
        Assert.True(Count(px, W / 2 - 300, H / 2 - 200, W / 2 + 300, H / 2 + 200, "#FFF7E6", 6) > 60_000, "no paper card in the middle");
        Assert.True(Count(px, W / 4, H / 5, W * 3 / 4, H * 4 / 5, colourA, 12) > 3000, $"too little {colourA}");
        Assert.True(Count(px, W / 4, H / 5, W * 3 / 4, H * 4 / 5, colourB, 12) > 3000, $"too little {colourB}");
    }
}
