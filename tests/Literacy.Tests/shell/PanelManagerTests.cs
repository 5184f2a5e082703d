/*
 * Checks the record UIManager keeps of open panels by path, the short-lived tips it shows, and the
 * UINetWaiting overlay with its request count. AppWithPopup starts an app and registers a small
 * template, which CreateUI then builds under the canvas. Tests move time on with Advance, since
 * closing, tip lifetimes and the dimming delay are checked after simulated time has passed.
 * UIManager and UINetWaiting are static entry points, so they are used while the test's app is
 * alive.
 */
using System.Numerics;
using Literacy.Platform;

namespace Literacy.Tests;

public class PanelManagerTests
{
    private const string PopupPath = "UI/Test/Popup";

    /// <summary>
    /// The caller owns the app and must dispose it. The template is registered before any CreateUI
    /// call, because a path without one opens nothing.
    /// </summary>
    private static TestApp AppWithPopup()
    {
        var app = new TestApp();
        app.Engine.Templates.Register(PopupPath, parent =>
        {
            // The object is attached to the parent it is given, and its name "Popup" is what a
            // test counts among the canvas's children.
            var o = new SceneObject(parent!.Engine, "Popup", parent) { Size = new Vector2(400, 300) };
            o.AddComponent<Image>();
            return o;
        });
        app.Advance(0.1f);
        return app;
    }

    [Fact]
    public void Panels_open_under_the_canvas_close_by_path_and_closing_an_unknown_path_does_nothing()
    {
        using var app = AppWithPopup();
        var ui = UIManager.Instance!;
        var panel = ui.CreateUI(PopupPath)!;
        Assert.Same(app.Engine.Find("Canvas"), panel.Parent);
        Assert.Same(panel, ui.getUI(PopupPath));
        Assert.True(ui.IsBlockUI());
        ui.CloseUI("UI/Not/Open");
        ui.CloseUI(PopupPath);
        // CloseUI is followed by a short step of time before the panel is expected to be
        // destroyed.
        app.Advance(0.02f);
        Assert.True(panel.IsDestroyed);
        Assert.False(ui.IsBlockUI());
    }

    [Fact]
    public void Reopening_an_open_path_returns_the_open_panel_and_CloseMap_allows_a_second_one()
    {
        using var app = AppWithPopup();
        var ui = UIManager.Instance!;
        var first = ui.CreateUI(PopupPath)!;
        Assert.Same(first, ui.CreateUI(PopupPath));
        Assert.Single(app.Engine.Find("Canvas")!.Children, c => c.Name == "Popup");
        // Drops only the record of the path, so the next CreateUI finds none and builds a new
        // panel. From then on getUI gives the second one.
        ui.CloseMap(PopupPath);
        var second = ui.CreateUI(PopupPath)!;
        Assert.NotSame(first, second);
        Assert.True(first.IsAlive); // CloseMap does not destroy
        Assert.Same(second, ui.getUI(PopupPath));
    }

    [Fact]
    public void A_path_with_no_template_logs_an_error_and_opens_nothing()
    {
        Literacy.Testing.ExpectedErrors.Allow("No template is registered");
        using var app = AppWithPopup();
        Assert.Null(UIManager.Instance!.CreateUI("UI/Nowhere"));
        Assert.Contains(app.Errors, m => m.Contains("UI/Nowhere"));
        Assert.False(UIManager.Instance.IsBlockUI());
    }

    [Fact]
    public void Each_tip_lives_two_seconds_on_its_own_clock_above_every_panel()
    {
        // Timeline: the first tip appears at 0 s and the second at 1 s. At 2.05 s the first is
        // gone and the second is 1.05 s old; at 3.05 s the second has passed its two seconds too.
        using var app = AppWithPopup();
        var ui = UIManager.Instance!;
        ui.showTips("请先完成前面的课程");
        app.Advance(1f);
        ui.showTips("广告解锁");
        ui.CreateUI(PopupPath); // a panel opened after the tips stays under them
        var canvas = app.Engine.Find("Canvas")!;
        // The popup was created last, yet the two tips are still the canvas's last children, with
        // the newest tip at the very end.
        Assert.Equal(["UIFlyTips", "UIFlyTips"], canvas.Children.TakeLast(2).Select(c => c.Name));
        Assert.Equal("广告解锁", canvas.Children[^1].GetComponent<UIFlyTips>()!.labTip.Content);
        // The open popup makes IsBlockUI true, so the check rests on getUI finding no tip.
        Assert.False(ui.IsBlockUI() && ui.getUI(UIIndex.UIFlyTips) != null); // tips are not recorded

        app.Advance(1.05f);
        var tips = canvas.Children.Where(c => c.Name == "UIFlyTips" && c.IsAlive).ToList();
        Assert.Single(tips); // the first went at 2 s
        Assert.Equal("广告解锁", tips[0].GetComponent<UIFlyTips>()!.labTip.Content);
        app.Advance(1f);
        Assert.DoesNotContain(canvas.Children, c => c.Name == "UIFlyTips" && c.IsAlive);
    }

    [Fact]
    public void Waiting_overlay_counts_its_requests_and_never_goes_below_zero()
    {
        using var app = AppWithPopup();
        // The count runs 1, 2, 1, 0, then stays at 0 on the extra Hide, and goes to 1 and 0 again.
        // Had it fallen to -1, the following Show would only have brought it back to 0.
        UINetWaiting.Show(false);
        UINetWaiting.Show(false);
        UINetWaiting.Hide();
        Assert.True(UINetWaiting.isVisible());
        UINetWaiting.Hide();
        Assert.False(UINetWaiting.isVisible());
        UINetWaiting.Hide(); // one too many
        Assert.Equal(0, UINetWaiting.reference);
        UINetWaiting.Show(false);
        Assert.True(UINetWaiting.isVisible());
        UINetWaiting.Hide();
        Assert.NotNull(UIManager.Instance!.getUI(UIIndex.UINetWaiting)); // stays recorded, hidden between uses
    }

    [Fact]
    public void Waiting_overlay_blocks_touches_at_once_and_dims_only_after_a_second()
    {
        using var app = AppWithPopup();
        UINetWaiting.Show(true);
        var w = UINetWaiting.instance!;
        Assert.True(UINetWaiting.isVisible());
        Assert.False(w.maskbg.ActiveSelf);
        // The dimming image is still off here, so blocking touches does not depend on it.
        Assert.True(app.Engine.UI.IsPointOverUI(new Vector2(100, 100)));
        app.Advance(1.05f);
        Assert.True(w.maskbg.ActiveSelf);
        UINetWaiting.Hide();
        Assert.False(w.maskbg.ActiveSelf);

        UINetWaiting.Show(true);
        app.Advance(0.5f);
        UINetWaiting.Hide(); // within the second: never dimmed
        // Runs to 1.5 s after Show, past the moment of dimming, to prove that Hide also calls off
        // the pending dim.
        app.Advance(1f);
        Assert.False(w.maskbg.ActiveSelf);
        Assert.False(app.Engine.UI.IsPointOverUI(new Vector2(100, 100)));
    }
}
