namespace Literacy.Tests;

/// <summary>
/// Real X input on a running window: a click whose press and release arrive together
/// (xdotool click), and a press and release 5 ms apart, each act on the first try on every kind
/// of target (the balloons, which drift, take the same edges in a headless test); a key press shorter than a frame counts; a double click inside one frame gives two
/// taps. Every tap lands where the app's settled layout says its target is (--log-layout).
/// </summary>
[Collection(ProcessWide.Name)] // moves the shared display's pointer: no other window may open meanwhile
public class RealInputTests
{
    private const string Consented = "{\"isFirstOn\": 2}";

    private static void Tap(LiveWindow app, string how, (int X, int Y) at)
    {
        if (how == "click") app.Click(at.X, at.Y);
        else app.ShortPress(at.X, at.Y, 5);
    }

    // the first lesson's first character bubble on a fresh map, and the second lesson's (not reachable yet)
    private const string FirstBubble = "ItemLevelUIPrefab[0]/itemNode/item[1]/levelStudy";
    private const string SecondLessonBubble = "ItemLevelUIPrefab[1]/itemNode/item[1]/levelStudy";

    [SkippableTheory]
    [InlineData("click")]
    [InlineData("press 5 ms")]
    public void The_consent_button_agrees_on_the_first_try(string how)
    {
        using var app = LiveWindow.Start(null);
        Tap(app, how, app.CentreOf("privacyDialog/card/btnAgree")); // once the dialog has opened
        Assert.True(app.WaitFor(() => File.Exists(Path.Combine(app.DataDir, "settings.json"))
                                      && File.ReadAllText(Path.Combine(app.DataDir, "settings.json")).Contains("\"isFirstOn\": 2"), 10),
                    "the agree button did not take the tap:\n" + app.LogText);
    }

    [SkippableTheory]
    [InlineData("click")]
    [InlineData("press 5 ms")]
    public void A_lesson_bubble_opens_its_panel_and_the_close_button_closes_it_each_on_the_first_try(string how)
    {
        using var app = LiveWindow.Start(Consented, "--main-scene");
        app.WaitForLog("Lessons loaded");
        Tap(app, how, app.CentreOf(FirstBubble)); // once the map has settled
        app.WaitForLog("Panel opened: " + UIIndex.UILevelContentUIPrefab, seconds: 10);
        Tap(app, how, app.CentreOf("LevelContentUIPrefab/card/btnClose")); // once the card has scaled in
        app.WaitForLog("Panel closed: " + UIIndex.UILevelContentUIPrefab, seconds: 10);
    }

    [SkippableTheory]
    [InlineData("click")]
    [InlineData("press 5 ms")]
    public void The_start_marker_takes_a_short_touch_and_the_brush_finishes_the_stroke(string how)
    {
        using var app = LiveWindow.Start(Consented, "--write", "一");
        app.WaitForLog("Panel opened: " + WriteWordLayout.PanelPath);
        Tap(app, how, app.CentreOf("ImageDotManager/imageStart")); // once the panel has opened
        app.WaitForLog("m_curStrokeIndex1", seconds: 15); // 一 has one stroke: written
    }

    [SkippableFact]
    public void A_stroke_written_from_memory_with_the_mouse_is_judged_on_the_empty_grid()
    {
        using var app = LiveWindow.Start("{\"isFirstOn\": 2, \"WriteFromMemoryKey\": 1}", "--write", "一");
        app.WaitForLog("Writing from memory");
        var pad = app.WaitForTarget("origin/memoryPad"); // once the panel has opened
        // nothing of 一 shows: no start marker on the grid
        var empty = app.Grab();
        Assert.Null(LiveWindow.Centre(empty, "#FF9F43", 0.25f, 0.25f, 0.75f, 0.75f, least: 50));
        // 一's centre line across the writing pad (fractions of its box), with a hand's wobble and running on past the end
        (float, float)[] across = [(0.119f, 0.494f), (0.155f, 0.511f), (0.188f, 0.519f), (0.295f, 0.496f), (0.407f, 0.485f), (0.608f, 0.476f), (0.808f, 0.455f), (0.899f, 0.483f), (0.942f, 0.487f)];
        (int, int)[] line = [.. across.Select(p => ((int)MathF.Round(pad.X + p.Item1 * pad.W), (int)MathF.Round(pad.Y + p.Item2 * pad.H)))];
        app.Drag([.. line.Reverse()]);
        app.WaitForLog("From memory: stroke 0 Reversed", seconds: 10);
        // the ink shakes away: the pad is as empty as it was before
        Assert.True(app.WaitFor(() => LiveWindow.Differing(app.Grab(), empty, pad) == 0, 10), "the missed stroke's ink stayed");
        app.Drag(line);
        app.WaitForLog("From memory: stroke 0 Matched", seconds: 10);
        Assert.True(app.WaitFor(() => File.ReadAllText(Path.Combine(app.DataDir, "settings.json")).Contains("\"MemoryWriteKey\": \"一:"), 10),
            "the writing from memory was not recorded");
        // the written stroke in the brush's green across the grid
        Assert.NotNull(LiveWindow.Centre(app.Grab(), "#34C759", 0.3f, 0.4f, 0.7f, 0.65f, least: 300));
    }

    [SkippableFact]
    public void A_quick_escape_closes_the_popup_every_time()
    {
        for (var run = 0; run < 3; run++)
        {
            using var app = LiveWindow.Start(Consented, "--open", "ranking");
            app.WaitForLog("Panel opened: " + UIIndex.RankingPopupPrefab);
            app.WaitForTarget("RankingPopupPrefab/card/btnClose"); // the popup has opened
            app.Key("Escape"); // pressed and released at once
            app.WaitForLog("Popup '", seconds: 10);
        }
    }

    [SkippableFact]
    public void A_double_click_within_one_frame_is_two_taps()
    {
        using var app = LiveWindow.Start(Consented, "--main-scene");
        app.WaitForLog("Lessons loaded");
        var (x, y) = app.CentreOf(SecondLessonBubble); // a lesson not yet reachable: each tap answers with a tip
        app.DoubleClick(x, y);
        app.WaitForLog("Tip: ", count: 2, seconds: 10);
    }
}
