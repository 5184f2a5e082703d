using System.Collections;
using System.Numerics;

namespace Literacy.Sdk;

public enum AdSdkState { NotStarted, Starting, Ready, Failed }

/// <summary>
/// An advertising SDK of our own: local only, no network, house ads drawn on its own overlay canvas.
/// It starts on a thread of its own and reports back once through the start callback (on that
/// thread). Loads go through an <see cref="AdNative"/>; their listeners are called on the main thread
/// when asked to, otherwise on a pool thread. Loads asked for while the SDK is still starting wait
/// for the start; after a failed start they report <see cref="AdError.NotStarted"/>.
/// </summary>
public sealed class AdSdk
{
    /// <summary>The Java class of the splash manager the SDK puts on the bridge.</summary>
    public const string SplashManagerClass = "literacy.ads.SplashAdManager";
    public const float OverlaySortOrder = 1000;
    /// <summary>Banners sit on a canvas of their own beneath the app's UI (sort order 0): the app's
    /// panels cover them, so a strip at the bottom never hides the part of a lesson under it.</summary>
    public const int BannerSortOrder = -100;

    private readonly List<Action> _waitingForStart = new();
    private int _state;
    private Thread? _startThread;

    private AdSdk(Engine engine, AdSdkConfig config)
    {
        Engine = engine;
        Config = config;
        Overlay = Layer(engine, "AdSdkCanvas", (int)OverlaySortOrder);
        BannerLayer = Layer(engine, "AdSdkBannerCanvas", BannerSortOrder);
        Host = Overlay.AddComponent<AdSdkHost>();
        Host.Sdk = this;
        SplashManager.Register(this);
    }

    // a full-screen canvas of the SDK's own, kept across scenes
    private static SceneObject Layer(Engine engine, string name, int sortOrder)
    {
        var o = new SceneObject(engine, name) { KeepAlive = true, Size = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight) };
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>Makes the SDK for an engine: its overlay canvas (kept across scenes) and its splash manager class.</summary>
    public static AdSdk Create(Engine engine, AdSdkConfig config) => new(engine, config);

    public Engine Engine { get; }
    public AdSdkConfig Config { get; }
    public SceneObject Overlay { get; }
    /// <summary>The canvas of the banners (their dislike menu opens on the overlay, above everything).</summary>
    public SceneObject BannerLayer { get; }
    internal AdSdkHost Host { get; }
    internal bool IsDisposed => !Overlay.IsAlive;

    public AdSdkState State => (AdSdkState)Volatile.Read(ref _state);

    /// <summary>Views the SDK has on screen now (banners, videos, splashes); tests read it.</summary>
    public IEnumerable<SceneObject> Views => BannerLayer.Children.Concat(Overlay.Children).Where(c => c.IsAlive);

    /// <summary>Takes every view of the SDK off the screen for good (the app is closing down its ads).</summary>
    public void DestroyViews()
    {
        Overlay.Destroy();
        BannerLayer.Destroy();
    }

    /// <summary>A rewarded video or a splash covers the screen now.</summary>
    public bool IsFullScreenShowing => Views.Any(v => v.Name is "RewardVideo" or "SplashAd");

    /// <summary>
    /// Starts the SDK. The callback comes exactly once per call, with success or failure, on the
    /// SDK's own thread. Returns that thread, so a caller may wait for it.
    /// </summary>
    public Thread Start(Action<bool, string> callback)
    {
        Record("start");
        Log.Info("Ad SDK starting");
        var millis = Config.StartMillis;
        var fails = Config.StartFails;
        var appId = Config.AppId;
        var appName = Config.AppName;
        Interlocked.CompareExchange(ref _state, (int)AdSdkState.Starting, (int)AdSdkState.NotStarted);
        var thread = new Thread(() =>
        {
            if (millis > 0) Thread.Sleep(millis); // the SDK's own start work, off the main thread
            bool ok;
            string message;
            if (fails) { ok = false; message = "start failed (as configured)"; }
            else if (appId.Length != 7 || !appId.All(char.IsAsciiDigit)) { ok = false; message = $"app ID '{appId}' is not a 7-digit number"; }
            else if (string.IsNullOrWhiteSpace(appName)) { ok = false; message = "no app name"; }
            else { ok = true; message = "started for " + appName; }
            // a later successful start wins over an earlier failure, never the other way round
            if (ok) Volatile.Write(ref _state, (int)AdSdkState.Ready);
            else Interlocked.CompareExchange(ref _state, (int)AdSdkState.Failed, (int)AdSdkState.Starting);
            if (IsDisposed) return; // the engine is gone; nobody is left to tell
            Guard(() => callback(ok, message)); // a fault here must not take the process down with the thread
        }) { IsBackground = true, Name = "AdSdk start" };
        _startThread = thread;
        thread.Start();
        return thread;
    }

    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _requests = new();

