/*
 * Takes the ad SDK on a headless engine from its start through loading, showing and rewarding a
 * video, and checks which callbacks arrive, in what order and on which thread. A typical test
 * builds the SDK from Config, calls Start, joins the thread it returns, requests a load and then
 * moves engine time with Advance. Two clocks are involved: the start finishes on its own thread in
 * real time, while loading and playback progress only as the engine is advanced. VideoListener
 * turns callbacks into short strings, so a whole sequence can be compared as one list.
 */
using Literacy.Platform;
using Literacy.Sdk;

namespace Sdk.Tests;

public sealed class AdSdkTests
{
    /// <summary>
    /// The tweak runs last, so it overrides these defaults. The times are in engine seconds: with
    /// 0.5 to load and 2 to play, advancing by 1 passes the load but not the end of the video.
    /// </summary>
    private static AdSdkConfig Config(Action<AdSdkConfig>? tweak = null)
    {
        var c = new AdSdkConfig { AppId = "1234567", AppName = "Test", StartMillis = 0, LoadSeconds = 0.5f, VideoSeconds = 2f };
        tweak?.Invoke(c);
        return c;
    }

    private static readonly AdSlot Slot = new() { CodeId = "123456789" };

    /// <summary>
    /// Handles both loading and playback, so both kinds of event land in one list in the order they
    /// came. It also drives the video: the cached callback shows the ad by itself, and a test needs
    /// only to advance time.
    /// </summary>
    private sealed class VideoListener : IRewardVideoAdListener, IRewardAdInteractionListener
    {
        public readonly List<string> Events = new();
        public RewardVideoAd? Ad;
        public int? ThreadId;
        public readonly ManualResetEventSlim Called = new();

        private void Note(string e)
        {
            // Callbacks may come from another thread, hence the lock. Called is set last, so a
            // test that has waited on it sees the event and the thread already recorded.
            lock (Events) Events.Add(e);
            ThreadId = Environment.CurrentManagedThreadId;
            Called.Set();
        }

