/*
 * Calls the ad listeners directly, without loading an ad, and checks the exact line and level each
 * event writes and whether it posts a notification. The rows of Lines feed the theory for events
 * that must only log; the last test takes the two that also act, a valid reward and a closed
 * splash. Both build the app first, because the listeners need its ad service, and count VideoAds
 * and SplashAdFinish posts from then on.
 */
using Literacy.Platform;
using Literacy.Sdk;

namespace Literacy.Tests;

/// <summary>The one listener of shown ads: each event's line, at its level, and only the acting events act.</summary>
public sealed class AdEventLogTests
{
    /// <summary>
    /// Appears in the reward lines as "extraInfo:a=1", key and value joined by an equals sign.
    /// </summary>
    private static readonly Dictionary<string, object> Extra = new() { ["a"] = 1 };

    /// <summary>
    /// Each row holds a label for the failure message, the event to raise, the full line expected
    /// and its level. The number given to ExpressAdInteractionListener comes back as the type in
    /// its lines, 1 for the banner and 0 for the feed. Double spaces in the lines count, as the
    /// match is exact. Two rows mark the border to events that act: an invalid reward, and a valid
    /// one from a play-again video, neither of which may post VideoAds.
    /// </summary>
    public static TheoryData<string, Action<AD>, string, LogLevel> Lines => new()
    {
        { "banner clicked", ad => ((IExpressAdInteractionListener)new AD.ExpressAdInteractionListener(ad, 1)).OnAdClicked(), "express OnAdClicked,type:1", LogLevel.Info },
        { "feed render error", ad => ((IExpressAdInteractionListener)new AD.ExpressAdInteractionListener(ad, 0)).OnAdViewRenderError(1, "x"), "express OnAdViewRenderError,type:0", LogLevel.Error },
        { "banner closed", ad => ((IExpressAdInteractionListener)new AD.ExpressAdInteractionListener(ad, 1)).OnAdClose(), "express OnAdClose,type:1", LogLevel.Info },
        { "download failed", ad => ((IAppDownloadListener)new AD.AppDownloadListener(ad)).OnDownloadFailed(1, 0, "f", "a"), "下载失败，点击下载区域重新下载", LogLevel.Error },
        { "download paused", ad => ((IAppDownloadListener)new AD.AppDownloadListener(ad)).OnDownloadPaused(1, 0, "f", "a"), "下载暂停，点击下载区域继续", LogLevel.Info },
        { "video skipped", ad => ((IRewardAdInteractionListener)new AD.RewardAdInteractionListener(ad)).OnVideoSkip(), "rewardVideoAd skip  on main thread: True", LogLevel.Info },
        { "video error", ad => ((IRewardAdInteractionListener)new AD.RewardAdInteractionListener(ad)).OnVideoError(), "rewardVideoAd error", LogLevel.Error },
        { "video verified", ad => ((IRewardAdInteractionListener)new AD.RewardAdInteractionListener(ad)).OnRewardVerify(true, 1, "金币", 0, ""), "rewardVideoAd verify:True amount:1 name:金币 on main thread: True", LogLevel.Info },
        { "reward not valid", ad => ((IRewardAdInteractionListener)new AD.RewardAdInteractionListener(ad)).OnRewardArrived(false, 0, Extra), "OnRewardArrived verify:False rewardType:0 extraInfo:a=1 on main thread: True", LogLevel.Info },
        { "again shown", ad => ((IRewardAdInteractionListener)new AD.RewardAgainAdInteractionListener(ad)).OnAdShow(), "again rewardVideoAd show  on main thread: True", LogLevel.Info },
        { "again error", ad => ((IRewardAdInteractionListener)new AD.RewardAgainAdInteractionListener(ad)).OnVideoError(), "again rewardVideoAd error  on main thread: True", LogLevel.Error },
        { "again closed", ad => ((IRewardAdInteractionListener)new AD.RewardAgainAdInteractionListener(ad)).OnAdClose(), "OnAdClose", LogLevel.Info },
        { "again rewarded", ad => ((IRewardAdInteractionListener)new AD.RewardAgainAdInteractionListener(ad)).OnRewardArrived(true, 0, Extra), "again OnRewardArrived verify:True rewardType:0 extraInfo:a=1 on main thread: True", LogLevel.Info },
        { "splash will show", ad => ((ISplashAdInteractionListener)new AD.SplashAdListener.SplashAdInteractionListener(ad, null, null)).OnAdWillShow(0), "splash Ad OnAdWillShow  on main thread: True", LogLevel.Info },
        { "download splash clicked", ad => ((ISplashAdInteractionListener)new AD.SplashAdListener.SplashAdInteractionListener(ad, null, null)).OnAdClicked(4), "splash Ad OnAdClicked type 4   on main thread: True", LogLevel.Info },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Each_event_that_only_logs_writes_its_line_and_announces_nothing(string what, Action<AD> act, string line, LogLevel level)
    {
        // Only rows at error level need this, and it must be done before the event is raised.
        if (level == LogLevel.Error) Literacy.Testing.ExpectedErrors.Allow(line);
        using var app = AdTestApp.Create();
        var rewards = new AdTestApp.Counter(UIModelNotificationCenter.VideoAds);
        var splashes = new AdTestApp.Counter(UIModelNotificationCenter.SplashAdFinish);
        // The event is raised on the test's own thread, which the app takes for its main thread;
        // that is why the expected lines end in "on main thread: True".
        act(AdTestApp.Ad);
        // Text and level must be met by the same entry, so the right line at the wrong level
        // fails.
        Assert.True(Log.Entries.Any(e => e.Message == line && e.Level == level), $"{what}: no {level} line '{line}'");
        Assert.Equal(0, rewards.Count);
        Assert.Equal(0, splashes.Count);
    }

    [Fact]
    public void A_valid_reward_is_announced_before_its_line_and_a_closed_splash_ends()
    {
        using var app = AdTestApp.Create();
        var rewards = new AdTestApp.Counter(UIModelNotificationCenter.VideoAds);
        var splashes = new AdTestApp.Counter(UIModelNotificationCenter.SplashAdFinish);
        // Stays at -1 if the handler never runs, which keeps that case apart from the 0 that is
        // expected.
        var loggedAtReward = -1;
        // Takes a count of the reward lines at the moment of the post. 0 means the reward was
        // announced before its line was written; with the order reversed it would be 1. The check
        // follows with no frame in between, so the handler must run within OnRewardArrived.
        UINotificationCenter.Instance().AddEventHandler(UIModelNotificationCenter.VideoAds,
            (_, _) => loggedAtReward = Log.Entries.Count(e => e.Message.StartsWith("OnRewardArrived", StringComparison.Ordinal)));
        ((IRewardAdInteractionListener)new AD.RewardAdInteractionListener(AdTestApp.Ad)).OnRewardArrived(true, 0, Extra);
        Assert.Equal(1, rewards.Count);
        Assert.Equal(0, loggedAtReward);
        ((ISplashAdInteractionListener)new AD.SplashAdListener.SplashAdInteractionListener(AdTestApp.Ad, null, null)).OnAdClose(2);
        // The close posts once by itself, with no click before it, and its argument 2 returns in
        // the logged line.
        Assert.Equal(1, splashes.Count);
        Assert.Contains(Log.Entries, e => e.Message == "OnAdClose tpye = 2");
    }
}
