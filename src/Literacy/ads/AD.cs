using Literacy.Platform;
using Literacy.Sdk;

namespace Literacy;

/// <summary>
/// The app's one advertising service over the ad SDK: the splash at start-up, the banner of the main
/// scene and the rewarded video of the lesson lock. It announces its results as AdSdkFinish,
/// SplashAdFinish and VideoAds, and logs every SDK event. It lives on a node kept across scenes.
/// </summary>
public sealed class AD : Component
{
    /// <summary>The current run's service.</summary>
    public static AD? Instance => AppRun.Current?.Ad;

    /// <summary>The main thread's ID, recorded when the current run's service starts.</summary>
    public static int mainThreadId => AppRun.Current?.AdMainThreadId ?? 0;

    /// <summary>Asks the SDK to deliver its callbacks on the main thread (true).</summary>
    public static bool callbackOnMainThread
    {
        get => AppRun.Current?.AdCallbackOnMainThread ?? true;
        set => AppRun.Required.AdCallbackOnMainThread = value;
    }
    public const int SPLASH_TIME_OUT = 3000;

    private AdNative? adNative;
    private JavaObject? activity;
    private ExpressAd? mExpressFeedad;
    private ExpressAd? mExpressBannerAd;
    private ExpressAd? mExpressInterstitialAd;
    private RewardVideoAd? rewardAd;
    private bool isShowAd;
    private SplashAd? splashAd;
    private JavaObject? mSplashAdManager;
    private int mSplashExpressWidthDp;
    private int mSplashExpressHeightDp;
    public bool isFirstOpen;

    // A rewarded video asked for and not yet arrived: a second tap must not start a second load.
    private bool mRewardLoading;
    // Each load is numbered, so the answer to one that timed out is recognised and dropped.
    private int mRewardLoad;

    /// <summary>How long a rewarded video may take to arrive before the load counts as failed.</summary>
    public const float RewardLoadTimeoutSeconds = 15f;

    private static readonly HouseAd[] HouseAds =
    [
        new("Zorvik 识字", "和小动物一起，每天认几个字", "字"),
        new("跟着笔顺写一写", "一笔一画，小手越写越稳", "笔"),
        new("气球复习游戏", "点一点气球，认过的字再见面", "★"),
    ];

    private static readonly string[] ClipWords = ["天", "地", "人", "山", "水", "日"];

    /// <summary>The SDK this service wraps (made with the service).</summary>
    public AdSdk Sdk { get; private set; } = null!;

    public AdNative AdNative => adNative ??= Sdk.CreateAdNative();

    /// <summary>A rewarded video is on its way (asked for, not yet loaded or failed).</summary>
    public bool IsRewardLoading => mRewardLoading;

    /// <summary>The message of the last failed rewarded-video load, until the next load.</summary>
    public string? LastRewardError { get; private set; }

    public bool HasBanner => mExpressBannerAd != null;
    public bool HasRewardAd => rewardAd != null;
    public bool IsBannerShown => isShowAd;
    public SplashAd? SplashAd => splashAd;
    public int SplashExpressWidthDp => mSplashExpressWidthDp;
    public int SplashExpressHeightDp => mSplashExpressHeightDp;

    private static bool OnMain => Environment.CurrentManagedThreadId == mainThreadId;

    protected override void Awake()
    {
        Owner.KeepAlive = true;
        var run = AppRun.Of(Engine);
        run.Ad = this;
        run.AdMainThreadId = Environment.CurrentManagedThreadId;
        Sdk = AdSdk.Create(Engine, BuildSdkConfig(AppConfig.Current));
    }

    protected override void OnDestroy()
    {
        var run = AppRun.Of(Engine);
        if (run.Ad == this) run.Ad = null;
        Sdk.DestroyViews();
    }

