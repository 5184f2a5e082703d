/*
 * Boots the app into its load scene and checks the path from the consent dialog to the main scene.
 * Start builds the app without the main scene, puts quick ad SDK settings in place, loads the
 * scene and runs one frame; each test then moves engine time, taps buttons or posts notifications.
 * The ad SDK reports from a real thread, so WaitForSdk must run before any timing that counts from
 * its report. The tests share static state: AppConfig.Current, AD.Instance and
 * LoadScene.Analytics.
 */
using Literacy.Platform;

namespace Literacy.Tests;

public class StartupTests
{
    /// <summary>
    /// Without a seed the setting isFirstOn is absent, which makes the run a first start with the
    /// consent dialog; seeding it with 2 or 0 gives a later start.
    /// </summary>
    internal static TestApp Start(Action<SettingsStore>? seed = null, string splash = "loadFail")
    {
        var app = new TestApp(seed, loadMainScene: false).ExpectError("LoadScene AdSdkFinish"); // the error-level line start-up writes
        var shipped = AppConfig.Load(app.Engine.Resources);
        // The shipped values are copied into a new dictionary, so the three overrides leave the
        // loaded config untouched. This has to happen before LoadNow, so that the scene comes up
        // with the quick SDK timings already set.
        AppConfig.Current = new AppConfig
        {
            AppName = shipped.AppName,
            PolicyPageBase = shipped.PolicyPageBase,
            Values = new Dictionary<string, string>(shipped.Values) { ["adSdk.startMillis"] = "0", ["adSdk.loadSeconds"] = "0.3", ["adSdk.splash"] = splash },
        };
        app.Engine.Scenes.LoadNow(LoadScene.SceneName);
        app.Engine.Frame(1f / 60f);
        return app;
    }

    internal static LoadScene Screen(TestApp app) => app.Engine.Find("LoadScene")!.GetComponent<LoadScene>()!;

    /// <summary>
    /// Engine time does not drive the SDK's thread, so the join waits in real time, up to ten
    /// seconds. StartThread is null until consent is given; on a first start, call this only after
    /// btnAgree was tapped.
    /// </summary>
    internal static void WaitForSdk(TestApp app)
    {
        Assert.True(AD.Instance!.Sdk.StartThread!.Join(TimeSpan.FromSeconds(10)), "the ad SDK did not report back");
        app.Engine.Frame(1f / 60f); // the flag is acted on in the next frame
    }

