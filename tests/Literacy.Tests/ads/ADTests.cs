/*
 * Runs the ad service inside the real app against a simulated ad SDK and checks what a player
 * sees, what is logged and which notifications are posted. The tests go through AdTestApp.Create,
 * which loads the main scene and waits for the SDK's start thread, so a test begins with the start
 * already reported; the play-again answer alone needs no app. Time is moved by hand with Advance
 * and AdvanceUntil, against the short settings of AdTestApp: 0.5 s to load an ad and a 3 s video.
 * Counters subscribe after Create and before the step under test, because they see only later
 * posts. Errors a test provokes on purpose are announced to ExpectedErrors beforehand.
 */
using Literacy.Platform;
using Literacy.Sdk;

namespace Literacy.Tests;

public sealed class ADTests
{
    /// <summary>
    /// Builds the settings that Create lays over its own defaults, so a key given here wins over
    /// both the shipped value and the test default. A key given twice throws in ToDictionary.
    /// </summary>
    private static Dictionary<string, string> Sdk(params (string Key, string Value)[] pairs) => pairs.ToDictionary(p => p.Key, p => p.Value);

    /// <summary>
    /// Matches the whole message, so a line that ends in changing details has to be looked up with
    /// StartsWith instead.
    /// </summary>
    private static bool Logged(string text) => Log.Entries.Any(e => e.Message == text);

    [Theory]
    [InlineData("ok", true)]
    [InlineData("fail", false)]
    public void Every_start_posts_AdSdkFinish_once_whatever_the_outcome(string outcome, bool success)
    {
        // Has to come before Create, because the scene load inside Create already starts the SDK
        // with the chosen outcome.
        Literacy.Testing.ExpectedErrors.Allow("the ad SDK has not started");
        using var app = AdTestApp.Create(sdk: Sdk(("adSdk.start", outcome)));
        var finished = new AdTestApp.Counter(UIModelNotificationCenter.AdSdkFinish);
        // Create has made one start already; this second one is made with the counter in place.
        // StartThread is read again afterwards, so the join waits in real time for the thread now
        // in that property, while Advance runs the engine's own frames.
        AdTestApp.Ad.InitAdSdk();
        Assert.True(AdTestApp.Ad.Sdk.StartThread!.Join(TimeSpan.FromSeconds(10)));
        app.Advance(0.5f);
        Assert.Equal(1, finished.Count);
        Assert.Equal(success ? AdSdkState.Ready : AdSdkState.Failed, AdTestApp.Ad.Sdk.State);
        Assert.Contains(Log.Entries, e => e.Message.StartsWith($"AdSdk start success: {success}", StringComparison.Ordinal));
        // the account comes from the app settings
        Assert.Equal("5312048", AdTestApp.Ad.Sdk.Config.AppId);
        Assert.Equal("Zorvik", AdTestApp.Ad.Sdk.Config.AppName);
    }

    /// <summary>
    /// Follows one banner through its life: loaded by the scene, rotated, disliked, gone, and
    /// loaded again on request.
    /// </summary>
    [Fact]
    public void The_banner_shows_once_rotates_its_house_ads_and_a_dislike_removes_every_ad()
    {
        using var app = AdTestApp.Create();
        app.WaitLoaded();
        var ad = AdTestApp.Ad;
        Assert.True(app.Engine.AdvanceUntil(() => AdTestApp.View("ExpressBanner") != null, 3f), "no banner");
        Assert.True(ad.IsBannerShown);
        Assert.Single(Log.Entries, e => e.Message == "express OnAdShow,type:1");
        Assert.Empty(app.Errors); // a banner that loads and shows is no error
        var banner = AdTestApp.View("ExpressBanner")!;
        var title = banner.FindDeep("Title")!.GetComponent<Text>()!;
        var before = title.Content;
        // Only a change of title is asserted, so the order of the house ads can change without
        // breaking this test.
        app.Advance(30.6f);
        Assert.NotEqual(before, title.Content);

        // a video held (loaded, not shown) is dropped with the banner
        var capture = new CapturingVideoListener();
        // Loading through AdNative with a capturing listener keeps the cached event away from the
        // app, since that event is what puts a video on screen. The one second covers the 0.5 s
        // load; handing the ad to the app's listener as merely loaded then leaves it held, with
        // HasRewardAd true.
        ad.AdNative.LoadRewardVideoAd(new AdSlot { CodeId = AppConfig.Current.AdRewardSlotId }, capture, true);
        app.Advance(1f);
        new AD.RewardVideoAdListener(ad).OnRewardVideoAdLoad(capture.Ad!);
        Assert.True(ad.HasRewardAd);

        // The dislike button only opens a menu; the ads go when a reason is picked. Single also
        // fails if the tap opened two menus.
        app.Tap(banner.FindDeep("Dislike")!);
        var menu = ad.Sdk.Views.Single(v => v.Name == "DislikeMenu");
        app.Tap(menu.FindDeep("Reason0")!);
        app.Advance(0.1f);
        Assert.Contains(Log.Entries, e => e.Message == "express dislike OnSelected:不感兴趣");
        Assert.False(ad.HasBanner);
        Assert.False(ad.HasRewardAd);
        Assert.False(ad.IsBannerShown);
        // An empty list covers the banner and the menu together, as both are views of the SDK.
        Assert.Empty(ad.Sdk.Views);
        // Two seconds is four times the 0.5 s load, so a banner requested again by the dislike
        // would have appeared by now.
        app.Advance(2f);
        Assert.Null(AdTestApp.View("ExpressBanner"));
        // a new scene start asks again
        ad.LoadExpressBannerAd();
        Assert.True(app.Engine.AdvanceUntil(() => AdTestApp.View("ExpressBanner") != null, 3f));
    }

