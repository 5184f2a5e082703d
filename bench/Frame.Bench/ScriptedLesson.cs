/*
 * Plays a lesson against a headless engine in simulated steps of a 60th of a second and reports
 * wall time, CPU time, compile time and allocated bytes. The engine advances only through the
 * local Frame function, called directly or by Until and Tap, which labels each sample with the
 * current phase. With compiled methods requested, JitLog hands each frame a list that stays empty
 * until Settle fills it, so Settle has to come before the report. The counters are per thread, so
 * the frames must run on the thread that called Run.
 */
using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using Literacy;
using Literacy.Platform;

namespace Frame.Bench;

/// <summary>
/// A lesson played headless as a child would: tap the first lesson's bubble, tap the panel's first
/// character, then listen, write and read it and go on to the next, timing every frame (the app's
/// own work: there is no drawing). Prints the longest frames with the step they fell in.
/// </summary>
internal static class ScriptedLesson
{
    public static int Run(string appDir, int characters, bool showJitted)
    {
        Log.EchoInfo = false;
        var dataDir = Path.Combine(Path.GetTempPath(), "frame-bench-lesson-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            // Declared inside the try so that it is disposed before the finally block deletes the
            // folder holding its settings file.
            using var engine = new Engine(new EngineOptions
            {
                Backend = new HeadlessBackend(1920, 1080),
                ResourceRoot = Path.Combine(appDir, "Resources"),
                DataRoot = Path.Combine(appDir, "Data"),
                Settings = SettingsStore.Open(Path.Combine(dataDir, "settings.json")),
            });
            AppTemplates.RegisterAll(engine);
            using var jitted = showJitted ? new JitLog() : null;
            var frames = new List<(double Ms, long Bytes, double JitMs, string Phase, List<string> Methods, double CpuMs)>();
            var phase = "start-up";
            var clock = new Stopwatch();
            void Frame()
            {
                // Baselines are read before the clock starts and the clock is read straight after
                // the engine step, keeping the bookkeeping out of Ms. The CPU reading spans a
                // little of that bookkeeping, so it can come out slightly above Ms.
                var before = GC.GetAllocatedBytesForCurrentThread();
                var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                jitted?.Begin();
                var cpu = ThreadCpu.Ms();
                clock.Restart();
                engine.Frame(1f / 60f);
                var ms = clock.Elapsed.TotalMilliseconds;
                frames.Add((ms, GC.GetAllocatedBytesForCurrentThread() - before,
                    (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jit).TotalMilliseconds, phase, jitted?.End() ?? [], ThreadCpu.Ms() - cpu));
            }
            // Seconds are simulated: 3 means about 180 frames, however long they really take. The
            // condition is tested before each frame, so one that already holds costs none, and
            // once more after the last. A condition that is always false makes this a plain wait.
            bool Until(Func<bool> done, float seconds)
            {
                for (var t = 0f; t < seconds; t += 1f / 60f)
                {
                    if (done()) return true;
                    Frame();
                }
                return done();
            }
            void Tap(SceneObject element)
            {
                // A frame runs after each pointer change, so the engine meets the press and the
                // release as separate states.
                var at = engine.Find("Canvas")!.GetComponent<Canvas>()!.ScreenPointOf(element);
                engine.Input.SetPointer(at, true);
                Frame();
                engine.Input.SetPointer(at, false);
                Frame();
            }

            engine.Scenes.LoadNow(MainScene.Name);
            if (!Until(() => LiteracyManager.Instance?.IsLoaded == true, 5f)) return Fail("the main scene did not load");
            // About 90 frames still labelled start-up, which the report leaves out.
            Until(() => false, 1.5f);
            phase = "map → panel";
            var home = LiteracyManager.Instance!.home!;
            Tap(home.itemLevelList[0].levelUI!.GetComponent<ItemLevelUIPrefab>()!.itemList[0].levelStudy);
            LevelContentUIPrefab? panel = null;
            // The lambda stores what it finds in panel, so success here also means panel is not
            // null below.
            if (!Until(() => (panel = engine.Find("Canvas")!.GetComponentsInChildren<LevelContentUIPrefab>().FirstOrDefault(p => p.Owner.IsAlive)) != null, 3f)) return Fail("the lesson panel did not open");
            Until(() => false, 0.6f);
            phase = "panel → study";
            Tap(panel!.itemLevelSList[0].Owner);
            StudyWordAll? study = null;
            if (!Until(() => (study = engine.Find("Canvas")!.GetComponentsInChildren<StudyWordAll>().FirstOrDefault(p => p.Owner.IsAlive)) != null, 3f)) return Fail("the study panel did not open");
            StudyAutoPlay.Schedule(engine);
            var firstWord = study!.mWordStep;
            string[] steps = ["listen", "write", "read"];
            // Progress counts from the step the panel opened on. The loop also ends when the panel
            // dies or at 14,400 recorded frames, start-up included; each ending goes on to the
            // report.
            while (study.mWordStep - firstWord < characters && study.Owner.IsAlive && frames.Count < 60 * 240)
            {
                // Set before the frame runs, so a frame that moves the lesson on is counted under
                // the step it began in.
                phase = $"character {study.mWordStep - firstWord + 1}: {steps[Math.Clamp(study.mStudyWordStep, 0, 2)]}";
                Frame();
            }
            jitted?.Settle();
            // Not empty: the first tap alone adds two frames after start-up, so the Max calls
            // below have input.
            var played = frames.Where(f => f.Phase != "start-up").ToList();
            Console.WriteLine($"scripted lesson: {played.Count} frames over {characters} character(s)");
            foreach (var f in played.OrderByDescending(f => f.Ms).Take(6))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {f.Ms,7:0.00} ms  (CPU {f.CpuMs,6:0.00} ms, {f.JitMs,6:0.00} ms compiling code)  {f.Bytes / 1024.0,9:0.0} KiB allocated  in {f.Phase}"));
                if (f.Methods.Count > 0 && showJitted)
                    Console.WriteLine("      compiled: " + string.Join(", ", f.Methods.Take(40)) + (f.Methods.Count > 40 ? $" and {f.Methods.Count - 40} more" : ""));
            }
            foreach (var g in played.GroupBy(f => f.Phase))
            {
                // Sorted for the median; with an even count the upper middle is taken, so four
                // frames give the third smallest.
                var bytes = g.Select(f => f.Bytes).OrderBy(b => b).ToList();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {g.Key}: {g.Count()} frames, p50 {bytes[bytes.Count / 2]} B allocated per frame"));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"longest frame ms: {played.Max(f => f.Ms):0.00}"));
            // Subtracted per frame before taking the maximum, so another frame may win: 30 ms with
            // 25 compiling counts as 5 and loses to 12 ms with 1 compiling, which counts as 11.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"longest frame without compiling ms: {played.Max(f => f.Ms - f.JitMs):0.00}"));
            // on a busy machine a frame's wall time includes time the thread waited for a core; its CPU time does not
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"most CPU in one frame ms: {played.Max(f => f.CpuMs):0.00}"));
            foreach (var f in played.OrderByDescending(f => f.CpuMs).Take(4))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  CPU {f.CpuMs,7:0.00} ms (wall {f.Ms,6:0.00}, {f.JitMs,6:0.00} ms compiling)  in {f.Phase}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    private static int Fail(string why)
    {
        Console.WriteLine("scripted lesson: " + why);
        return 1;
    }
}

