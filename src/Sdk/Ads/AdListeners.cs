namespace Literacy.Sdk;

/// <summary>Loading of express (template) ads.</summary>
public interface IExpressAdListener
{
    void OnError(int code, string message);
    void OnExpressAdLoad(List<ExpressAd> ads);
}

/// <summary>Events of a shown express ad.</summary>
public interface IExpressAdInteractionListener
{
    void OnAdClicked();
    void OnAdShow();
    void OnAdViewRenderError(int code, string message);
    void OnAdViewRenderSucc(float width, float height);
    void OnAdClose();
}

/// <summary>The express ad's dislike menu.</summary>
public interface IExpressAdDislikeCallback
{
    void OnShow();
    void OnSelected(int position, string reason);
    void OnCancel();
}

/// <summary>App-download progress of a download-type ad.</summary>
public interface IAppDownloadListener
{
    void OnIdle();
    void OnDownloadActive(long totalBytes, long currentBytes, string fileName, string appName);
    void OnDownloadPaused(long totalBytes, long currentBytes, string fileName, string appName);
    void OnDownloadFailed(long totalBytes, long currentBytes, string fileName, string appName);
    void OnDownloadFinished(long totalBytes, string fileName, string appName);
    void OnInstalled(string fileName, string appName);
}

/// <summary>Loading of rewarded videos.</summary>
public interface IRewardVideoAdListener
{
    void OnError(int code, string message);
    void OnRewardVideoAdLoad(RewardVideoAd ad);
    void OnExpressRewardVideoAdLoad(RewardVideoAd ad);
    void OnRewardVideoCached();
    void OnRewardVideoCached(RewardVideoAd ad);
}

/// <summary>Playback of a rewarded video (and, set as the "again" listener, of a play-again video).</summary>
public interface IRewardAdInteractionListener
{
    void OnAdShow();
    void OnAdVideoBarClick();
    void OnAdClose();
    void OnVideoComplete();
    void OnVideoSkip();
    void OnVideoError();
    void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName, int errorCode, string errorMessage);
    void OnRewardArrived(bool isRewardValid, int rewardType, IReadOnlyDictionary<string, object> extraInfo);
}

/// <summary>The app's answer to whether a play-again video may be offered.</summary>
public sealed class PlayAgainAnswer
{
    public bool IsAgainAllowed { get; set; }
    public string RewardName { get; set; } = "";
    public string RewardCount { get; set; } = "";
}

/// <summary>Asked by the SDK when a rewarded video ends.</summary>
public interface IRewardPlayAgainController
{
    void GetPlayAgainCondition(int nextPlayAgainCount, Action<PlayAgainAnswer>? callback);
}

/// <summary>Loading and rendering of a splash.</summary>
public interface ISplashAdListener
{
    void OnSplashLoadFail(int code, string message);
    void OnSplashLoadSuccess();
    void OnSplashRenderSuccess(SplashAd ad);
    void OnSplashRenderFail(int code, string message);
}

/// <summary>Events of a shown splash. Close types: 1 skipped, 2 time over, 3 after a click.</summary>
public interface ISplashAdInteractionListener
{
    void OnAdClicked(int type);
    void OnAdWillShow(int type);
    void OnAdDidShow(int type);
    void OnAdClose(int type);
}
