using Literacy.Platform;
using Literacy.Sdk;

namespace Literacy;

/// <summary>
/// The app's one advertising service over the ad SDK: the splash at start-up, the banner of the main
/// scene and the rewarded video of the lesson lock. It announces its results as AdSdkFinish,
/// SplashAdFinish and VideoAds, and logs every SDK event. It lives on a node kept across scenes.
/// Each ad has its flow (<see cref="BannerAds"/>, <see cref="RewardAds"/>, <see cref="SplashAds"/>),
/// and the events of shown ads are logged by one listener (<see cref="AdEventLog"/>).
/// </summary>
public sealed partial class AD : Component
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

    /// <summary>How long a rewarded video may take to arrive before the load counts as failed.</summary>
    public const float RewardLoadTimeoutSeconds = 15f;

    private AdNative? adNative;
    private JavaObject? activity;
    private JavaObject? mSplashAdManager;
    /// <summary>Whether this is the app's first start; start-up sets it and reads it back.</summary>
    public bool isFirstOpen;

    private static readonly HouseAd[] HouseAds =
    [
        new("Zorvik 识字", "和小动物一起，每天认几个字", "字"),
        new("跟着笔顺写一写", "一笔一画，小手越写越稳", "笔"),
        new("气球复习游戏", "点一点气球，认过的字再见面", "★"),
    ];

    private static readonly string[] ClipWords = ["天", "地", "人", "山", "水", "日"];

    /// <summary>The SDK this service wraps (made with the service).</summary>
    public AdSdk Sdk { get; private set; } = null!;

    public BannerAds Banner { get; }
    public RewardAds Reward { get; }
    public SplashAds Splash { get; }

    public AD()
    {
        Banner = new BannerAds(this);
        Reward = new RewardAds(this);
        Splash = new SplashAds(this);
    }

    /// <summary>
    /// Created on first use from Sdk, so it may be read only after Awake.
    /// </summary>
    public AdNative AdNative => adNative ??= Sdk.CreateAdNative();

    /// <summary>A rewarded video is on its way (asked for, not yet loaded or failed).</summary>
    public bool IsRewardLoading => Reward.IsLoading;

    /// <summary>The message of the last failed rewarded-video load, until the next load.</summary>
    public string? LastRewardError => Reward.LastError;

    public bool HasBanner => Banner.HasBanner;
    public bool HasRewardAd => Reward.HasVideo;
    public bool IsBannerShown => Banner.IsShown;
    public SplashAd? SplashAd => Splash.SplashAd;
    public int SplashExpressWidthDp => Splash.WidthDp;
    public int SplashExpressHeightDp => Splash.HeightDp;

    /// <summary>Whether the calling thread is the one the service started on (for the log lines).</summary>
    internal static bool OnMain => Environment.CurrentManagedThreadId == mainThreadId;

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
        // The lists are copied, so a change to the configuration's lists cannot reach the static
        // arrays.
        var sdk = new AdSdkConfig
        {
            AppId = config.AdAppId,
            AppName = config.AppName,
            HouseAds = HouseAds.ToList(),
            ClipWords = ClipWords.ToList(),
        };
        // Applied after the initializer, so that the overrides act on a configuration already
        // filled in.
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

    /// <summary>
    /// Checked every frame because the banner arrives by callback at an unknown time; the call
    /// returns at once when there is nothing new to show.
    /// </summary>
    protected override void Update() => ShowExpressBannerAd();

    // ---------- SDK start ----------

    /// <summary>Whether the parent has agreed, so the SDK may run: nothing of it starts or shows before.</summary>
    public bool HasConsent => LoadScene.ConsentGiven(LoadScene.FamilySettings(Engine));

    public void InitAdSdk()
    {
        // Without consent AdSdkFinish is not posted from here, so a caller that waits for it must
        // check HasConsent first.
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
        // Posted for a failed start as well; the success flag reaches only the log.
        UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.AdSdkFinish);
    }

    /// <summary>
    /// Signals that the splash is over, however it ended. One splash can post this twice, for
    /// instance when a click and a close both arrive, so receivers must bear a repeat.
    /// </summary>
    public void ShowUIAll() => UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.SplashAdFinish);

    // ---------- the flows' operations, by the names the rest of the app knows ----------

    public void LoadExpressBannerAd() => Banner.Load();

    public float GetBannerHeight() => BannerAds.Height;

    public void ShowExpressBannerAd() => Banner.Show();

    /// <summary>Every express ad destroyed and the held rewarded video dropped.</summary>
    public void DisposeAds()
    {
        Banner.Dispose();
        Reward.Drop();
    }

    public void LoadRewardAd() => Reward.Load();

    // run by name when a rewarded video has not arrived in time
    public void RewardLoadTimedOut() => Reward.TimedOut();

    public void ShowRewardAd() => Reward.Show();

    public void LoadExpressRewardAd() => Reward.LoadExpress();

    /// <summary>Plays the held video without dropping it.</summary>
    public void ShowExpressRewardAd() => Reward.Show(keep: true);

    public void LoadSplashAd() => Splash.Load();

    public void InitScreenSize() => Splash.InitScreenSize();

    public void DestorySplash()
    {
        // Posted before the Java call, so start-up goes on even if removing the view fails.
        ShowUIAll();
        Log.Info($"Destory Splash  on main thread: {OnMain}");
        if (mSplashAdManager != null && activity != null)
        {
            // The JNI signature stands for one Context argument and no result. Name and signature
            // are plain strings, so the compiler cannot check them against the Java method.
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
        // Looked up before the arguments are converted, so a failed lookup leaves nothing to
        // release.
        var method = javaObject.GetMethodId(methodName, signature);
        using var native = javaObject.Class.Bridge.ConvertArguments(args);
        javaObject.CallVoidMethod(method, native);
    }

    /// <summary>App downloads of download-type videos and splashes: every event only logs.</summary>
    public sealed class AppDownloadListener(AD example) : AdEventLog
    {
        public AD example { get; } = example;
    }
}