    [Fact]
    public void The_banner_takes_taps_on_the_map_but_lies_beneath_any_panel_that_opens()
    {
        using var app = AdTestApp.Create();
        app.WaitLoaded();
        Assert.True(app.Engine.AdvanceUntil(() => AdTestApp.View("ExpressBanner") != null, 3f), "no banner");
        var go = AdTestApp.View("ExpressBanner")!.FindDeep("Go")!;
        // The screen point is taken while the banner is on top and reused below, so both raycasts
        // ask about the same spot. The first entry of RaycastAll is the topmost object.
        var point = app.Canvas.ScreenPointOf(go);
        Assert.Same(go, app.Engine.UI.RaycastAll(point)[0].Object);
        app.Tap(go);
        Assert.Contains(Log.Entries, e => e.Message == "express OnAdClicked,type:1");

        // a panel of the app covers the strip: the same point now reaches the panel, not the ad
        UIManager.Instance!.CloseMap(UIIndex.SettingDialog);
        var panel = UIManager.Instance.CreateUI(UIIndex.SettingDialog)!;
        // Waits just past the popup's opening time, so that the raycast meets the panel at rest
        // and not partway through its opening.
        app.Advance(Popup.OpenSeconds + 0.05f);
        var top = app.Engine.UI.RaycastAll(point)[0].Object;
        // The hit may be the panel itself or anything nested in it; either one proves that the ad
        // lies beneath.
        Assert.True(top == panel || top.IsChildOf(panel), $"the banner is above the panel ({top.Name})");
    }

    [Fact]
    public void Cancelling_the_dislike_menu_keeps_the_banner()
    {
        using var app = AdTestApp.Create();
        app.WaitLoaded();
        Assert.True(app.Engine.AdvanceUntil(() => AdTestApp.View("ExpressBanner") != null, 3f));
        app.Tap(AdTestApp.View("ExpressBanner")!.FindDeep("Dislike")!);
        app.Tap(AdTestApp.View("DislikeMenu")!.FindDeep("Cancel")!);
        // The outcome is read from four sides: the cancel is logged, the menu is gone, the banner
        // is still on screen and the service still holds it.
        app.Advance(0.1f);
        Assert.True(Logged("express dislike OnCancel"));
        Assert.NotNull(AdTestApp.View("ExpressBanner"));
        Assert.Null(AdTestApp.View("DislikeMenu"));
        Assert.True(AdTestApp.Ad.HasBanner);
    }

