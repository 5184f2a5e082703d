using System.Diagnostics;

namespace Literacy.Platform;

/// <summary>
/// Runs an app's engine: opens the window (or a headless backend) with what it needs checked first,
/// drives the frames on their clock, and keeps what the options ask of them (a screenshot, a frame
/// dump, frame statistics, the window's place for the next start). The app builds its engine over
/// <see cref="Backend"/> and hands it to <see cref="Run"/>.
/// </summary>
public sealed class AppHost
{
    private readonly HostOptions _options;
    private readonly RaylibBackend? _window;

    private AppHost(HostOptions options, IBackend backend)
    {
        _options = options;
        Backend = backend;
        _window = backend as RaylibBackend;
    }

    public IBackend Backend { get; }

    /// <summary>Frames run and, of them, drawn, once <see cref="Run"/> has returned.</summary>
    public int Frames { get; private set; }
    public int FramesDrawn { get; private set; }

    /// <summary>
    /// The host with its backend, or null with what this computer lacks for the window. What the
    /// window needs is tried before the window library is asked: asked for a window it cannot have,
    /// that library ends the process from native code, with nothing said.
    /// </summary>
    public static AppHost? Open(HostOptions options, out WindowLack? lack)
    {
        if (options.Headless)
        {
            lack = null;
            return new AppHost(options, new HeadlessBackend(options.Width, options.Height));
        }
        using var checkedWindow = WindowCheck.Run(out lack);
        if (lack != null) return null;
        try
        {
            var keep = options.PlacementFile;
            return new AppHost(options, new RaylibBackend(new WindowOptions
            {
                Width = options.Width, Height = options.Height, Title = options.Title, IconPath = options.IconPath,
                TargetFps = options.FrameStats ? 0 : 60,
                FitToScreen = keep != null, Restore = keep == null ? null : WindowPlacement.Load(keep),
            }));
        }
        catch (Exception ex)
        {
            lack = new WindowLack(WindowLackKind.NotOpened, ex.Message);
            return null;
        }
    }

    /// <summary>Runs the engine's frames until it quits, the window closes or the asked-for frames are done.</summary>
    public void Run(Engine engine)
    {
        var options = _options;
        var stats = new FrameStats(options.ScreenUp);
        var work = new Stopwatch();
        if (_window != null) _window.WindowSteps = options.WindowSteps;
        // a screenshot or a frame dump draws the frames it keeps and steps the others without drawing
        var plan = FrameDrawPlan.For(options, _window);
        // a window at its normal pace draws less while it is left alone (runs that measure frames or keep them draw every one)
        var pace = _window is { Paced: true } && !options.FixedStep ? new IdlePace() : null;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        while (!engine.QuitRequested && !Backend.CloseRequested)
        {
            float dt;
            if (options.FixedStep) dt = 1f / 60f;
            else
            {
                var now = clock.Elapsed.TotalSeconds;
                dt = (float)Math.Min(now - last, 0.1);
                last = now;
            }
            Frames++;
            stats.FrameStarted();
            var isLast = options.Frames is int n && Frames >= n;
            if (isLast && _window != null && options.Screenshot != null) _window.ScreenshotPath = options.Screenshot;
            var dump = _window != null && options.DumpFrames != null && Frames >= options.DumpFramesFrom
                ? Path.Combine(options.DumpFrames, $"frame-{Frames:D5}.png") : null;
            if (dump != null) _window!.ScreenshotPath ??= dump;
            work.Restart();
            var updateMs = Step(engine, dt, plan, pace, clock.Elapsed.TotalSeconds, Frames, _window, out var drawn);
            if (drawn) FramesDrawn++;
            if (dump != null) DumpAtlasCounts(options.DumpFrames!, Frames, _window!);
            var frameMs = _window != null && drawn ? updateMs + _window.LastRenderWorkMs : work.Elapsed.TotalMilliseconds;
            stats.FrameWorked(frameMs);
            if (isLast) break;
            if (options.Headless && options.Frames == null) Thread.Sleep(16);
        }
        if (_window != null && options.PlacementFile != null) _window.Placement.Save(options.PlacementFile);
        if (options.FrameStats) stats.Print();
        if (pace != null) Log.Info($"Frames left undrawn while the window was left alone: {pace.Skipped} (and {pace.IdleDrawn} drawn at that pace)");
        Log.Info($"Exiting after {Frames} frames ({FramesDrawn} drawn)");
    }

    /// <summary>What the text atlases did up to this frame, beside the dumped frames, for tests that look at the frames in between.</summary>
    private static void DumpAtlasCounts(string folder, int frame, RaylibBackend window)
    {
        var (created, freed, glyphs) = window.TextAtlasStats;
        File.AppendAllText(Path.Combine(folder, "frames.tsv"), $"{frame}\t{created}\t{freed}\t{glyphs}\n");
    }

    /// <summary>Runs and draws one frame; what still escapes it is logged (once, then counted) and the app goes on. Returns the update's milliseconds.</summary>
    public static double Step(Engine engine, float dt) => Step(engine, dt, null, null, 0, 0, null, out _);

    /// <summary>As <see cref="Step(Engine, float)"/>, drawing the frame only where the plan or the idle pace (if any) asks for it.</summary>
    private static double Step(Engine engine, float dt, FrameDrawPlan? plan, IdlePace? pace, double now, int frame, RaylibBackend? window, out bool drawn)
    {
        var start = Stopwatch.GetTimestamp(); // a timestamp, not a Stopwatch: nothing allocated per frame
        try { engine.Frame(dt); }
        catch (Exception ex) { engine.Faults.Report(null, "Frame", ex); }
        var updateMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (plan != null && !plan.Draws(engine, frame, window!))
        {
            drawn = false;
            plan.Undrawn(engine);
            return updateMs;
        }
        if (pace != null && !pace.Draws(engine, now))
        {
            drawn = false;
            window!.SkipDrawing();
            return updateMs;
        }
        drawn = true;
        try { engine.Render(); }
        catch (Exception ex) { engine.Faults.Report(null, "Drawing the frame", ex); }
        plan?.Drawn(engine, window!);
        return updateMs;
    }
}