    /// <summary>The SDK's settings: the account from the app settings, the house ads, and any behaviour overrides.</summary>
    internal static AdSdkConfig BuildSdkConfig(AppConfig config)
    {
        var sdk = new AdSdkConfig
        {
            AppId = config.AdAppId,
            AppName = config.AppName,
            HouseAds = HouseAds.ToList(),
            ClipWords = ClipWords.ToList(),
        };
        sdk.Apply(config.Values);
        return sdk;
    }

    /// <summary>
    /// The service, made on a kept-alive node when none runs yet. The start-up screen starts the
    /// SDK after consent; a service first made elsewhere (the main scene opened directly, as the
    /// QA options do) starts it itself when asked to.
    /// </summary>
    public static AD Ensure(Engine engine, bool startSdk = false)
    {
        if (AppRun.Of(engine).Ad is { IsDestroyed: false } running) return running;
        var host = new SceneObject(engine, "AD") { KeepAlive = true };
        var ad = host.AddComponent<AD>();
        if (startSdk) ad.InitAdSdk();
        return ad;
    }

    protected override void Update() => ShowExpressBannerAd();

    // ---------- SDK start ----------

    /// <summary>Whether the parent has agreed, so the SDK may run: nothing of it starts or shows before.</summary>
    public bool HasConsent => LoadScene.ConsentGiven(LoadScene.FamilySettings(Engine));

    public void InitAdSdk()
    {
        if (!HasConsent)
        {
            Log.Info("The ad SDK is not started: the privacy policy has not been agreed to yet");
            return;
        }
        Sdk.Start(callbackmethod);
    }