    [Fact]
    public void The_video_shows_on_the_first_cached_event_and_is_dropped_at_once()
    {
        // Both errors are provoked below: "广告已经加载" (the ad is already loaded) by asking for a
        // second video while one is held, and "请先加载广告" (load an ad first) by a cached event when
        // none is held.
        Literacy.Testing.ExpectedErrors.Allow("请先加载广告");
        Literacy.Testing.ExpectedErrors.Allow("广告已经加载");
        using var app = AdTestApp.Create();
        app.WaitLoaded();
        var ad = AdTestApp.Ad;
        ad.LoadRewardAd();
        // Stops in the short gap between loaded and cached, the only time the video is held. The
        // second LoadRewardAd must fall into that gap to be refused.
        Assert.True(app.Engine.AdvanceUntil(() => ad.HasRewardAd, 2f));
        ad.LoadRewardAd();
        Assert.True(Logged("广告已经加载"));
        Assert.True(app.Engine.AdvanceUntil(() => AdTestApp.View("RewardVideo") != null, 1f));
        Assert.False(ad.HasRewardAd);
        Assert.Contains(Log.Entries, e => e.Message.StartsWith("OnRewardVideoCached RewardVideoAd ad on main thread: True", StringComparison.Ordinal));
        // A repeated cached event finds nothing held, because showing the video dropped it at
        // once. It logs the error and opens no second view, as the Single check confirms.
        new AD.RewardVideoAdListener(ad).OnRewardVideoCached();
        Assert.True(Logged("请先加载广告"));
        Assert.Single(ad.Sdk.Views, v => v.Name == "RewardVideo");
    }

    [Fact]
    public void Leaving_the_video_early_asks_first_and_then_gives_no_reward()
    {
        using var app = AdTestApp.Create();
        app.WaitLoaded();
        var rewards = new AdTestApp.Counter(UIModelNotificationCenter.VideoAds);
        AdTestApp.Ad.LoadRewardAd();
        Assert.True(app.Engine.AdvanceUntil(() => AdTestApp.View("RewardVideo") != null, 2f));
        var video = AdTestApp.View("RewardVideo")!;
        app.Tap(video.FindDeep("btnClose")!);
        Assert.True(video.FindChild("Confirm")!.ActiveSelf);
        // Five seconds is longer than the whole 3 s clip, so a clip that kept running behind the
        // question would have reached its end and its reward by now.
        app.Advance(5f); // the clip waits while the question is up
        Assert.Equal(0, rewards.Count);
        app.Tap(video.FindDeep("btnLeave")!);
        app.Advance(0.1f);
        Assert.False(video.IsAlive);
        Assert.Contains(Log.Entries, e => e.Message.StartsWith("rewardVideoAd skip", StringComparison.Ordinal));
        Assert.True(Logged("rewardVideoAd close"));
        Assert.Equal(0, rewards.Count);
    }

    [Fact]
    public void The_play_again_answer_offers_coins_counted_in_ge()
    {
        PlayAgainAnswer? answer = null;
        // The answer arrives before the call returns, so no app and no waiting are needed. The 1
        // passed in comes back as the count "1个", the number followed by its measure word.
        new AD.RewardAdPlayAgainController().GetPlayAgainCondition(1, a => answer = a);
        Assert.NotNull(answer);
        Assert.True(answer!.IsAgainAllowed);
        Assert.Equal("金币", answer.RewardName);
        Assert.Equal("1个", answer.RewardCount);
        new AD.RewardAdPlayAgainController().GetPlayAgainCondition(2, null); // no callback: nothing to answer
    }

    [Fact]
    public void A_play_again_video_is_offered_on_the_end_card_and_its_reward_unlocks_nothing()
    {
        using var app = AdTestApp.Create();
        app.WaitLoaded();
        var rewards = new AdTestApp.Counter(UIModelNotificationCenter.VideoAds);
        AdTestApp.Ad.LoadRewardAd();
        Assert.True(app.Engine.AdvanceUntil(() => AdTestApp.View("RewardVideo") != null, 2f));
        // Just past the 3 s clip, counted from the moment the view appeared: the first video has
        // paid its reward and its end card is up.
        app.Advance(3.2f);
        Assert.Equal(1, rewards.Count);
        var again = AdTestApp.View("RewardVideo")!.FindDeep("btnAgain")!;
        Assert.True(again.ActiveInHierarchy);
        // The button text is put together from the play-again answer, count "1个" and then name
        // "金币" (coins).
        Assert.Equal("再看一个 · 奖励1个金币", again.FindChild("Text")!.GetComponent<Text>()!.Content);
        app.Tap(again);
        app.Advance(3.2f);
        Assert.Contains(Log.Entries, e => e.Message.StartsWith("again OnRewardArrived verify:True", StringComparison.Ordinal));
        // The second video's reward is logged with the "again" prefix but not posted as VideoAds,
        // so the count stays at the 1 of the first video.
        Assert.Equal(1, rewards.Count);
    }

