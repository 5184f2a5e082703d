using System.Runtime.CompilerServices;
using Literacy.Platform;
using Literacy.Sdk;

namespace Literacy;

/// <summary>
/// The app's services of one run, one per engine: the settings file's config, the lesson records,
/// the notification center, the managers that register themselves, the analytics SDK and the
/// screen mapping. Code that has its engine asks <see cref="Of"/>; the static accessors the app's
/// classes offer (<c>LiteracyManager.Instance</c>, <c>UINotificationCenter.Instance()</c>, ...)
/// forward to <see cref="Current"/>.
/// </summary>
public sealed class AppRun
{
    private static readonly ConditionalWeakTable<Engine, AppRun> Runs = new();

    // The app's only ambient reference. It follows the flow of control, not the process: a run
    // becomes current in the flow that makes it and at the start of each of its engine's frames,
    // so several runs side by side (tests in parallel) each see their own, and threads or tasks
    // started from a frame inherit its run.
    private static readonly AsyncLocal<AppRun?> Ambient = new();

    private AppConfig? _config;
    private AnalyticsSdk? _analytics;

    private AppRun(Engine engine)
    {
        Engine = engine;
        Notifications = new UINotificationCenter { Engine = engine };
        engine.FrameStarting += _ => Ambient.Value = this;
        Ambient.Value = this;
    }

    /// <summary>The run whose engine's frame runs (or last ran) in this flow of control; null before any.</summary>
    public static AppRun? Current => Ambient.Value;

    /// <summary>The current run; an accessor reached with none running is a mistake in the calling code.</summary>
    internal static AppRun Required => Ambient.Value ?? throw new InvalidOperationException("No app run is current here: make an engine's run first (AppRun.Of) or reach it through a component's engine.");

    /// <summary>The run of an engine (made on first use, and then current in the calling flow).</summary>
    public static AppRun Of(Engine engine) => Runs.GetValue(engine, static e => new AppRun(e));

    public Engine Engine { get; }

    /// <summary>The settings supplied with the build, read on first use; a test may put its own.</summary>
    public AppConfig Config
    {
        get => _config ??= AppConfig.Load(Engine.Resources);
        set => _config = value;
    }

    public Literacy_DataFactory Data { get; } = new();

    private Family? _family;

    /// <summary>The children who learn on this computer, read beside the engine's first settings file on first use.</summary>
    public Family Family
    {
        get => _family ??= Family.Load(Engine.Settings);
        set => _family = value;
    }
    public UINotificationCenter Notifications { get; }

    /// <summary>The analytics SDK of this run (made on first use, kept across scenes).</summary>
    public AnalyticsSdk Analytics => _analytics ??= new AnalyticsSdk(Engine);

    // the components that register themselves when they wake or start
    internal LiteracyManager? Manager;
    internal UIManager? UI;
    internal MusiManager? Music;
    internal EventListen? Binder;
    internal AD? Ad;
    internal int AdMainThreadId;
    internal bool AdCallbackOnMainThread = true;
    internal UINetWaiting? Waiting;
    internal int WaitingReference;
    internal readonly Define.ScreenMapping Screen = new();
}
