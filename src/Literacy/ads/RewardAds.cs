using Literacy.Platform;
using Literacy.Sdk;

namespace Literacy;

/// <summary>
/// The rewarded video of the lesson lock: loaded on request, shown once cached and dropped at
/// once, and a valid reward announced as VideoAds. One load at a time; a load the SDK never
/// answers fails after <see cref="AD.RewardLoadTimeoutSeconds"/>, and its late answer is dropped.
/// </summary>
public sealed class RewardAds(AD service)
{
    // the loaded video that has not been shown yet
    private RewardVideoAd? rewardAd;
    // a video asked for and not yet arrived: a second tap must not start a second load
    private bool mRewardLoading;
    // each load is numbered, so the answer to one that timed out is recognised and dropped
    private int mRewardLoad;

    public bool HasVideo => rewardAd != null;
    public bool IsLoading => mRewardLoading;

    /// <summary>The message of the last failed load, until the next load.</summary>
    public string? LastError { get; private set; }

    public void Load()
    {
        if (rewardAd != null)
        {
            Log.Error("广告已经加载");
            return;
        }
        if (mRewardLoading)
        {
            Log.Info("A rewarded video is already loading; not asking for another");
            return;
        }
        mRewardLoading = true;
        LastError = null;
        if (!service.HasConsent)
        {
            // the SDK does not run before consent: the video fails as an unavailable one would,
            // in the next frame, so the panel says so as it does for any failed load
            Log.Info("No rewarded video: the privacy policy has not been agreed to yet");
            var load = ++mRewardLoad;
            service.Engine.Post(() => { if (load == mRewardLoad) EndLoad("no rewarded video before consent"); });
            return;
        }
        var slot = new AdSlot
        {
            CodeId = AppConfig.Current.AdRewardSlotId,
            SupportDeepLink = true,
            ImageWidth = 1920,
            ImageHeight = 1080,
            UserId = Define.GetUserId(),
            MediaExtra = "media_extra",
            Orientation = AdOrientation.Vertical,
        };
        var listener = new AD.RewardVideoAdListener(service) { load = ++mRewardLoad };
        service.Invoke(nameof(AD.RewardLoadTimedOut), AD.RewardLoadTimeoutSeconds);
        service.AdNative.LoadRewardVideoAd(slot, listener, AD.callbackOnMainThread);
    }

    /// <summary>The second load, which no screen asks for: another slot shape, a fixed user, the video kept after it is shown.</summary>
    public void LoadExpress()
    {
        if (rewardAd != null)
        {
            Log.Error("广告已经加载");
            return;
        }
        var slot = new AdSlot
        {
            CodeId = AppConfig.Current.AdRewardSlotId,
            SupportDeepLink = true,
            ImageWidth = 1080,
            ImageHeight = 1920,
            UserId = "user123",
            Orientation = AdOrientation.Horizontal,
        };
        service.AdNative.LoadRewardVideoAd(slot, new AD.RewardVideoAdListener(service), AD.callbackOnMainThread);
    }

    // An SDK that never answers must not leave the lock button waiting for good.
    public void TimedOut()
    {
        if (!mRewardLoading) return;
        mRewardLoad++; // its answer, should it still come, is dropped
        Log.Error($"OnRewardError: no answer from the ad SDK within {AD.RewardLoadTimeoutSeconds:0} s");
        EndLoad("timed out");
    }

    private void EndLoad(string? error)
    {
        service.CancelInvoke(nameof(AD.RewardLoadTimedOut));
        mRewardLoading = false;
        LastError = error;
    }

    // whether an answer belongs to the load still awaited (an unnumbered one always does)
    private bool IsCurrent(int load)
    {
        if (load == 0 || load == mRewardLoad) return true;
        Log.Info("A rewarded video arrived after its load had timed out; dropped");
        return false;
    }

    /// <summary>Shows the held video; dropped unless keep, so it cannot be shown twice.</summary>
    public void Show(bool keep = false)
    {
        if (rewardAd == null)
        {
            Log.Error("请先加载广告");
            return;
        }
        rewardAd.ShowRewardVideoAd();
        if (!keep) rewardAd = null;
    }

    public void Drop() => rewardAd = null;

    internal void Failed(int load, string message)
    {
        if (!IsCurrent(load)) return;
        EndLoad(message);
        Log.Error("OnRewardError: " + message);
    }

    internal void Loaded(int load, RewardVideoAd ad)
    {
        if (!IsCurrent(load)) return;
        EndLoad(null);
        var info = ad.GetMediaExtraInfo();
        Log.Info("OnRewardVideoAdLoad info:  expireTimestamp=" + info.GetValueOrDefault("expireTimestamp") + ",materialMetaIsFromPreload=" + info.GetValueOrDefault("materialMetaIsFromPreload"));
        Log.Info($"OnRewardVideoAdLoad on main thread: {AD.OnMain}");
        ad.SetRewardAdInteractionListener(new AD.RewardAdInteractionListener(service), AD.callbackOnMainThread);
        ad.SetAgainRewardAdInteractionListener(new AD.RewardAgainAdInteractionListener(service), AD.callbackOnMainThread);
        ad.SetDownloadListener(new AD.AppDownloadListener(service), AD.callbackOnMainThread);
        ad.SetRewardPlayAgainController(new AD.RewardAdPlayAgainController());
        rewardAd = ad;
    }

    internal void Cached(int load)
    {
        if (IsCurrent(load)) Show();
    }
}

public sealed partial class AD
{
    public sealed class RewardVideoAdListener(AD example) : IRewardVideoAdListener
    {
        public AD example { get; } = example;
        /// <summary>The number of the load this listener answers (0: not numbered).</summary>
        public int load { get; init; }

        public void OnError(int code, string message) => example.Reward.Failed(load, message);
        public void OnRewardVideoAdLoad(RewardVideoAd ad) => example.Reward.Loaded(load, ad);
        public void OnExpressRewardVideoAdLoad(RewardVideoAd ad) { }
        public void OnRewardVideoCached() => example.Reward.Cached(load);
        public void OnRewardVideoCached(RewardVideoAd ad) => Log.Info($"OnRewardVideoCached RewardVideoAd ad on main thread: {OnMain}");
    }

    public sealed class RewardAdInteractionListener(AD example) : AdEventLog
    {
        public AD example { get; } = example;

        protected override void VideoClosed() => example.Reward.Drop();

        protected override void RewardArrived(bool isRewardValid)
        {
            if (isRewardValid) UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.VideoAds);
        }
    }

    /// <summary>A play-again video: every event only logs, and its reward unlocks nothing.</summary>
    public sealed class RewardAgainAdInteractionListener(AD example) : AdEventLog(again: true)
    {
        public AD example { get; } = example;
    }

    public sealed class RewardAdPlayAgainController : IRewardPlayAgainController
    {
        public void GetPlayAgainCondition(int nextPlayAgainCount, Action<PlayAgainAnswer>? callback)
        {
            var answer = new PlayAgainAnswer
            {
                IsAgainAllowed = true,
                RewardName = "金币",
                RewardCount = nextPlayAgainCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "个",
            };
            callback?.Invoke(answer);
        }
    }
}