    [Fact]
    public void A_1080_by_2400_screen_at_density_2_75_is_393_by_873_dp()
    {
        using var app = AdTestApp.Create(width: 1080, height: 2400);
        // The density must be set before InitScreenSize, which works out the sizes when called.
        // 1080 / 2.75 = 392.7 and 2400 / 2.75 = 872.7, expected as 393 and 873; cutting off the
        // fraction would give 392 and 872.
        AndroidBridge.Of(app.Engine).Density = 2.75f;
        AdTestApp.Ad.InitScreenSize();
        Assert.Equal(393, AdTestApp.Ad.SplashExpressWidthDp);
        Assert.Equal(873, AdTestApp.Ad.SplashExpressHeightDp);
    }

    [Fact]
    public void A_download_splash_is_not_ended_by_a_click_but_by_its_close()
    {
        using var app = AdTestApp.Create(sdk: Sdk(("adSdk.splash", "download")));
        var finished = new AdTestApp.Counter(UIModelNotificationCenter.SplashAdFinish);
        AdTestApp.Ad.LoadSplashAd();
        Assert.True(app.Engine.AdvanceUntil(() => AdTestApp.View("SplashAd") != null, 2f));
        Assert.True(Logged("splash is download type "));
        app.Tap(AdTestApp.View("SplashAd")!.FindChild("Card")!);
        // Long enough for the simulated download to run through to installed, both of which are
        // logged below, while the splash stays up and start-up is not released.
        app.Advance(2.5f);
        Assert.Equal(0, finished.Count);
        Assert.True(Logged("下载中，点击下载区域暂停"));
        Assert.True(Logged("安装完成，点击下载区域打开"));
        app.Tap(AdTestApp.View("SplashAd")!.FindDeep("btnSkip")!);
        app.Advance(0.1f);
        Assert.Equal(1, finished.Count);
        // The spelling "tpye" is part of the logged text, which is matched in full.
        Assert.True(Logged("OnAdClose tpye = 1"));
        Assert.Null(AdTestApp.View("SplashAd"));
    }

    [Fact]
    public void A_click_on_another_splash_ends_it_and_the_close_after_it_ends_it_again()
    {
        using var app = AdTestApp.Create();
        var finished = new AdTestApp.Counter(UIModelNotificationCenter.SplashAdFinish);
        AdTestApp.Ad.LoadSplashAd();
        Assert.True(app.Engine.AdvanceUntil(() => AdTestApp.View("SplashAd") != null, 2f));
        app.Tap(AdTestApp.View("SplashAd")!.FindChild("Card")!);
        app.Advance(0.1f);
        // One post comes from the click and one from the close that follows it, so whoever handles
        // SplashAdFinish must bear being called twice.
        Assert.Equal(2, finished.Count);
        Assert.Null(AdTestApp.View("SplashAd"));
        // No argument made for a Java call is still alive after the splash has been shown and
        // closed.
        Assert.Equal(0, AndroidBridge.Of(app.Engine).LiveArgumentCount);
    }

    [Theory]
    [InlineData("ok", 6.5f)]         // closes itself when its time is over
    [InlineData("loadFail", 1f)]
    [InlineData("timeout", 3.2f)]    // the 3000 ms timeout
    [InlineData("renderFail", 1f)]   // ends too, so start-up goes on
    public void Every_splash_ends_in_one_SplashAdFinish(string outcome, float within)
    {
        using var app = AdTestApp.Create(sdk: Sdk(("adSdk.splash", outcome)));
        var finished = new AdTestApp.Counter(UIModelNotificationCenter.SplashAdFinish);
        AdTestApp.Ad.LoadSplashAd();
        if (outcome == "timeout")
        {
            // 2.9 s lies just under the 3000 ms timeout, so a splash that gave up early is caught
            // here.
            app.Advance(2.9f);
            Assert.Equal(0, finished.Count);
        }
        Assert.True(app.Engine.AdvanceUntil(() => finished.Count > 0, within), $"no SplashAdFinish for {outcome}");
        // A further second gives a late second post the time to show up before the count is
        // checked.
        app.Advance(1f);
        Assert.Equal(1, finished.Count);
        Assert.Null(AdTestApp.View("SplashAd"));
    }