    /// <summary>The SDK's start callback, possibly on another thread: log and announce, nothing else.</summary>
    public static void callbackmethod(bool success, string message)
    {
        Log.Info($"AdSdk start success: {success} message: {message}");
        UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.AdSdkFinish);
    }

    public void ShowUIAll() => UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.SplashAdFinish);

    // ---------- banner ----------

    // Banner events that are not failures are logged as information, so the error log holds only what went wrong.
    public void LoadExpressBannerAd()
    {
        if (mExpressBannerAd != null) return;
        if (!HasConsent)
        {
            Log.Info("No banner: the privacy policy has not been agreed to yet");
            return;
        }
        var slot = new AdSlot
        {
            CodeId = AppConfig.Current.AdBannerSlotId,
            ExpressWidth = 300,
            ExpressHeight = GetBannerHeight(),
            SupportDeepLink = true,
            ImageWidth = 303,
            ImageHeight = 1080,
            AdCount = 1,
            Orientation = AdOrientation.Vertical,
        };
        Log.Info("SetExpressViewAcceptedSize:" + (Engine.ScreenWidth / 600f * 90));
        AdNative.LoadExpressBannerAd(slot, new ExpressAdListener(this, 1), callbackOnMainThread);
    }

    public float GetBannerHeight() => 54.545456f;

    public void ShowExpressBannerAd()
    {
        if (mExpressBannerAd == null || isShowAd) return;
        isShowAd = true;
        mExpressBannerAd.SetSlideIntervalTime(30000);
        mExpressBannerAd.ShowExpressBanner(GetActivity(), new ExpressAdInteractionListener(this, 1), new ExpressAdDislikeCallback(this, 1), callbackOnMainThread);
    }

    public void DisposeAds()
    {
        isShowAd = false;
        rewardAd = null;
        mExpressFeedad?.Destroy();
        mExpressFeedad = null;
        mExpressBannerAd?.Destroy();
        mExpressBannerAd = null;
        mExpressInterstitialAd?.Destroy();
        mExpressInterstitialAd = null;
    }

    // ---------- rewarded video ----------

    public void LoadRewardAd()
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
        LastRewardError = null;
        if (!HasConsent)
        {
            // the SDK does not run before consent: the video fails as an unavailable one would,
            // in the next frame, so the panel says so as it does for any failed load
            Log.Info("No rewarded video: the privacy policy has not been agreed to yet");
            var load = ++mRewardLoad;
            Engine.Post(() => { if (load == mRewardLoad) EndRewardLoad("no rewarded video before consent"); });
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
        var listener = new RewardVideoAdListener(this) { load = ++mRewardLoad };
        Invoke(nameof(RewardLoadTimedOut), RewardLoadTimeoutSeconds);
        AdNative.LoadRewardVideoAd(slot, listener, callbackOnMainThread);
    }

    // An SDK that never answers must not leave the lock button waiting for good.
    public void RewardLoadTimedOut()
    {
        if (!mRewardLoading) return;
        mRewardLoad++; // its answer, should it still come, is dropped
        Log.Error($"OnRewardError: no answer from the ad SDK within {RewardLoadTimeoutSeconds:0} s");
        EndRewardLoad("timed out");
    }

    private void EndRewardLoad(string? error)
    {
        CancelInvoke(nameof(RewardLoadTimedOut));
        mRewardLoading = false;
        LastRewardError = error;
    }

    private bool IsCurrentLoad(RewardVideoAdListener listener)
    {
        if (listener.load == 0 || listener.load == mRewardLoad) return true;
        Log.Info("A rewarded video arrived after its load had timed out; dropped");
        return false;
    }

    public void ShowRewardAd()
    {
        if (rewardAd == null)
        {
            Log.Error("请先加载广告");
            return;
        }
        rewardAd.ShowRewardVideoAd();
        rewardAd = null;
    }

    public void LoadExpressRewardAd()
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
        AdNative.LoadRewardVideoAd(slot, new RewardVideoAdListener(this), callbackOnMainThread);
    }

    public void ShowExpressRewardAd()
    {
        if (rewardAd == null)
        {
            Log.Error("请先加载广告");
            return;
        }
        rewardAd.ShowRewardVideoAd();
    }

    // ---------- splash ----------

    public void LoadSplashAd()
    {
        if (!HasConsent)
        {
            Log.Info("No splash: the privacy policy has not been agreed to yet");
            ShowUIAll();
            return;
        }
        InitScreenSize();
        var slot = new AdSlot
        {
            CodeId = AppConfig.Current.AdSplashSlotId,
            ExpressWidth = mSplashExpressWidthDp,
            ExpressHeight = mSplashExpressHeightDp,
            ImageWidth = Engine.ScreenWidth,
            ImageHeight = Engine.ScreenHeight,
        };
        var loader = AdNative;
        var act = GetActivity();
        var manager = GetSplashAdManager();
        loader.LoadSplashAd(slot, new SplashAdListener(this, act, manager), SPLASH_TIME_OUT, callbackOnMainThread);
    }

    public void InitScreenSize()
    {
        var density = 1f;
        try
        {
            var metrics = GetActivity()?.Call<JavaObject>("getResources")?.Call<JavaObject>("getDisplayMetrics");
            if (metrics != null) density = metrics.Get<float>("density");
        }
        catch (JavaException ex)
        {
            Log.Error("Display density unavailable: " + ex.Message);
        }
        if (density <= 0) density = 1f;
        mSplashExpressWidthDp = (int)(Engine.ScreenWidth / density + 0.5f);
        mSplashExpressHeightDp = (int)(Engine.ScreenHeight / density + 0.5f);
    }

    public void DestorySplash()
    {
        ShowUIAll();
        Log.Info($"Destory Splash  on main thread: {OnMain}");
        if (mSplashAdManager != null && activity != null)
        {
            try { CallJavaMethod(mSplashAdManager, "destorySplashView", "(Landroid/content/Context;)V", activity); }
            catch (JavaException ex) { Log.Error("destorySplashView failed: " + ex.Message); }
        }
    }

    // ---------- Android ----------

    public JavaObject? GetActivity()
    {
        if (activity != null) return activity;
        try
        {
            activity = new JavaClass(Engine, AndroidBridge.PlayerClassName).GetStatic<JavaObject>("currentActivity");
        }
        catch (JavaException ex)
        {
            Log.Error("No Android activity: " + ex.Message);
        }
        return activity;
    }

    public JavaObject? GetSplashAdManager()
    {
        if (mSplashAdManager != null) return mSplashAdManager;
        try
        {
            mSplashAdManager = new JavaClass(Engine, AdSdk.SplashManagerClass).CallStatic<JavaObject>("getSplashAdManager");
        }
        catch (JavaException ex)
        {
            Log.Error("No splash manager: " + ex.Message);
        }
        return mSplashAdManager;
    }

    /// <summary>
    /// Calls a method with no result by name and JNI signature; the converted arguments are
    /// released whether or not the call throws (the error is passed on).
    /// </summary>
    public static void CallJavaMethod(JavaObject javaObject, string methodName, string signature, params object?[] args)
    {
        var method = javaObject.GetMethodId(methodName, signature);
        using var native = javaObject.Class.Bridge.ConvertArguments(args);
        javaObject.CallVoidMethod(method, native);
    }

    // ---------- listeners ----------

    public sealed class ExpressAdListener(AD example, int type) : IExpressAdListener
    {
        public readonly AD example = example;
        public readonly int type = type;

        public void OnError(int code, string message) => Log.Error("onExpressAdError: " + message);

        public void OnExpressAdLoad(List<ExpressAd> ads)
        {
            Log.Info("OnExpressAdLoad");
            if (ads.Count == 0) return;
            var ad = ads[0];
            switch (type)
            {
                case 1: example.mExpressBannerAd = ad; break;
                case 2: example.mExpressInterstitialAd = ad; break;
                case 0:
                    example.mExpressFeedad = ad;
                    ad.SetExpressInteractionListener(new ExpressAdInteractionListener(example, 0), callbackOnMainThread);
                    break;
            }
        }
    }

    public sealed class ExpressAdInteractionListener(AD example, int type) : IExpressAdInteractionListener
    {
        public readonly AD example = example;
        public readonly int type = type;

        public void OnAdClicked() => Log.Info("express OnAdClicked,type:" + type);
        public void OnAdShow() => Log.Info("express OnAdShow,type:" + type);
        public void OnAdViewRenderError(int code, string message) => Log.Error("express OnAdViewRenderError,type:" + type);
        public void OnAdViewRenderSucc(float width, float height) => Log.Info("express OnAdViewRenderSucc,type:" + type);
        public void OnAdClose() => Log.Info("express OnAdClose,type:" + type);
    }

    public sealed class ExpressAdDislikeCallback(AD example, int type) : IExpressAdDislikeCallback
    {
        public readonly AD example = example;
        public readonly int type = type;

        public void OnShow() { }

        public void OnCancel() => Log.Info("express dislike OnCancel");

        public void OnSelected(int position, string reason)
        {
            Log.Info("express dislike OnSelected:" + reason);
            if (type == 1 && example.mExpressBannerAd != null) example.DisposeAds();
            else if (type == 0 && example.mExpressFeedad != null) example.DisposeAds();
        }
    }

    public sealed class AppDownloadListener(AD example) : IAppDownloadListener
    {
        public readonly AD example = example;

        public void OnIdle() { }
        public void OnDownloadActive(long totalBytes, long currentBytes, string fileName, string appName) => Log.Info("下载中，点击下载区域暂停");
        public void OnDownloadPaused(long totalBytes, long currentBytes, string fileName, string appName) => Log.Info("下载暂停，点击下载区域继续");
        public void OnDownloadFailed(long totalBytes, long currentBytes, string fileName, string appName) => Log.Error("下载失败，点击下载区域重新下载");
        public void OnDownloadFinished(long totalBytes, string fileName, string appName) => Log.Info("下载完成，点击下载区域重新下载");
        public void OnInstalled(string fileName, string appName) => Log.Info("安装完成，点击下载区域打开");
    }

    public sealed class RewardVideoAdListener(AD example) : IRewardVideoAdListener
    {
        public readonly AD example = example;
        /// <summary>The number of the load this listener answers (0: not numbered).</summary>
        public int load;

        public void OnError(int code, string message)
        {
            if (!example.IsCurrentLoad(this)) return;
            example.EndRewardLoad(message);
            Log.Error("OnRewardError: " + message);
        }

        public void OnRewardVideoAdLoad(RewardVideoAd ad)
        {
            if (!example.IsCurrentLoad(this)) return;
            example.EndRewardLoad(null);
            var info = ad.GetMediaExtraInfo();
            Log.Info("OnRewardVideoAdLoad info:  expireTimestamp=" + info.GetValueOrDefault("expireTimestamp") + ",materialMetaIsFromPreload=" + info.GetValueOrDefault("materialMetaIsFromPreload"));
            Log.Info($"OnRewardVideoAdLoad on main thread: {OnMain}");
            ad.SetRewardAdInteractionListener(new RewardAdInteractionListener(example), callbackOnMainThread);
            ad.SetAgainRewardAdInteractionListener(new RewardAgainAdInteractionListener(example), callbackOnMainThread);
            ad.SetDownloadListener(new AppDownloadListener(example), callbackOnMainThread);
            ad.SetRewardPlayAgainController(new RewardAdPlayAgainController());
            example.rewardAd = ad;
        }

        public void OnExpressRewardVideoAdLoad(RewardVideoAd ad) { }

        public void OnRewardVideoCached()
        {
            if (example.IsCurrentLoad(this)) example.ShowRewardAd();
        }

        public void OnRewardVideoCached(RewardVideoAd ad) => Log.Info($"OnRewardVideoCached RewardVideoAd ad on main thread: {OnMain}");
    }

    public sealed class RewardAdInteractionListener(AD example) : IRewardAdInteractionListener
    {
        public readonly AD example = example;

        public void OnAdShow() => Log.Info("rewardVideoAd show");
        public void OnAdVideoBarClick() => Log.Info("rewardVideoAd bar click");

        public void OnAdClose()
        {
            Log.Info("rewardVideoAd close");
            example.rewardAd = null;
        }

        public void OnVideoComplete() => Log.Info("rewardVideoAd complete");
        public void OnVideoSkip() => Log.Info($"rewardVideoAd skip  on main thread: {OnMain}");
        public void OnVideoError() => Log.Error("rewardVideoAd error");

        public void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName, int errorCode, string errorMessage) =>
            Log.Info("rewardVideoAd verify:" + rewardVerify + " amount:" + rewardAmount + " name:" + rewardName + $" on main thread: {OnMain}");

        public void OnRewardArrived(bool isRewardValid, int rewardType, IReadOnlyDictionary<string, object> extraInfo)
        {
            if (isRewardValid) UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.VideoAds);
            Log.Info("OnRewardArrived verify:" + isRewardValid + " rewardType:" + rewardType + " extraInfo:" + Describe(extraInfo) + $" on main thread: {OnMain}");
        }
    }

    public sealed class RewardAgainAdInteractionListener(AD example) : IRewardAdInteractionListener
    {
        public readonly AD example = example;

        public void OnAdShow() => Log.Info($"again rewardVideoAd show  on main thread: {OnMain}");
        public void OnAdVideoBarClick() => Log.Info($"again rewardVideoAd bar click  on main thread: {OnMain}");
        public void OnAdClose() => Log.Info("OnAdClose");
        public void OnVideoComplete() => Log.Info($"again rewardVideoAd complete  on main thread: {OnMain}");
        public void OnVideoSkip() => Log.Info($"again rewardVideoAd skip  on main thread: {OnMain}");
        public void OnVideoError() => Log.Error($"again rewardVideoAd error  on main thread: {OnMain}");

        public void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName, int errorCode, string errorMessage) =>
            Log.Info("again rewardVideoAd verify:" + rewardVerify + " amount:" + rewardAmount + " name:" + rewardName + $" on main thread: {OnMain}");

        // a play-again reward unlocks nothing
        public void OnRewardArrived(bool isRewardValid, int rewardType, IReadOnlyDictionary<string, object> extraInfo) =>
            Log.Info("again OnRewardArrived verify:" + isRewardValid + " rewardType:" + rewardType + " extraInfo:" + Describe(extraInfo) + $" on main thread: {OnMain}");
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

    public sealed class SplashAdListener(AD example, JavaObject? activity, JavaObject? splashAdManager) : ISplashAdListener
    {
        public const int INTERACTION_TYPE_DOWNLOAD = 4;
        public readonly AD example = example;
        public readonly JavaObject? activity = activity;
        public readonly JavaObject? splashAdManager = splashAdManager;

        public void OnSplashLoadFail(int code, string message)
        {
            Log.Info("splash load OnSplashLoadFail:" + code + ":" + message + $" on main thread: {OnMain}");
            example.splashAd = null;
            example.ShowUIAll();
        }

        public void OnSplashLoadSuccess() => Log.Info("OnSplashLoadSuccess");

        public void OnSplashRenderSuccess(SplashAd ad)
        {
            Log.Info("OnSplashRenderSuccess");
            Log.Info($"splash load OnRenderSuccess:  on main thread: {OnMain}");
            example.splashAd = ad;
            ad.SetSplashInteractionListener(new SplashAdInteractionListener(example, activity, splashAdManager), callbackOnMainThread);
            if (ad.GetInteractionType() == INTERACTION_TYPE_DOWNLOAD)
            {
                Log.Info("splash is download type ");
                ad.SetDownloadListener(new AppDownloadListener(example), callbackOnMainThread);
            }
            if (splashAdManager == null || activity == null)
            {
                // nothing can put the splash on screen, so it must not hold start-up up
                Log.Error("The splash cannot be shown (no splash manager or activity); going on");
                example.DestorySplash();
                return;
            }
            try
            {
                CallJavaMethod(splashAdManager, "showSplashAd", "(Landroid/content/Context;Landroid/view/View;)V", activity, ad.NativeObject);
            }
            catch (Exception ex) when (ex is JavaException or ArgumentException)
            {
                Log.Error("showSplashAd failed: " + ex.Message);
                example.DestorySplash();
            }
        }

        public void OnSplashRenderFail(int code, string message)
        {
            Log.Info("OnRenderFailed");
            // a splash that cannot be rendered is over: start-up waits for this to go on
            example.splashAd = null;
            example.ShowUIAll();
        }

        public sealed class SplashAdInteractionListener(AD example, JavaObject? activity, JavaObject? splashAdManager) : ISplashAdInteractionListener
        {
            public readonly AD example = example;
            public readonly JavaObject? activity = activity;
            public readonly JavaObject? splashAdManager = splashAdManager;

            public void OnAdClicked(int type)
            {
                Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "splash Ad OnAdClicked type {0}   on main thread: {1}", type, OnMain));
                if (type != INTERACTION_TYPE_DOWNLOAD) example.DestorySplash();
            }

            public void OnAdWillShow(int type) => Log.Info($"splash Ad OnAdWillShow  on main thread: {OnMain}");
            public void OnAdDidShow(int type) => Log.Info($"splash Ad OnAdDidShow  on main thread: {OnMain}");

            public void OnAdClose(int type)
            {
                example.DestorySplash();
                Log.Info("OnAdClose tpye = " + type);
            }
        }
    }

    private static string Describe(IReadOnlyDictionary<string, object> info) =>
        string.Join(",", info.Select(kv => kv.Key + "=" + kv.Value));
}
