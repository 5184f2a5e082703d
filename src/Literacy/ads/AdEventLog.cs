using System.Globalization;
using Literacy.Platform;
using Literacy.Sdk;

namespace Literacy;

/// <summary>
/// The one listener for the events of a shown ad: every event of an express ad, its dislike menu,
/// an app download, a rewarded video's playback and a splash is logged here in the service's words.
/// The few events that do more than log (a dislike, a reward, a video or splash closed, a splash
/// clicked) call a hook that the listener of each ad flow fills in.
/// </summary>
public abstract class AdEventLog :
    IExpressAdInteractionListener, IExpressAdDislikeCallback, IAppDownloadListener,
    IRewardAdInteractionListener, ISplashAdInteractionListener
{
    /// <param name="type">The express placement type the events come from (0 feed, 1 banner, 2 interstitial).</param>
    /// <param name="again">The events are those of a play-again rewarded video.</param>
    protected AdEventLog(int type = -1, bool again = false)
    {
        this.type = type;
        _again = again;
    }

    /// <summary>The express placement type (0 feed, 1 banner, 2 interstitial); −1 for other ads.</summary>
    public int type { get; }

    private readonly bool _again;

    private static string OnMain => $"on main thread: {AD.OnMain}";

    /// <summary>The user picked a dislike reason.</summary>
    protected virtual void DislikeSelected() { }

    /// <summary>The rewarded video was closed.</summary>
    protected virtual void VideoClosed() { }

    /// <summary>The rewarded video reported its reward (before the report is logged).</summary>
    protected virtual void RewardArrived(bool isRewardValid) { }

    /// <summary>The splash was clicked (after the click is logged).</summary>
    protected virtual void SplashClicked(int clickType) { }

    /// <summary>The splash was closed (before the close is logged).</summary>
    protected virtual void SplashClosed() { }

    // ---- express ad ----
    void IExpressAdInteractionListener.OnAdClicked() => Log.Info("express OnAdClicked,type:" + type);
    void IExpressAdInteractionListener.OnAdShow() => Log.Info("express OnAdShow,type:" + type);
    void IExpressAdInteractionListener.OnAdViewRenderError(int code, string message) => Log.Error("express OnAdViewRenderError,type:" + type);
    void IExpressAdInteractionListener.OnAdViewRenderSucc(float width, float height) => Log.Info("express OnAdViewRenderSucc,type:" + type);
    void IExpressAdInteractionListener.OnAdClose() => Log.Info("express OnAdClose,type:" + type);

    void IExpressAdDislikeCallback.OnShow() { }
    void IExpressAdDislikeCallback.OnCancel() => Log.Info("express dislike OnCancel");

    void IExpressAdDislikeCallback.OnSelected(int position, string reason)
    {
        Log.Info("express dislike OnSelected:" + reason);
        DislikeSelected();
    }

    // ---- app download ----
    void IAppDownloadListener.OnIdle() { }
    void IAppDownloadListener.OnDownloadActive(long totalBytes, long currentBytes, string fileName, string appName) => Log.Info("下载中，点击下载区域暂停");
    void IAppDownloadListener.OnDownloadPaused(long totalBytes, long currentBytes, string fileName, string appName) => Log.Info("下载暂停，点击下载区域继续");
    void IAppDownloadListener.OnDownloadFailed(long totalBytes, long currentBytes, string fileName, string appName) => Log.Error("下载失败，点击下载区域重新下载");
    void IAppDownloadListener.OnDownloadFinished(long totalBytes, string fileName, string appName) => Log.Info("下载完成，点击下载区域重新下载");
    void IAppDownloadListener.OnInstalled(string fileName, string appName) => Log.Info("安装完成，点击下载区域打开");

    // ---- rewarded video playback (a play-again video's lines begin with "again") ----
    void IRewardAdInteractionListener.OnAdShow() => Log.Info(_again ? $"again rewardVideoAd show  {OnMain}" : "rewardVideoAd show");
    void IRewardAdInteractionListener.OnAdVideoBarClick() => Log.Info(_again ? $"again rewardVideoAd bar click  {OnMain}" : "rewardVideoAd bar click");

    void IRewardAdInteractionListener.OnAdClose()
    {
        Log.Info(_again ? "OnAdClose" : "rewardVideoAd close");
        VideoClosed();
    }

    void IRewardAdInteractionListener.OnVideoComplete() => Log.Info(_again ? $"again rewardVideoAd complete  {OnMain}" : "rewardVideoAd complete");
    void IRewardAdInteractionListener.OnVideoSkip() => Log.Info($"{Again}rewardVideoAd skip  {OnMain}");
    void IRewardAdInteractionListener.OnVideoError() => Log.Error(_again ? $"again rewardVideoAd error  {OnMain}" : "rewardVideoAd error");

    void IRewardAdInteractionListener.OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName, int errorCode, string errorMessage) =>
        Log.Info($"{Again}rewardVideoAd verify:" + rewardVerify + " amount:" + rewardAmount + " name:" + rewardName + $" {OnMain}");

    void IRewardAdInteractionListener.OnRewardArrived(bool isRewardValid, int rewardType, IReadOnlyDictionary<string, object> extraInfo)
    {
        RewardArrived(isRewardValid);
        Log.Info($"{Again}OnRewardArrived verify:" + isRewardValid + " rewardType:" + rewardType + " extraInfo:" + Describe(extraInfo) + $" {OnMain}");
    }

    private string Again => _again ? "again " : "";

    private static string Describe(IReadOnlyDictionary<string, object> info) =>
        string.Join(",", info.Select(kv => kv.Key + "=" + kv.Value));

    // ---- splash ----
    void ISplashAdInteractionListener.OnAdClicked(int type)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "splash Ad OnAdClicked type {0}   on main thread: {1}", type, AD.OnMain));
        SplashClicked(type);
    }

    void ISplashAdInteractionListener.OnAdWillShow(int type) => Log.Info($"splash Ad OnAdWillShow  {OnMain}");
    void ISplashAdInteractionListener.OnAdDidShow(int type) => Log.Info($"splash Ad OnAdDidShow  {OnMain}");

    void ISplashAdInteractionListener.OnAdClose(int type)
    {
        SplashClosed();
        Log.Info("OnAdClose tpye = " + type);
    }
}
