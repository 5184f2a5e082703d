using Literacy.Platform;

namespace Literacy.Tests;

/// <summary>The layout the app logs for tests that drive its real window: where the targets are, once they stand still.</summary>
public class LayoutLogTests
{
    [Fact]
    public void Once_a_panel_has_scaled_in_the_log_gives_each_target_s_box_in_window_pixels_from_the_top_left()
    {
        using var app = new TestApp(width: 1280, height: 720);
        app.WaitLoaded();
        LayoutLog.Add(app.Engine);
        LevelPanelOnStart.Add(app.Engine, 1, rewardVideo: false);
        app.Advance(0.1f);
        var close = app.Engine.Find("LevelContentUIPrefab")!.FindDeep("btnClose")!;
        // while the card scales in nothing of it is logged
        Assert.DoesNotContain(Layouts(), l => l.Contains("LevelContentUIPrefab/card/btnClose", StringComparison.Ordinal));
        app.Advance(2f);
        var last = Layouts()[^1];
        var entry = last.Split("; ").Single(e => e.StartsWith("LevelContentUIPrefab/card/btnClose ", StringComparison.Ordinal));
        var box = entry.Split(' ');
        var at = box[1].Split(',').Select(int.Parse).ToArray();
        var size = box[2].Split('x').Select(int.Parse).ToArray();
        var centre = app.Canvas.ScreenPointOf(close);
        Assert.Equal(centre.X, at[0] + size[0] / 2f, 0.6f);
        Assert.Equal(720 - centre.Y, at[1] + size[1] / 2f, 0.6f);
        Assert.Equal(close.Size.X * app.Canvas.Scale, size[0], 0.6f);
        // clones of one template are told apart by their place among their siblings
        Assert.Contains("ItemLevelContentStudyPrefab[1] ", last);
        // a screen that stays as it is is not logged again
        var count = Layouts().Count;
        app.Advance(2f);
        Assert.Equal(count, Layouts().Count);
        Assert.Empty(app.Errors);
    }

    private static List<string> Layouts() =>
        Log.Entries.Where(e => e.Message.StartsWith(LayoutLog.Prefix, StringComparison.Ordinal)).Select(e => e.Message[LayoutLog.Prefix.Length..]).ToList();
}