    [Fact]
    public void A_splash_that_cannot_be_put_on_screen_still_ends()
    {
        Literacy.Testing.ExpectedErrors.Allow("showSplashAd failed");
        using var app = AdTestApp.Create();
        var finished = new AdTestApp.Counter(UIModelNotificationCenter.SplashAdFinish);
        var ad = AdTestApp.Ad;
        // The class has no methods, so any call made through this manager throws, which stands for
        // a splash the system refuses to show.
        var brokenManager = AndroidBridge.Of(app.Engine).NewObject(AndroidBridge.Of(app.Engine).DefineClass("broken.Manager"));
        var listener = new AD.SplashAdListener(ad, ad.GetActivity(), brokenManager);
        var capture = new CapturingSplashListener();
        // The capturing listener receives the rendered ad without showing it; the ad is then
        // passed by hand to the listener that holds the broken manager. That listener has to log
        // the failure and still post SplashAdFinish, or start-up would wait for good.
        ad.AdNative.LoadSplashAd(new AdSlot { CodeId = AppConfig.Current.AdSplashSlotId }, capture, AD.SPLASH_TIME_OUT, true);
        Assert.True(app.Engine.AdvanceUntil(() => capture.Ad != null, 2f));
        listener.OnSplashRenderSuccess(capture.Ad!);
        Assert.Equal(1, finished.Count);
        Assert.Contains(app.Errors, e => e.StartsWith("showSplashAd failed", StringComparison.Ordinal));
    }

    [Fact]
    public void CallJavaMethod_releases_its_arguments_when_the_call_throws()
    {
        using var app = AdTestApp.Create();
        var bridge = AndroidBridge.Of(app.Engine);
        var cls = bridge.DefineClass("test.Thrower");
        // The string parameter matters: it gives the bridge an argument to keep alive during the
        // call, which must be released although the method throws.
        cls.DefineMethod("boom", "(Ljava/lang/String;)V", (_, _) => throw new JavaException("java.lang.IllegalStateException: boom"));
        var obj = bridge.NewObject(cls);
        Assert.Throws<JavaException>(() => AD.CallJavaMethod(obj, "boom", "(Ljava/lang/String;)V", "x"));
        Assert.Equal(0, bridge.LiveArgumentCount);
        // The class has "boom" only with a string parameter, so this call fails at the lookup and
        // not inside the method. The arguments must be released on that path too.
        Assert.Throws<JavaException>(() => AD.CallJavaMethod(obj, "boom", "(I)V", 1)); // no such signature
        Assert.Equal(0, bridge.LiveArgumentCount);
    }

    [Fact]
    public void The_video_request_carries_the_stored_user_id()
    {
        // The id is stored by the seed before the app starts. The log line is checked without
        // advancing, so it must be written during LoadRewardAd itself.
        using var app = AdTestApp.Create(seed: s => s.SetString("userID", "20240506070809abcdefgh"));
        app.WaitLoaded();
        AdTestApp.Ad.LoadRewardAd();
        Assert.Contains(Log.Entries, e => e.Message == "UserId = 20240506070809abcdefgh");
        Assert.Equal(54.545456f, AdTestApp.Ad.GetBannerHeight());
    }

    /// <summary>
    /// Keeps the loaded video for the test and ignores the cached events, so nothing shows it. Ad
    /// stays null until the load has finished.
    /// </summary>
    private sealed class CapturingVideoListener : IRewardVideoAdListener
    {
        public RewardVideoAd? Ad;
        public void OnError(int code, string message) { }
        public void OnRewardVideoAdLoad(RewardVideoAd ad) => Ad = ad;
        public void OnExpressRewardVideoAdLoad(RewardVideoAd ad) { }
        public void OnRewardVideoCached() { }
        public void OnRewardVideoCached(RewardVideoAd ad) { }
    }

    /// <summary>
    /// Ad is set when the splash has rendered, not when it has loaded; on a failure it stays null
    /// and the test's wait runs out.
    /// </summary>
    private sealed class CapturingSplashListener : ISplashAdListener
    {
        public SplashAd? Ad;
        public void OnSplashLoadFail(int code, string message) { }
        public void OnSplashLoadSuccess() { }
        public void OnSplashRenderSuccess(SplashAd ad) => Ad = ad;
        public void OnSplashRenderFail(int code, string message) { }
    }
}