        public void OnError(int code, string message) => Note("error " + code);
        /// <summary>
        /// The ad is kept and the listener registered before the cached callback comes; without the
        /// first nothing would be shown, and without the second no playback events would be
        /// recorded.
        /// </summary>
        public void OnRewardVideoAdLoad(RewardVideoAd ad) { Ad = ad; ad.SetRewardAdInteractionListener(this, true); Note("load"); }
        public void OnExpressRewardVideoAdLoad(RewardVideoAd ad) => Note("expressLoad");
        public void OnRewardVideoCached() { Note("cached"); Ad?.ShowRewardVideoAd(); }
        public void OnRewardVideoCached(RewardVideoAd ad) => Note("cachedAd");
        public void OnAdShow() => Note("show");
        public void OnAdVideoBarClick() => Note("bar");
        public void OnAdClose() => Note("close");
        public void OnVideoComplete() => Note("complete");
        public void OnVideoSkip() => Note("skip");
        public void OnVideoError() => Note("videoError");
        public void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName, int errorCode, string errorMessage) => Note("verify " + rewardVerify);
        public void OnRewardArrived(bool isRewardValid, int rewardType, IReadOnlyDictionary<string, object> extraInfo) => Note("reward " + isRewardValid);
    }

    [Theory]
    [InlineData("1234567", false, true)]
    [InlineData("1234567", true, false)]
    [InlineData("12345", false, false)]   // an app ID that is not 7 digits
    public void The_start_reports_once_on_its_own_thread(string appId, bool fails, bool ok)
    {
        using var e = TestEngine.Create();
        var sdk = AdSdk.Create(e, Config(c => { c.AppId = appId; c.StartFails = fails; }));
        var calls = 0;
        int? thread = null;
        bool? success = null;
        // Joining first makes the callback's writes visible and final, so the count of 1 is not a
        // race. The engine is never advanced here, so the start cannot depend on its clock.
        sdk.Start((s, _) => { Interlocked.Increment(ref calls); thread = Environment.CurrentManagedThreadId; success = s; }).Join();
        Assert.Equal(1, calls);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(ok, success);
        Assert.Equal(ok ? AdSdkState.Ready : AdSdkState.Failed, sdk.State);
    }

    [Fact]
    public void A_load_asked_for_during_the_start_waits_for_it_and_one_after_a_failed_start_fails()
    {
        using var e = TestEngine.Create();
        // The 50 ms delay keeps the start unfinished while the load is requested; the request must
        // be held, not refused.
        var sdk = AdSdk.Create(e, Config(c => c.StartMillis = 50));
        var early = new VideoListener();
        var thread = sdk.Start((_, _) => { });
        sdk.CreateAdNative().LoadRewardVideoAd(Slot, early, true);
        thread.Join();
        e.Advance(1f);
        Assert.Contains("load", early.Events);

        using var e2 = TestEngine.Create();
        var failed = AdSdk.Create(e2, Config(c => c.StartFails = true));
        failed.Start((_, _) => { }).Join();
        var late = new VideoListener();
        failed.CreateAdNative().LoadRewardVideoAd(Slot, late, true);
        Assert.Empty(late.Events); // never inside the request itself
        e2.Advance(0.1f);
        Assert.Equal(["error " + AdError.NotStarted.Code], late.Events);
    }

    /// <summary>
    /// Each row breaks the rule in its own way: 8 digits, 9 characters with a letter among them,
    /// and nothing at all.
    /// </summary>
    [Theory]
    [InlineData("12345678")]
    [InlineData("12345678a")]
    [InlineData("")]
    public void A_slot_id_that_is_not_9_digits_fails_to_load(string code)
    {
        using var e = TestEngine.Create();
        var sdk = AdSdk.Create(e, Config());
        sdk.Start((_, _) => { }).Join();
        var l = new VideoListener();
        sdk.CreateAdNative().LoadRewardVideoAd(new AdSlot { CodeId = code }, l, true);
        e.Advance(1f);
        Assert.Equal(["error " + AdError.BadSlot.Code], l.Events);
    }

    [Theory]
    [InlineData(false, "reward True")]
    [InlineData(true, "reward False")]
    public void A_video_watched_to_the_end_reports_its_reward(bool invalid, string reward)
    {
        using var e = TestEngine.Create();
        var sdk = AdSdk.Create(e, Config(c => c.RewardInvalid = invalid));
        sdk.Start((_, _) => { }).Join();
        var l = new VideoListener();
        sdk.CreateAdNative().LoadRewardVideoAd(Slot, l, true);
        e.Advance(1f);
        // The listener calls ShowRewardVideoAd inside "cached", yet "show" comes after "cachedAd":
        // showing is reported later, not from within the call.
        Assert.Equal(["load", "cached", "cachedAd", "show"], l.Events);
        Assert.True(sdk.IsFullScreenShowing);
        // The video has been showing for at most 0.5 s, so 2.1 s more carries it past its 2 s
        // length. Skip(4) drops the events already checked; with invalid false the rest is
        // "complete", "verify True", "reward True".
        e.Advance(2.1f);
        Assert.Equal(["complete", "verify " + !invalid, reward], l.Events.Skip(4));
        l.Ad!.ShowRewardVideoAd(); // a video plays once
        Assert.Equal("videoError", l.Events[^1]);
    }

    [Fact]
    public void The_clip_follows_the_time_played_and_takes_no_taps()
    {
        using var e = TestEngine.Create();
        var sdk = AdSdk.Create(e, Config(c => c.VideoSeconds = 4f));
        sdk.Start((_, _) => { }).Join();
        var l = new VideoListener();
        sdk.CreateAdNative().LoadRewardVideoAd(Slot, l, true);
        // Stops as soon as the video shows, so the starting positions are taken near time zero.
        // Two of the 4 seconds then make half the bar, which is why 45 to 55 percent of the
        // reference width is accepted.
        e.AdvanceUntil(() => l.Events.Contains("show"), 2f);
        var clip = sdk.Views.Single(v => v.Name == "RewardVideo").FindChild("Clip")!;
        var progress = clip.FindChild("Progress")!;
        var bee = clip.FindChild("Bee")!;
        var (startWidth, startX) = (progress.Size.X, bee.LocalPosition.X);
        Assert.False(clip.FindChild("Bubble1")!.ActiveSelf); // the second bubble rises 1.3 s in
        e.Advance(2f);
        Assert.InRange(progress.Size.X - startWidth, Canvas.ReferenceWidth * 0.45f, Canvas.ReferenceWidth * 0.55f);
        Assert.True(bee.LocalPosition.X > startX + 300);
        Assert.True(clip.FindChild("Bubble1")!.ActiveSelf);
        var sun = sdk.Overlay.GetComponent<Canvas>()!.ScreenPointOf(clip.FindChild("Sun")!);
        // Only the clip's direct children are ruled out; other objects may still be hit at the
        // sun's position.
        Assert.DoesNotContain(e.UI.RaycastAll(sun), h => h.Object.Parent == clip);
    }

    [Fact]
    public void Without_the_main_thread_flag_listeners_are_called_on_another_thread()
    {
        using var e = TestEngine.Create();
        var sdk = AdSdk.Create(e, Config());
        sdk.Start((_, _) => { }).Join();
        var l = new VideoListener();
        sdk.CreateAdNative().LoadRewardVideoAd(Slot, l, callbackOnMainThread: false);
        e.Advance(0.6f);
        // Advancing 0.6 s passes the 0.5 s load, but the other thread runs in real time, so the
        // test has to wait for it.
        Assert.True(l.Called.Wait(TimeSpan.FromSeconds(10)));
        Assert.NotEqual(Environment.CurrentManagedThreadId, l.ThreadId);
    }

    [Fact]
    public void Behaviour_settings_are_read_from_text_and_bad_ones_are_ignored()
    {
        Literacy.Testing.ExpectedErrors.Allow("is not understood; ignored");
        var c = Config();
        // A rejected value leaves the earlier one in place: -3 keeps LoadSeconds at 0.5, and
        // "maybe" leaves BannerError null.
        c.Apply(new Dictionary<string, string>
        {
            ["adSdk.reward"] = "invalid", ["adSdk.splash"] = "download", ["adSdk.videoSeconds"] = "12",
            ["adSdk.banner"] = "maybe", ["adSdk.loadSeconds"] = "-3", ["other"] = "x",
        });
        Assert.True(c.RewardInvalid);
        Assert.Equal(4, c.SplashInteractionType);
        Assert.Equal(12f, c.VideoSeconds);
        Assert.Null(c.BannerError);
        Assert.Equal(0.5f, c.LoadSeconds);
    }
}
