using Literacy.Platform;
using Literacy.Sdk;

namespace Literacy;

/// <summary>
/// The main scene's banner: loaded when the scene starts, shown on the first frame after it has
/// loaded (once per load, its content rotating every 30 s), and removed with every other ad when
/// the user dislikes it. A held banner refuses new loads.
/// </summary>
public sealed class BannerAds(AD service)
{
    /// <summary>The banner's height in density-independent pixels: a 5.5 : 1 strip 300 wide.</summary>
    public const float Height = 54.545456f;

    // the loaded express ads of the three placement types (0 feed, 1 banner, 2 interstitial); only the banner is asked for
    private ExpressAd? mExpressFeedad;
    private ExpressAd? mExpressBannerAd;
    private ExpressAd? mExpressInterstitialAd;
    // the held banner has been handed to the SDK for display
    private bool isShowAd;

    public bool HasBanner => mExpressBannerAd != null;
    public bool IsShown => isShowAd;

    // Banner events that are not failures are logged as information, so the error log holds only what went wrong.
    public void Load()
    {
        if (mExpressBannerAd != null) return;
        if (!service.HasConsent)
        {
            Log.Info("No banner: the privacy policy has not been agreed to yet");
            return;
        }
        var slot = new AdSlot
        {
            CodeId = AppConfig.Current.AdBannerSlotId,
            ExpressWidth = 300,
            ExpressHeight = Height,
            SupportDeepLink = true,
            ImageWidth = 303,
            ImageHeight = 1080,
            AdCount = 1,
            Orientation = AdOrientation.Vertical,
        };
        Log.Info("SetExpressViewAcceptedSize:" + (service.Engine.ScreenWidth / 600f * 90));
        service.AdNative.LoadExpressBannerAd(slot, new AD.ExpressAdListener(service, 1), AD.callbackOnMainThread);
    }

    /// <summary>Run every frame: a held banner not shown yet is shown.</summary>
    public void Show()
    {
        if (mExpressBannerAd == null || isShowAd) return;
        isShowAd = true;
        mExpressBannerAd.SetSlideIntervalTime(30000);
        mExpressBannerAd.ShowExpressBanner(service.GetActivity(), new AD.ExpressAdInteractionListener(service, 1), new AD.ExpressAdDislikeCallback(service, 1), AD.callbackOnMainThread);
    }

    /// <summary>The first of the loaded ads is kept by its placement type.</summary>
    public void Loaded(int type, List<ExpressAd> ads)
    {
        if (ads.Count == 0) return;
        var ad = ads[0];
        switch (type)
        {
            case 1: mExpressBannerAd = ad; break;
            case 2: mExpressInterstitialAd = ad; break;
            case 0:
                mExpressFeedad = ad;
                ad.SetExpressInteractionListener(new AD.ExpressAdInteractionListener(service, 0), AD.callbackOnMainThread);
                break;
        }
    }

    /// <summary>A dislike of a held banner (or feed ad) removes every ad.</summary>
    public void Disliked(int type)
    {
        if (type == 1 && mExpressBannerAd != null) service.DisposeAds();
        else if (type == 0 && mExpressFeedad != null) service.DisposeAds();
    }

    /// <summary>Destroys and drops every held express ad.</summary>
    public void Dispose()
    {
        isShowAd = false;
        mExpressFeedad?.Destroy();
        mExpressFeedad = null;
        mExpressBannerAd?.Destroy();
        mExpressBannerAd = null;
        mExpressInterstitialAd?.Destroy();
        mExpressInterstitialAd = null;
    }
}

public sealed partial class AD
{
    public sealed class ExpressAdListener(AD example, int type) : IExpressAdListener
    {
        public AD example { get; } = example;
        public int type { get; } = type;

        public void OnError(int code, string message) => Log.Error("onExpressAdError: " + message);

        public void OnExpressAdLoad(List<ExpressAd> ads)
        {
            Log.Info("OnExpressAdLoad");
            example.Banner.Loaded(type, ads);
        }
    }

    public sealed class ExpressAdInteractionListener(AD example, int type) : AdEventLog(type)
    {
        public AD example { get; } = example;
    }

    public sealed class ExpressAdDislikeCallback(AD example, int type) : AdEventLog(type)
    {
        public AD example { get; } = example;

        protected override void DislikeSelected() => example.Banner.Disliked(type);
    }
}
