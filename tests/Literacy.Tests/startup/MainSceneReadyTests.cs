/*
 * Checks when work asked for at launch is carried out, by stepping the engine frame by frame.
 * MainSceneReady holds the waiting actions for an engine: tips go once the panels are up, the rest
 * once the lessons are loaded. Its scene object must be gone when nothing waits any more. The
 * tests reach it through QaStartups with parsed options, directly, and through TipOnStart from the
 * start-up scene.
 */
using Literacy.Platform;

namespace Literacy.Tests;

/// <summary>The launch options' start-ups wait for the main scene, then act in the order they were given.</summary>
public class MainSceneReadyTests
{
    [Fact]
    public void A_tip_shows_with_the_first_frame_and_the_screens_open_once_the_lessons_are_loaded()
    {
        using var app = new TestApp();
        var options = AppOptions.Parse(["--tip", "你好", "--open", "settings", "--level-panel", "1"], out _)!;
        QaStartups.Schedule(app.Engine, options);
        // One frame brings up the panels but not the lessons, so the tip is there and both screens
        // are still missing.
        app.Engine.Frame(1f / 60f);
        Assert.Equal("你好", app.Tips.FirstOrDefault());
        Assert.Null(UIManager.Instance!.getUI(UIIndex.SettingDialog));
        Assert.Null(UIManager.Instance.getUI(UIIndex.UILevelContentUIPrefab));

        app.WaitLoaded();
        app.Engine.Frame(1f / 60f);
        Assert.NotNull(UIManager.Instance!.getUI(UIIndex.SettingDialog));
        Assert.NotNull(UIManager.Instance.getUI(UIIndex.UILevelContentUIPrefab));
        // The hook is looked for one frame after its last action, which gives it time to be
        // removed.
        app.Engine.Frame(1f / 60f);
        Assert.Null(app.Engine.Find("MainSceneReady")); // nothing left waiting
    }

    [Fact]
    public void Start_ups_act_in_the_order_they_joined_and_one_that_fails_does_not_stop_the_others()
    {
        Literacy.Testing.ExpectedErrors.Allow("--broken");
        using var app = new TestApp();
        var acted = new List<string>();
        var hook = MainSceneReady.Of(app.Engine);
        hook.Then("first", () => acted.Add("first"));
        hook.Then("--broken", () => throw new InvalidOperationException("no such screen"));
        var frames = 0;
        // Returns false on frames 1 and 2 and true on frame 3, so "third" is recorded three times
        // and then no more.
        hook.EachFrameUntil("third", () => { acted.Add("third"); return ++frames == 3; });
        hook.OnceThePanelsAreUp("tip", () => acted.Add("tip"));
        // Asking again gives the same hook, so separate callers share one queue and its order.
        Assert.Same(hook, MainSceneReady.Of(app.Engine));

        app.Engine.Frame(1f / 60f);
        Assert.Equal(["tip"], acted);
        app.WaitLoaded();
        app.Advance(0.1f);
        // "tip" joined last but acts first, as it does not wait for lessons. "--broken" leaves no
        // entry, and "third" still runs after it.
        Assert.Equal(["tip", "first", "third", "third", "third"], acted);
        Assert.Contains(app.Errors, e => e.Contains("--broken", StringComparison.Ordinal) && e.Contains("no such screen", StringComparison.Ordinal));
        Assert.Null(app.Engine.Find("MainSceneReady"));
    }

    [Fact]
    public void A_tip_asked_for_during_the_start_up_scene_shows_once_the_main_scene_is_up()
    {
        // the note that no log can be written is asked for before the consent and splash screens
        using var app = new TestApp(loadMainScene: false);
        app.Engine.Scenes.LoadNow(LoadScene.SceneName);
        TipOnStart.Add(app.Engine, Program.NoLogTip);
        app.Advance(0.2f);
        // Time passing in the start-up scene must not use up the tip: it keeps waiting until the
        // main scene replaces this one.
        Assert.Null(app.Engine.Find("UIFlyTips"));

        app.Engine.Scenes.LoadNow(MainScene.Name);
        app.Engine.Frame(1f / 60f);
        Assert.Equal(Program.NoLogTip, app.Tips.FirstOrDefault());
    }
}