    /// <summary>Every call made of the SDK, in order: "start", "banner", "reward", "splash" (what a parent's privacy check would look at).</summary>
    public IReadOnlyList<string> Requests => _requests.ToArray();

    internal void Record(string what) => _requests.Enqueue(what);

    /// <summary>The start thread of the last Start, if any.</summary>
    public Thread? StartThread => _startThread;

    public AdNative CreateAdNative() => new(this);

    /// <summary>Runs a load's work on the main thread when the SDK is ready (now, if it is), or reports the failed start.</summary>
    internal void WhenReady(Action work, Action<AdError> failed)
    {
        switch (State)
        {
            case AdSdkState.Ready: work(); break;
            case AdSdkState.Starting: _waitingForStart.Add(() => { if (State == AdSdkState.Ready) work(); else failed(AdError.NotStarted); }); break;
            default: failed(AdError.NotStarted); break;
        }
    }

    /// <summary>
    /// Runs a result after simulated seconds counted from the request, also while the SDK is still
    /// starting (so a load asked for at start arrives at the same moment whatever the start thread
    /// does); a result due before the start has ended waits for it, and after a failed start it fails.
    /// </summary>
    internal void AfterStart(float seconds, Action work, Action<AdError> failed)
    {
        if (State is AdSdkState.NotStarted or AdSdkState.Failed) { failed(AdError.NotStarted); return; }
        After(seconds, () => WhenReady(work, failed));
    }

    internal void Tick()
    {
        if (_waitingForStart.Count == 0 || State == AdSdkState.Starting) return;
        var due = _waitingForStart.ToArray();
        _waitingForStart.Clear();
        foreach (var w in due) w();
    }

    /// <summary>Calls a listener on the main thread (the caller is on it) or on a pool thread.</summary>
    internal static void Deliver(bool onMainThread, Action call)
    {
        if (onMainThread) Guard(call);
        else ThreadPool.QueueUserWorkItem(_ => Guard(call));
    }

    private static void Guard(Action call) => FaultGuard.Call(null, "Ad listener", call);

    /// <summary>Calls a listener at the start of the next frame, never inside the request that caused it.</summary>
    internal void Soon(bool onMainThread, Action call) => Engine.Post(() => Deliver(onMainThread, call));

    /// <summary>Runs work after simulated seconds on the SDK's host (main thread).</summary>
    internal void After(float seconds, Action work) => Host.StartSequence(Delay(seconds, work));

    private static IEnumerator Delay(float seconds, Action work)
    {
        if (seconds > 0) yield return Wait.Seconds(seconds);
        work();
    }

    /// <summary>Plays a simulated app download: running, then finished and installed (or failed).</summary>
    internal void RunDownload(IAppDownloadListener? listener, bool onMain, string appName)
    {
        if (listener == null) return;
        const long total = 24L * 1024 * 1024;
        const string file = "house-app.apk";
        Deliver(onMain, listener.OnIdle);
        Deliver(onMain, () => listener.OnDownloadActive(total, 0, file, appName));
        var fails = Config.DownloadFails;
        After(Config.DownloadSeconds / 2, () => Deliver(onMain, () => listener.OnDownloadActive(total, total / 2, file, appName)));
        After(Config.DownloadSeconds, () =>
        {
            if (fails) { Deliver(onMain, () => listener.OnDownloadFailed(total, total / 2, file, appName)); return; }
            Deliver(onMain, () => listener.OnDownloadFinished(total, file, appName));
            Deliver(onMain, () => listener.OnInstalled(file, appName));
        });
    }
}

