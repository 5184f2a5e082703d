/*
 * Opens one app screen in-process, runs it for a fixed number of frames and prints frame times and
 * allocation figures. The class listens to the runtime's GC events and adds up sampled bytes by
 * type, while the static `Run` drives the engine on the calling thread. `Recording` links the two:
 * events count only while `Run` has it set, after the warm-up frames. The dictionary is shared
 * with the event callback, so both sides lock it.
 */
using System.Diagnostics.Tracing;
using System.Globalization;
using Literacy;
using Literacy.Platform;

namespace Frame.Bench;

/// <summary>
/// How long a steady frame takes (wall and CPU time) and which types it allocates (headless, or drawn in a window with --windowed): the runtime's allocation samples (one about every
/// 100 KB) counted by type over many frames of one screen, opened with the app's own options.
/// </summary>
internal sealed class AllocationProfile : EventListener
{
    private readonly Dictionary<string, long> _bytes = new();
    public bool Recording;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // Event sources are announced one by one, including those that existed before the
        // listener, so the name filter keeps the rest switched off.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        // Payload values have no names of their own: the position found in `PayloadNames` indexes
        // `Payload`, and a missing field gives "?".
        var name = e.PayloadNames!.IndexOf("TypeName") is var i and >= 0 ? e.Payload[i] as string ?? "?" : "?";
        // Without the amount field a sample counts as 100,000 bytes, about the sampling interval.
        var amount = e.PayloadNames!.IndexOf("AllocationAmount64") is var j and >= 0 ? Convert.ToInt64(e.Payload[j], CultureInfo.InvariantCulture) : 100_000;
        // The callback may run on another thread than the frame loop.
        lock (_bytes) _bytes[name] = _bytes.GetValueOrDefault(name) + amount;
    }

    /// <summary>
    /// `frames` must be at least 1, because the percentiles index the timing arrays and the totals
    /// are divided by it.
    /// </summary>
    public static int Run(string appDir, string[] appArgs, int frames, bool windowed)
    {
        Log.EchoInfo = false;
        var options = AppOptions.Parse(appArgs, out var error) ?? throw new ArgumentException(error);
        var dataDir = Path.Combine(Path.GetTempPath(), "frame-bench-allocs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        using var listener = new AllocationProfile();
        using (var engine = new Engine(new EngineOptions
        {
            Backend = windowed
                ? new RaylibBackend(new WindowOptions { Width = 1280, Height = 720, TargetFps = 0, FontFolder = Path.Combine(appDir, "Resources", "Fonts") })
                : new HeadlessBackend(1920, 1080),
            ResourceRoot = Path.Combine(appDir, "Resources"),
            DataRoot = Path.Combine(appDir, "Data"),
            Settings = SettingsStore.Open(Path.Combine(dataDir, "settings.json")),
        }))
        {
            AppTemplates.RegisterAll(engine);
            engine.Scenes.LoadNow(MainScene.Name);
            Literacy.Program.ScheduleScreenOptions(engine, options);
            // Three simulated seconds (180 steps of 1/60 s) pass before measuring, which keeps
            // loading and first-use work out of the figures.
            for (var f = 0; f < 180; f++) { engine.Frame(1f / 60f); engine.Render(); }
            // This counter covers the current thread alone, while the samples come from the whole
            // process, so the types need not add up to the total.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var wall = new double[frames];
            var cpu = new double[frames];
            var clock = new System.Diagnostics.Stopwatch();
            listener.Recording = true;
            for (var f = 0; f < frames; f++)
            {
                var c0 = ThreadCpu.Ms();
                clock.Restart();
                engine.Frame(1f / 60f);
                engine.Render();
                wall[f] = clock.Elapsed.TotalMilliseconds;
                cpu[f] = ThreadCpu.Ms() - c0;
            }
            listener.Recording = false;
            var total = GC.GetAllocatedBytesForCurrentThread() - before;
            // CPU time beside wall time: on a busy machine a frame's wall time also holds the waits for a core
            static string P(double[] v) { var s = v.Order().ToArray(); return string.Create(CultureInfo.InvariantCulture, $"p50 {s[s.Length / 2]:0.00}  p99 {s[(int)Math.Ceiling(0.99 * s.Length) - 1]:0.00}  max {s[^1]:0.00}"); }
            // With 600 frames, p50 is the sorted value at index 300 and p99 the one at index 593.
            Console.WriteLine($"frame ms, wall: {P(wall)}");
            Console.WriteLine($"frame ms, CPU:  {P(cpu)}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{string.Join(' ', appArgs)}: {total / frames} bytes per frame over {frames} frames; sampled by type:"));
            lock (listener._bytes)
                foreach (var (type, bytes) in listener._bytes.OrderByDescending(kv => kv.Value).Take(25))
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {bytes / frames,8} B/frame  {type}"));
        }
        // The settings folder goes only after the engine is disposed; a failed delete does not
        // spoil the run.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return 0;
    }
}
