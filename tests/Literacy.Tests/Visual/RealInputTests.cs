namespace Literacy.Tests;

/// <summary>
/// Real X input on a running window: a click whose press and release arrive together
/// (xdotool click), and a press and release 5 ms apart, each act on the first try on every kind
/// of target (the balloons, which drift, take the same edges in a headless test); a key press shorter than a frame counts; a double click inside one frame gives two
/// taps. Positions are those of the 1280 × 720 window.
/// </summary>
[Collection(ProcessWide.Name)] // moves the shared display's pointer: no other window may open meanwhile
public class RealInputTests
{
    private const string Consented = "{\"isFirstOn\": 2}";

    private static void Tap(LiveWindow app, string how, int x, int y)
    {
        if (how == "click") app.Click(x, y);
        else app.ShortPress(x, y, 5);
    }

    [SkippableTheory]
    [InlineData("click")]
    [InlineData("press 5 ms")]
    public void The_consent_button_agrees_on_the_first_try(string how)
    {
        using var app = LiveWindow.Start(null);
        app.WaitForLog("Input: polled between frames");
        Thread.Sleep(1000); // the dialog has opened
        Tap(app, how, 786, 540);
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
        Thread.Sleep(1500); // the map has settled
        Tap(app, how, 205, 215); // the current lesson's first bubble
        app.WaitForLog("Panel opened: " + UIIndex.UILevelContentUIPrefab, seconds: 10);
        Thread.Sleep(800); // the card has scaled in
        Tap(app, how, 1084, 116);
        app.WaitForLog("Panel closed: " + UIIndex.UILevelContentUIPrefab, seconds: 10);
    }

    /// <summary>Where a patch of the colour will be a moment from now: found twice, its motion carried on (the card scales in).</summary>
    private static (int X, int Y) Aim(LiveWindow app, string hex, float x0, float y0, float x1, float y1, int least, int reach, string what)
    {
        (int X, int Y)? Find() => LiveWindow.Centre(app.Grab(), hex, x0, y0, x1, y1, tolerance: 14, least: least, reach: reach);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 20)
        {
            var t0 = clock.Elapsed.TotalSeconds;
            var a = Find();
            var t1 = clock.Elapsed.TotalSeconds;
            var b = Find();
            var dt = clock.Elapsed.TotalSeconds - t1;
            if (a is not { } p || b is not { } q || Math.Abs(q.X - p.X) + Math.Abs(q.Y - p.Y) > 60) { Thread.Sleep(100); continue; }
            // the two pictures were taken about t1 - t0 apart; the press lands about a look and the pointer's rest after the second
            var steps = (dt + 0.1) / Math.Max(1e-3, t1 - t0);
            return ((int)(q.X + (q.X - p.X) * steps), (int)(q.Y + (q.Y - p.Y) * steps));
        }
        throw new Xunit.Sdk.XunitException($"no {what} came on screen");
    }

    [SkippableTheory]
    [InlineData("click")]
    [InlineData("press 5 ms")]
    public void The_start_marker_takes_a_short_touch_and_the_brush_finishes_the_stroke(string how)
    {
        using var app = LiveWindow.Start(Consented, "--write", "一");
        app.WaitForLog("Panel opened: " + WriteWordLayout.PanelPath);
        Thread.Sleep(1000); // the panel has opened
        var (x, y) = Aim(app, "#FF9F43", 0.25f, 0.25f, 0.75f, 0.75f, 300, 50, "start marker");
        Tap(app, how, x, y);
        app.WaitForLog("m_curStrokeIndex1", seconds: 15); // 一 has one stroke: written
    }

    [SkippableFact]
    public void A_stroke_written_from_memory_with_the_mouse_is_judged_on_the_empty_grid()
    {
        using var app = LiveWindow.Start("{\"isFirstOn\": 2, \"WriteFromMemoryKey\": 1}", "--write", "一");
        app.WaitForLog("Writing from memory");
        Thread.Sleep(1000); // the panel has opened
        // nothing of 一 shows: no start marker on the grid
        Assert.Null(LiveWindow.Centre(app.Grab(), "#FF9F43", 0.25f, 0.25f, 0.75f, 0.75f, least: 50));
        // 一's centre line in window pixels, with a hand's wobble and running on past the end
        (int, int)[] line = [(463, 384), (480, 392), (495, 396), (545, 385), (597, 380), (690, 376), (783, 366), (825, 379), (845, 381)];
        app.Drag([.. line.Reverse()]);
        app.WaitForLog("From memory: stroke 0 Reversed", seconds: 10);
        Thread.Sleep(1500); // the ink shakes away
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
            Thread.Sleep(700);
            app.Key("Escape"); // pressed and released at once
            app.WaitForLog("Popup '", seconds: 10);
        }
    }

    [SkippableFact]
    public void A_double_click_within_one_frame_is_two_taps()
    {
        using var app = LiveWindow.Start(Consented, "--main-scene");
        app.WaitForLog("Lessons loaded");
        Thread.Sleep(1500);
        app.DoubleClick(646, 170); // a lesson not yet reachable: each tap answers with a tip
        app.WaitForLog("Tip: ", count: 2, seconds: 10);
    }
}