/// <summary>The SDK's per-frame host: serves loads that waited for the start, runs the SDK's timers.</summary>
internal sealed class AdSdkHost : Component
{
    public AdSdk Sdk = null!;

    protected override void Update() => Sdk.Tick();
}

/// <summary>The ad loader: one serves every load.</summary>
public sealed class AdNative
{
    private readonly AdSdk _sdk;
    private int _nextId;

    internal AdNative(AdSdk sdk) => _sdk = sdk;

    public void LoadExpressBannerAd(AdSlot slot, IExpressAdListener listener, bool callbackOnMainThread)
    {
        _sdk.Record("banner");
        void Fail(AdError e) => _sdk.Soon(callbackOnMainThread, () => listener.OnError(e.Code, e.Message));
        if (!slot.HasValidCodeId) { Fail(AdError.BadSlot); return; }
        _sdk.AfterStart(_sdk.Config.LoadSeconds, () =>
        {
            if (_sdk.Config.BannerError is { } err) { Fail(err); return; }
            var ads = new List<ExpressAd>();
            for (var i = 0; i < Math.Max(1, slot.AdCount); i++) ads.Add(new ExpressAd(_sdk, slot, ++_nextId));
            AdSdk.Deliver(callbackOnMainThread, () => listener.OnExpressAdLoad(ads));
        }, Fail);
    }

    public void LoadRewardVideoAd(AdSlot slot, IRewardVideoAdListener listener, bool callbackOnMainThread)
    {
        _sdk.Record("reward");
        void Fail(AdError e) => _sdk.Soon(callbackOnMainThread, () => listener.OnError(e.Code, e.Message));
        if (!slot.HasValidCodeId) { Fail(AdError.BadSlot); return; }
        var cfg = _sdk.Config;
        _sdk.AfterStart(cfg.LoadSeconds, () =>
        {
            if (cfg.RewardError is { } err) { Fail(err); return; }
            var ad = new RewardVideoAd(_sdk, slot, ++_nextId);
            AdSdk.Deliver(callbackOnMainThread, () => listener.OnRewardVideoAdLoad(ad));
            // the clip is local, so it is cached a moment after the load
            _sdk.After(0.2f, () =>
            {
                AdSdk.Deliver(callbackOnMainThread, listener.OnRewardVideoCached);
                AdSdk.Deliver(callbackOnMainThread, () => listener.OnRewardVideoCached(ad));
            });
        }, Fail);
    }

    public void LoadSplashAd(AdSlot slot, ISplashAdListener listener, int timeoutMillis, bool callbackOnMainThread)
    {
        _sdk.Record("splash");
        void Fail(AdError e) => _sdk.Soon(callbackOnMainThread, () => listener.OnSplashLoadFail(e.Code, e.Message));
        if (!slot.HasValidCodeId) { Fail(AdError.BadSlot); return; }
        var cfg = _sdk.Config;
        var timeout = Math.Max(0, timeoutMillis) / 1000f;
        if (cfg.SplashLoadSeconds > timeout) { _sdk.AfterStart(timeout, () => Fail(AdError.Timeout), Fail); return; }
        _sdk.AfterStart(cfg.SplashLoadSeconds, () =>
        {
            if (cfg.SplashError is { } err) { Fail(err); return; }
            AdSdk.Deliver(callbackOnMainThread, listener.OnSplashLoadSuccess);
            if (cfg.SplashRenderFails)
            {
                AdSdk.Deliver(callbackOnMainThread, () => listener.OnSplashRenderFail(AdError.RenderFailed.Code, AdError.RenderFailed.Message));
                return;
            }
            var ad = new SplashAd(_sdk, slot, ++_nextId, cfg.SplashInteractionType);
            AdSdk.Deliver(callbackOnMainThread, () => listener.OnSplashRenderSuccess(ad));
        }, Fail);
    }
}