/// <summary>
/// The methods the runtime compiles on this thread between Begin and End, from its JIT events. The events
/// arrive later on another thread, so each is matched to the frame by its time stamp and thread.
/// </summary>
internal sealed partial class JitLog : EventListener
{
    /// <summary>
    /// Must be constructed on the thread to be watched. Field initialisers run before the base
    /// constructor, which can already report existing event sources, so the id and lists are ready
    /// by then.
    /// </summary>
    private readonly long _thread = gettid();
    private readonly List<(DateTime At, string Method)> _events = new();
    private readonly List<(DateTime From, DateTime To, List<string> Into)> _frames = new();
    private DateTime _from;

    [System.Runtime.InteropServices.LibraryImport("libc")]
    private static partial int gettid();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10); // JIT keyword
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matched by prefix because the runtime may add a version suffix to the event name.
        if (e.EventName == null || !e.EventName.StartsWith("MethodJittingStarted", StringComparison.Ordinal) || e.Payload == null || e.OSThreadId != _thread) return;
        string P(string name) => e.PayloadNames!.IndexOf(name) is var i and >= 0 ? e.Payload[i] as string ?? "" : "";
        // Keeps only the last part of the type name: "A.B.Lesson" becomes "Lesson", and a name
        // without a dot stays whole, since -1 + 1 is 0.
        var ns = P("MethodNamespace");
        lock (_events) _events.Add((e.TimeStamp, ns[(ns.LastIndexOf('.') + 1)..] + "." + P("MethodName")));
    }

    public void Begin() => _from = DateTime.UtcNow;

    /// <summary>The frame's list, filled in by <see cref="Settle"/>.</summary>
    public List<string> End()
    {
        var list = new List<string>();
        _frames.Add((_from, DateTime.UtcNow, list));
        return list;
    }

    /// <summary>Waits for the last events and sorts them into their frames.</summary>
    public void Settle()
    {
        Thread.Sleep(1500);
        lock (_events)
            foreach (var (at, method) in _events)
            {
                // DateTime comparison ignores the kind, so both sides must be in UTC.
                var utc = at.ToUniversalTime();
                // The first matching frame takes the event; one that falls between frames is
                // dropped.
                foreach (var f in _frames)
                    if (utc >= f.From && utc <= f.To) { f.Into.Add(method); break; }
            }
    }
}

/// <summary>The calling thread's CPU time (Linux: CLOCK_THREAD_CPUTIME_ID); 0 elsewhere.</summary>
internal static unsafe class ThreadCpu
{
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, long* time);

    public static double Ms()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        // Filled as seconds, then nanoseconds: 1 and 500,000,000 give 1500 ms.
        var t = stackalloc long[2];
        return ClockGetTime(3, t) != 0 ? 0 : t[0] * 1000.0 + t[1] / 1e6;
    }
}