    [Fact]
    public void First_start_asks_for_consent_and_starts_nothing_until_the_parent_agrees()
    {
        using var app = Start();
        var screen = Screen(app);
        Assert.True(screen.privacyDialog.ActiveSelf);
        Assert.False(screen.imgLoadBg.ActiveSelf);
        Assert.EndsWith("/hanzi-writer-data/", screen.textLog.Content);
        app.Advance(2f);
        Assert.Null(AD.Instance!.Sdk.StartThread);
        Assert.Empty(AD.Instance.Sdk.Requests);
        Assert.Equal(0, LoadScene.Analytics.SessionsStarted);

        app.Advance(Popup.OpenSeconds);
        app.Tap(screen.privacyDialog.FindDeep("btnAgree")!);
        // Reopening the file from its path proves the consent reached the disk and not just the
        // store held in memory.
        Assert.Equal(2, SettingsStore.Open(app.Settings.FilePath!).GetInt("isFirstOn"));
        Assert.False(screen.privacyDialog.ActiveSelf);
        Assert.Equal(["background:True", "session:android_oppo", "exceptions:True"], LoadScene.Analytics.Calls);
        Assert.Equal(1, LoadScene.Analytics.SessionsStarted);

        WaitForSdk(app);
        // The frame run by WaitForSdk plus 0.9 s gives about 0.92 s, still short of the one second
        // wait; the next 0.2 s brings it to about 1.12 s.
        app.Advance(0.9f);
        Assert.Equal(LoadScene.SceneName, app.Engine.Scenes.ActiveScene);
        app.Advance(0.2f);
        Assert.Equal(MainScene.Name, app.Engine.Scenes.ActiveScene); // 1 s after the SDK reported, no splash on the first start
        Assert.True(app.Engine.AdvanceUntil(() => LiteracyManager.Instance?.IsLoaded == true, 3f));
        Assert.Equal("start", AD.Instance.Sdk.Requests[0]);
        Assert.DoesNotContain("splash", AD.Instance.Sdk.Requests); // no splash was ever asked for
        Assert.Null(AD.Instance.SplashAd);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void Later_starts_skip_the_dialog_start_the_sdks_and_open_the_main_scene_after_the_splash(int stored)
    {
        using var app = Start(s => s.SetInt("isFirstOn", stored));
        var screen = Screen(app);
        Assert.False(screen.privacyDialog.ActiveSelf);
        Assert.True(screen.imgLoadBg.ActiveSelf);
        Assert.NotNull(AD.Instance!.Sdk.StartThread);
        WaitForSdk(app);
        Assert.True(app.Engine.AdvanceUntil(() => app.Engine.Scenes.ActiveScene == MainScene.Name, 5f));
        Assert.False(screen.Owner.IsAlive);
        Assert.Equal(["start", "splash"], AD.Instance!.Sdk.Requests.Take(2)); // the splash (failing to load here) came first
    }

    [Fact]
    public void Refusing_quits_and_asks_again_next_time()
    {
        using var app = Start();
        app.Advance(Popup.OpenSeconds);
        app.Tap(Screen(app).privacyDialog.FindDeep("btnUnAgree")!);
        Assert.True(app.Engine.QuitRequested);
        // With no stored key the next launch is a first start again, which is what brings the
        // dialog back.
        Assert.False(SettingsStore.Open(app.Settings.FilePath!).HasKey("isFirstOn"));
    }

    [Fact]
    public void Policy_links_show_their_texts_over_the_dialog_and_the_parent_can_still_agree()
    {
        using var app = Start();
        app.Advance(Popup.OpenSeconds);
        var dialog = Screen(app).privacyDialog;
        // Buttons are named from 1 while titles, text paths and links are indexed from 0, so
        // btnPolicy1 goes with entry 0.
        for (var i = 0; i < 2; i++)
        {
            app.Tap(dialog.FindDeep("btnPolicy" + (i + 1))!);
            app.Advance(Popup.OpenSeconds + 0.05f);
            var panel = app.Engine.Find("Canvas")!.GetComponentInChildren<PolicyPanel>()!;
            Assert.Equal(PolicyPanel.Titles[i], panel.textTitle.Content);
            var first = panel.scroll.Content!.GetComponentInChildren<Text>()!.Content;
            // The first text block has to be a prefix of the resource, not all of it, so the panel
            // may spread a long policy over several blocks.
            Assert.StartsWith(first, app.Engine.Resources.LoadText(PolicyPanel.TextPaths[i])!);
            // above the dialog: a tap in the middle of the screen lands on the panel
            var hit = app.Engine.UI.RaycastAll(app.Canvas.LayoutToScreen(System.Numerics.Vector2.Zero))[0].Object;
            Assert.True(hit.IsChildOf(panel.Owner), $"{hit} is not on the panel");
            app.Tap(panel.btnBrowser.Owner);
            Assert.Equal(Define.strAgreementUrl[i], app.Engine.System.OpenedUrls[^1]);
            app.Tap(panel.Owner.FindDeep("btnClose")!);
            app.Advance(Popup.CloseSeconds + 0.1f);
            Assert.True(panel.IsDestroyed);
        }
        Assert.True(dialog.ActiveSelf);
        app.Tap(dialog.FindDeep("btnAgree")!);
        // The fallback is 1, so reading 2 shows that the tap stored a value.
        Assert.Equal(2, app.Settings.GetInt("isFirstOn", 1));
    }

    [Fact]
    public void Late_notifications_after_the_main_scene_opened_reach_nothing_and_a_second_splash_end_opens_it_once()
    {
        using var app = Start(s => s.SetInt("isFirstOn", 2));
        var screen = Screen(app);
        WaitForSdk(app);
        screen.OpenMainScene();
        screen.OpenMainScene();
        Assert.True(app.Engine.AdvanceUntil(() => app.Engine.Scenes.ActiveScene == MainScene.Name, 5f));
        // Counted before the late notifications: one load here shows the doubled OpenMainScene
        // call had no extra effect, and the same count afterwards shows the notifications added
        // none.
        var loads = Log.Entries.Count(e => e.Message == $"Scene '{MainScene.Name}' loading");
        UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.SplashAdFinish);
        UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.AdSdkFinish);
        app.Advance(2f);
        Assert.Equal(1, loads);
        Assert.Equal(1, Log.Entries.Count(e => e.Message == $"Scene '{MainScene.Name}' loading"));
    }
}
