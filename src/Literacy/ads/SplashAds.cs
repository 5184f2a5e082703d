using Literacy.Platform;
using Literacy.Sdk;

namespace Literacy;

/// <summary>
/// The splash at start-up: described at the screen's size in density-independent pixels, put on
/// screen by the SDK's Android splash manager once rendered, and ended (SplashAdFinish) when it is
/// closed, clicked (unless it is a download ad), fails, or cannot be shown, so start-up always goes on.
/// </summary>
public sealed class SplashAds(AD service)
{
    // the rendered splash
    private SplashAd? splashAd;
    private int mSplashExpressWidthDp;
    private int mSplashExpressHeightDp;

    public SplashAd? SplashAd => splashAd;
    public int WidthDp => mSplashExpressWidthDp;
    public int HeightDp => mSplashExpressHeightDp;

    public void Load()
    {
        if (!service.HasConsent)
        {
            Log.Info("No splash: the privacy policy has not been agreed to yet");
            service.ShowUIAll();
            return;
        }
        InitScreenSize();
        var slot = new AdSlot
        {
            CodeId = AppConfig.Current.AdSplashSlotId,
            ExpressWidth = mSplashExpressWidthDp,
            ExpressHeight = mSplashExpressHeightDp,
            ImageWidth = service.Engine.ScreenWidth,
            ImageHeight = service.Engine.ScreenHeight,
        };
        var loader = service.AdNative;
        var act = service.GetActivity();
        var manager = service.GetSplashAdManager();
        loader.LoadSplashAd(slot, new AD.SplashAdListener(service, act, manager), AD.SPLASH_TIME_OUT, AD.callbackOnMainThread);
    }

    /// <summary>The screen in density-independent pixels, from the activity's display density.</summary>
    public void InitScreenSize()
    {
        var density = 1f;
        try
        {
            var metrics = service.GetActivity()?.Call<JavaObject>("getResources")?.Call<JavaObject>("getDisplayMetrics");
            if (metrics != null) density = metrics.Get<float>("density");
        }
        catch (JavaException ex)
        {
            Log.Error("Display density unavailable: " + ex.Message);
        }
        if (density <= 0) density = 1f;
        mSplashExpressWidthDp = (int)(service.Engine.ScreenWidth / density + 0.5f);
        mSplashExpressHeightDp = (int)(service.Engine.ScreenHeight / density + 0.5f);
    }

    /// <summary>A splash that failed or could not be rendered is over.</summary>
    internal void Failed()
    {
        splashAd = null;
        service.ShowUIAll();
    }

    internal void Rendered(SplashAd ad, JavaObject? activity, JavaObject? splashAdManager)
    {
        splashAd = ad;
        ad.SetSplashInteractionListener(new AD.SplashAdListener.SplashAdInteractionListener(service, activity, splashAdManager), AD.callbackOnMainThread);
        if (ad.GetInteractionType() == AD.SplashAdListener.INTERACTION_TYPE_DOWNLOAD)
        {
            Log.Info("splash is download type ");
            ad.SetDownloadListener(new AD.AppDownloadListener(service), AD.callbackOnMainThread);
        }
        if (splashAdManager == null || activity == null)
        {
            // nothing can put the splash on screen, so it must not hold start-up up
            Log.Error("The splash cannot be shown (no splash manager or activity); going on");
            service.DestorySplash();
            return;
        }
        try
        {
            AD.CallJavaMethod(splashAdManager, "showSplashAd", "(Landroid/content/Context;Landroid/view/View;)V", activity, ad.NativeObject);
        }
        catch (Exception ex) when (ex is JavaException or ArgumentException)
        {
            Log.Error("showSplashAd failed: " + ex.Message);
            service.DestorySplash();
        }
    }
}

public sealed partial class AD
{
    public sealed class SplashAdListener(AD example, JavaObject? activity, JavaObject? splashAdManager) : ISplashAdListener
    {
        public const int INTERACTION_TYPE_DOWNLOAD = 4;
        public AD example { get; } = example;
        public JavaObject? activity { get; } = activity;
        public JavaObject? splashAdManager { get; } = splashAdManager;

        public void OnSplashLoadFail(int code, string message)
        {
            Log.Info("splash load OnSplashLoadFail:" + code + ":" + message + $" on main thread: {OnMain}");
            example.Splash.Failed();
        }

        public void OnSplashLoadSuccess() => Log.Info("OnSplashLoadSuccess");

        public void OnSplashRenderSuccess(SplashAd ad)
        {
            Log.Info("OnSplashRenderSuccess");
            Log.Info($"splash load OnRenderSuccess:  on main thread: {OnMain}");
            example.Splash.Rendered(ad, activity, splashAdManager);
        }

        public void OnSplashRenderFail(int code, string message)
        {
            Log.Info("OnRenderFailed");
            // a splash that cannot be rendered is over: start-up waits for this to go on
            example.Splash.Failed();
        }

        public sealed class SplashAdInteractionListener(AD example, JavaObject? activity, JavaObject? splashAdManager) : AdEventLog
        {
            public AD example { get; } = example;
            public JavaObject? activity { get; } = activity;
            public JavaObject? splashAdManager { get; } = splashAdManager;

            protected override void SplashClicked(int clickType)
            {
                if (clickType != INTERACTION_TYPE_DOWNLOAD) example.DestorySplash();
            }

            protected override void SplashClosed() => example.DestorySplash();
        }
    }
}
