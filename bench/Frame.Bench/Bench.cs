/*
 * Measures a built app by starting it as a child process on a list of screens and comparing it
 * with a bare window run in turn with it. `Bench.Run` goes through the sections; each starts its
 * runs with `RunApp`, `RunBare` or `RunDragged`, whose printed output `RunFigures.Parse` turns
 * into numbers. `Median` merges the rounds, and `Row` or `Absolute` formats a line, prints it and
 * stores it in `_table`, which is printed whole at the end. Runs go one after another, because
 * `ChildCpu` reads a counter shared by all finished children.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Frame.Bench;

/// <summary>One app screen as the command-line options that open it.</summary>
internal sealed record Screen(string Name, string Options, int Lessons = 0, int StudyLevel = 0);

/// <summary>The figures one run printed (its --frame-stats lines).</summary>
internal sealed class RunFigures
{
    /// <summary>
    /// A figure whose line is missing from the output stays 0, so a `ReadyMs` of 0 means that no
    /// ready time was reported.
    /// </summary>
    public double WholeP50, WholeP95, WholeMax, WorkP50, WorkP99, WorkMax, AllocP50, AllocMean, StartupMs, ReadyMs, LongestSinceReady, PeakMiB;
    /// <summary>CPU time of the whole process (every thread, llvmpipe's too, start-up included) over its frames.</summary>
    public double CpuMsPerFrame;
    /// <summary>The run's wall time, process start to exit, in seconds.</summary>
    public double WallS;
    /// <summary>
    /// Set only when the "whole frame ms" line was read; most sections drop runs without it before
    /// taking a median.
    /// </summary>
    public bool Ok;

    /// <summary>
    /// The mean is optional, so "whole frame ms: p50 1.20 p95 1.50 p99 2.00 max 3.10" matches too
    /// and leaves that group empty.
    /// </summary>
    private static readonly Regex Line = new(@"^(?<what>frame work ms|whole frame ms|allocated bytes per frame): p50 (?<p50>[\d.]+)\s+p95 (?<p95>[\d.]+)\s+p99 (?<p99>[\d.]+)\s+max (?<max>[\d.]+)(.*mean (?<mean>[\d.]+))?", RegexOptions.Compiled);

    /// <summary>
    /// Lines of no known form are passed over, so the app's other output does no harm; if a figure
    /// is printed twice, the later one wins.
    /// </summary>
    public static RunFigures Parse(string output)
    {
        var f = new RunFigures();
        // A group that took no part in the match counts as 0; the invariant culture keeps the
        // point as the decimal separator.
        static double D(Group g) => g.Success ? double.Parse(g.Value, CultureInfo.InvariantCulture) : 0;
        foreach (var raw in output.Split('\n'))
        {
            var line = raw.Trim();
            var m = Line.Match(line);
            // The single-figure lines in the branches below are split at spaces and read by word
            // position: "startup ms: 812" has its number at index 2, "longest frame since ready
            // ms: 14.2" at index 5. Changing the wording of those lines means changing the index.
            if (m.Success)
            {
                // The pattern admits just three names, so the default case is the allocation line.
                switch (m.Groups["what"].Value)
                {
                    case "frame work ms": f.WorkP50 = D(m.Groups["p50"]); f.WorkP99 = D(m.Groups["p99"]); f.WorkMax = D(m.Groups["max"]); break;
                    case "whole frame ms": f.WholeP50 = D(m.Groups["p50"]); f.WholeP95 = D(m.Groups["p95"]); f.WholeMax = D(m.Groups["max"]); f.Ok = true; break;
                    default: f.AllocP50 = D(m.Groups["p50"]); f.AllocMean = D(m.Groups["mean"]); break;
                }
            }
            else if (line.StartsWith("startup ms: ", StringComparison.Ordinal)) f.StartupMs = double.Parse(line.Split(' ')[2], CultureInfo.InvariantCulture);
            else if (line.StartsWith("ready ms: ", StringComparison.Ordinal) && !line.StartsWith("ready ms: never", StringComparison.Ordinal)) f.ReadyMs = double.Parse(line.Split(' ')[2], CultureInfo.InvariantCulture);
            else if (line.StartsWith("longest frame since ready ms: ", StringComparison.Ordinal)) f.LongestSinceReady = double.Parse(line.Split(' ')[5], CultureInfo.InvariantCulture);
            else if (line.StartsWith("peak memory: ", StringComparison.Ordinal)) f.PeakMiB = double.Parse(line.Split(' ')[2], CultureInfo.InvariantCulture);
        }
        return f;
    }
}

internal sealed class Bench
{
    private readonly string _appDir;
    private readonly string? _beforeDir;
    private readonly string? _only;
    /// <summary>
    /// The process id keeps two benches running at once out of each other's files. `Run` creates
    /// the folder and deletes it.
    /// </summary>
    private readonly string _scratch = Path.Combine(Path.GetTempPath(), "frame-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
    private readonly List<string> _table = new();
    /// <summary>
    /// `Frames` is both the count passed to each child and the divisor for CPU time per frame, so
    /// the two stay in step.
    /// </summary>
    public int Rounds = 3, Frames = 600;
    /// <summary>
    /// The first size is special: the big maps and the start-up rows are run only for sizes with
    /// its width.
    /// </summary>
    public (int W, int H)[] Sizes = [(1280, 720)];

    /// <param name="beforeDir">another build of the app (the one before a change), run in the same alternation</param>
    public Bench(string appDir, string? beforeDir, string? only)
    {
        _appDir = appDir;
        _beforeDir = beforeDir;
        _only = only;
    }

    /// <summary>
    /// Climbs from the running program's folder to the one holding the solution file and returns
    /// the app's release output below it. Without such a folder it returns the program's own.
    /// </summary>
    public static string DefaultAppDir()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Literacy.sln"))) dir = dir.Parent;
        if (dir == null) return AppContext.BaseDirectory;
        return Path.Combine(dir.FullName, "src", "Literacy", "bin", "Release", "net10.0");
    }

    /// <summary>
    /// "1920x1080" gives (1920, 1080); text without an "x" or with non-digits throws.
    /// </summary>
    public static (int, int) ParseSize(string s)
    {
        var p = s.Split('x');
        return (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// `RunApp` splits the options at single spaces, so no option value here may contain one.
    /// </summary>
    private static readonly Screen[] Screens =
    [
        new("home map", "--main-scene"),
        new("study panel, autoplay", "--study 1 --autoplay"),
        new("writing 天, tracing", "--write 天 --trace 3"),
        new("balloon game, autoplay", "--balloon 3 --balloon-autoplay"),
        new("literacy table", "--open table"),
    ];

    /// <summary>
    /// The third value makes `RunApp` start a copy of the app with that many lessons; the fourth is
    /// saved as study progress before the start.
    /// </summary>
    private static readonly Screen[] BigMaps =
    [
        new("home map, 150 lessons, at the last", "--main-scene", 150, 149),
        new("home map, 1,000 lessons", "--main-scene", 1000),
        new("home map, 5,000 lessons", "--main-scene", 5000),
    ];

    /// <summary>Names (parts of them, comma-separated) of the screens to leave out.</summary>
    public string? Skip { get; init; }

    /// <summary>
    /// Matches by part and without regard to case: "MAP" selects "home map". The list is split at
    /// commas, so a part can never contain one, and a null list matches nothing.
    /// </summary>
    private static bool Names(string? list, string name) =>
        list != null && list.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Any(p => name.Contains(p, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// No `_only` list means every screen is wanted; a screen in both lists is left out.
    /// </summary>
    private bool Wanted(Screen s) => (_only == null || Names(_only, s.Name)) && !Names(Skip, s.Name);

    /// <summary>
    /// Returns 2 when the app build or the display is missing, before anything is created, and 0
    /// once the sections have run, even if single runs failed or targets were not met.
    /// </summary>
    public int Run()
    {
        var exe = Path.Combine(_appDir, "Literacy");
        if (!File.Exists(exe) && !File.Exists(exe + ".exe")) { Console.Error.WriteLine($"no app build in {_appDir} (build it: dotnet build -c Release src/Literacy, or pass --app DIR)"); return 2; }
        if (Environment.GetEnvironmentVariable("DISPLAY") is null or "") { Console.Error.WriteLine("DISPLAY is not set: start an Xvfb and set DISPLAY"); return 2; }
        Directory.CreateDirectory(_scratch);
        try
        {
            if (_beforeDir != null) Console.WriteLine($"before: {_beforeDir} (its figures in the last two columns)");
            // The first field of /proc/loadavg is the load average of the last minute, printed so
            // that figures from a busy machine can be recognised.
            Console.WriteLine($"app: {_appDir}; {Rounds} round(s) of {Frames} frames; vsync off; machine load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
            Header();
            foreach (var (w, h) in Sizes) Windowed(w, h, w == Sizes[0].W ? Screens.Concat(BigMaps) : Screens);
            Idle();
            Drag();
            FourK();
            Headless();
            Lesson();
            Console.WriteLine();
            foreach (var line in _table) Console.WriteLine(line);
            return 0;
        }
        finally
        {
            // Runs after an exception too, since the scratch folder can hold whole copies of the
            // app.
            try { Directory.Delete(_scratch, true); } catch (IOException) { }
        }
    }

    private void Header()
    {
        var before = _beforeDir == null ? "" : " before | before ratio |";
        // The widths have to agree with `Row` and `Absolute`: a value takes 8 characters, a space
        // and 3 for its unit, which makes 12.
        _table.Add($"| {"figure",-72} | {"screen",-12} | {"bare",-12} | {"ratio",-6} | target |{before}");
        _table.Add($"|{new string('-', 74)}|{new string('-', 14)}|{new string('-', 14)}|{new string('-', 8)}|--------|{(_beforeDir == null ? "" : "--------|--------|")}");
    }

    /// <summary>
    /// Compares a figure with the bare window's. A `target` of NaN leaves the verdict empty, and a
    /// null `before` leaves out the last columns.
    /// </summary>
    private void Row(string figure, double screen, double bare, string unit, double target, double? before = null, double? beforeBare = null)
    {
        // 2.0 ms against 1.0 ms gives 2.00x, which meets a target of 2.5. The unrounded ratio is
        // compared, so 2.504 is shown as 2.50x and still misses. With a bare figure of 0 the ratio
        // is NaN, which meets no target.
        var ratio = bare > 0 ? screen / bare : double.NaN;
        var met = double.IsNaN(target) ? "" : ratio <= target ? $"<= {target:0.0##}x met" : $"<= {target:0.0##}x NOT met";
        var was = before is { } b ? string.Create(CultureInfo.InvariantCulture, $" {b,8:0.00} {unit,-3} | {(beforeBare is > 0 ? b / beforeBare.Value : double.NaN),5:0.00}x |") : "";
        _table.Add(string.Create(CultureInfo.InvariantCulture, $"| {figure,-72} | {screen,8:0.00} {unit,-3} | {bare,8:0.00} {unit,-3} | {ratio,5:0.00}x | {met} |{was}"));
        Console.WriteLine(_table[^1]);
    }

    /// <summary>
    /// For figures with no bare counterpart. The target is only text for the reader; nothing
    /// compares the value with it.
    /// </summary>
    private void Absolute(string figure, double value, string unit, string target, double? before = null)
    {
        var was = before is { } b ? string.Create(CultureInfo.InvariantCulture, $" {b,8:0.00} {unit,-3} | |") : "";
        _table.Add(string.Create(CultureInfo.InvariantCulture, $"| {figure,-72} | {value,8:0.00} {unit,-3} | {"",12} | {"",6} | {target} |{was}"));
        Console.WriteLine(_table[^1]);
    }

    private void Windowed(int w, int h, IEnumerable<Screen> screens)
    {
        var size = $"{w}x{h}";
        foreach (var screen in screens.Where(Wanted))
        {
            var bare = new List<RunFigures>();
            var app = new List<RunFigures>();
            var was = new List<RunFigures>();
            for (var r = 0; r < Rounds; r++)
            {
                // Bare and app runs take turns within each round, so a slow change in machine load
                // falls on both rather than on one side.
                bare.Add(RunBare(size));
                app.Add(RunApp(_appDir, screen, $"--size {size} --frames {Frames}"));
                if (_beforeDir != null && screen.Lessons < 1000) // a build without the culling takes minutes a frame there
                {
                    // The other build gets a bare run of its own just before it. These join the
                    // same list, so the bare median then rests on twice as many runs.
                    bare.Add(RunBare(size));
                    was.Add(RunApp(_beforeDir, screen, $"--size {size} --frames {Frames}"));
                }
            }
            var b = Median(bare.Where(f => f.Ok));
            var a = Median(app.Where(f => f.Ok));
            var p = Median(was.Where(f => f.Ok));
            // One good run of each kind is enough for the rows; with none, the screen is reported
            // as failed and the next one follows.
            if (a == null || b == null) { Console.WriteLine($"{screen.Name} at {size}: a run failed"); continue; }
            Row($"{screen.Name} {size}: whole frame p50", a.WholeP50, b.WholeP50, "ms", 2.5, p?.WholeP50, b.WholeP50);
            Row($"{screen.Name} {size}: whole frame p95, against the bare p95", a.WholeP95, b.WholeP95, "ms", 2.0, p?.WholeP95, b.WholeP95);
            Row($"{screen.Name} {size}: CPU per frame, all threads, start-up in", a.CpuMsPerFrame, b.CpuMsPerFrame, "ms", double.NaN, p?.CpuMsPerFrame, b.CpuMsPerFrame);
            // Here the worst frame of all good rounds counts, not a median, so a single slow round
            // shows. Both maxima are looked at, and the larger is taken.
            if (screen.Options.Contains("--autoplay", StringComparison.Ordinal) && screen.Options.Contains("--study", StringComparison.Ordinal))
                Absolute($"scripted lesson (study autoplay) {size}: longest frame", app.Where(f => f.Ok).Max(f => Math.Max(f.WholeMax, f.LongestSinceReady)), "ms", "<= 33 ms",
                    was.Any(f => f.Ok) ? was.Where(f => f.Ok).Max(f => Math.Max(f.WholeMax, f.LongestSinceReady)) : null);
            // The exact name is tested, which keeps the big maps out of the start-up and memory
            // rows.
            if (screen.Name == "home map")
            {
                if (w == Sizes[0].W)
                {
                    Row($"start-up to the main scene's second frame {size}", a.StartupMs, b.StartupMs, "ms", 2.0, p?.StartupMs, b.StartupMs);
                    // The bare window loads no lessons, so its plain start-up time stands on the
                    // other side. A ready time of 0 from the other build means none was reported
                    // and leaves its column empty.
                    Row($"start-up to the lessons up on the map {size}", a.ReadyMs, b.StartupMs, "ms", double.NaN, p?.ReadyMs > 0 ? p.ReadyMs : null, b.StartupMs);
                }
                Row($"peak memory, home map {size}", a.PeakMiB, b.PeakMiB, "MiB", 1.4, p?.PeakMiB, b.PeakMiB);
            }
            // the map opened at its last lesson glides there from the first as it starts
            if (screen.StudyLevel > 0 && screen.Options == "--main-scene")
                Row($"{screen.Name} {size}: the start's glide, longest frame, against the bare longest", a.LongestSinceReady, b.WholeMax, "ms", 2.5, p?.LongestSinceReady, b.WholeMax);
        }
    }

    private static readonly Screen[] IdleScreens =
    [
        new("idle: home map", "--main-scene"),
        new("idle: literacy table", "--open table"),
        new("idle: study step", "--study 1"),
    ];

    /// <summary>
    /// At 60 frames a second these last about 4 s and 14 s, so their difference covers 600 frames
    /// or about 10 s of steady running.
    /// </summary>
    private const int IdleShort = 240, IdleLong = 840;

    /// <summary>
    /// Processor time of the whole process per wall second at the normal pace (no --frame-stats:
    /// frames at 60 a second, as a family runs it), against the bare window paced at 60: the
    /// difference of a long and a short run, so start-up falls out.
    /// </summary>
    private void Idle()
    {
        foreach (var screen in IdleScreens.Where(Wanted))
        {
            var bare = new List<double>();
            var app = new List<double>();
            var was = new List<double>();
            for (var r = 0; r < Rounds; r++)
            {
                bare.Add(Share(n => RunBare("1280x720", n, paced: true)));
                // The frame count goes in twice: in the options for the app, and as `n` so that
                // CPU time is divided by the same number. Without statistics `Ok` stays false, so
                // this section does not filter on it.
                app.Add(Share(n => RunApp(_appDir, screen, $"--size 1280x720 --frames {n}", n, stats: false)));
                if (_beforeDir != null)
                {
                    bare.Add(Share(n => RunBare("1280x720", n, paced: true)));
                    was.Add(Share(n => RunApp(_beforeDir, screen, $"--size 1280x720 --frames {n}", n, stats: false)));
                }
            }
            // Takes the middle of the sorted values, the upper one for an even count; it needs at
            // least one round.
            static double M(List<double> v) => v.OrderBy(x => x).ElementAt(v.Count / 2);
            Row($"{screen.Name} 1280x720: processor s per wall s, 60 fps pace", M(app), M(bare), "", 1.0, was.Count > 0 ? M(was) : null, M(bare));
        }
    }

    // processor seconds per wall second between a short and a long run
    private static double Share(Func<int, RunFigures> run)
    {
        // CPU per frame times frames gives back a run's total. If the short run takes 5 s and 1.8
        // s of CPU, and the long one 15 s and 4.8 s, the share is (4.8 - 1.8) / 10 = 0.3.
        var a = run(IdleShort);
        var b = run(IdleLong);
        var wall = b.WallS - a.WallS;
        // NaN when the long run did not last longer, as no share can be formed then.
        return wall > 0 ? (b.CpuMsPerFrame * IdleLong - a.CpuMsPerFrame * IdleShort) / 1000 / wall : double.NaN;
    }

    /// <summary>The map dragged to and fro by a real pointer (X events from xdotool) for the whole run, frame times against the bare window's.</summary>
    private void Drag()
    {
        // `Wanted` looks only at the name, so the options can stay empty here.
        if (!Wanted(new Screen("drag: home map", ""))) return;
        var screen = new Screen("drag: home map", "--main-scene");
        var bare = new List<RunFigures>();
        var app = new List<RunFigures>();
        var was = new List<RunFigures>();
        for (var r = 0; r < Rounds; r++)
        {
            bare.Add(RunBare("1280x720"));
            app.Add(RunDragged(_appDir, screen));
            if (_beforeDir != null)
            {
                bare.Add(RunBare("1280x720"));
                was.Add(RunDragged(_beforeDir, screen));
            }
        }
        var b = Median(bare.Where(f => f.Ok));
        var a = Median(app.Where(f => f.Ok));
        var p = Median(was.Where(f => f.Ok));
        if (a == null || b == null) { Console.WriteLine("the drag: a run failed"); return; }
        Row("home map dragged by a real pointer 1280x720: whole frame p50", a.WholeP50, b.WholeP50, "ms", 2.5, p?.WholeP50, b.WholeP50);
        Row("home map dragged by a real pointer 1280x720: whole frame p95, against the bare p95", a.WholeP95, b.WholeP95, "ms", 2.5, p?.WholeP95, b.WholeP95);
    }

    /// <summary>
    /// Starts the app itself instead of through `Exec`, because the pointer has to be moved while
    /// the app is still running.
    /// </summary>
    private RunFigures RunDragged(string appDir, Screen screen)
    {
        var dataDir = Path.Combine(_scratch, "data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var log = Path.Combine(dataDir, "logs", "literacy.log");
        var psi = new ProcessStartInfo(Path.Combine(appDir, "Literacy")) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--data-dir", dataDir, "--frame-stats", "--size", "1280x720", "--frames", Frames.ToString(CultureInfo.InvariantCulture) }.Concat(screen.Options.Split(' ')))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read from the start: a child that fills an unread pipe would stop and
        // never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEndAsync();
        // the drag starts once the lessons are on the map, and goes on to the run's end
        var clock = Stopwatch.StartNew();
        string? window = null;
        // Waits for both the window and the log line, but no longer than 30 s or the app's exit.
        // If only the log line is missing by then, the drag starts all the same.
        while (!p.HasExited && clock.Elapsed.TotalSeconds < 30)
        {
            // Once found, the window id is kept; until then an empty search result leaves it null
            // and the search is repeated.
            window ??= Exec("xdotool", ["search", "--pid", p.Id.ToString(CultureInfo.InvariantCulture)], null).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (window != null && File.Exists(log) && ReadShared(log).Contains("] Lessons loaded", StringComparison.Ordinal)) break;
            Thread.Sleep(20);
        }
        Process? drag = null;
        if (window != null && !p.HasExited)
        {
            // one xdotool that holds the button and sweeps 400 pixels to and fro, a step of 8 every 8 ms
            var steps = new List<string> { "mousemove", "--window", window, "900", "650", "mousedown", "1" };
            for (var i = 0; i < 2000; i++)
            {
                var phase = i % 100;
                // The pointer goes from 900 at phase 0 to 508 at phase 49, turns at 500 and is
                // back at 892 at phase 99, so the next round starts at 900 without a jump. The
                // 2,000 steps sleep 16 s in all.
                var x = phase < 50 ? 900 - phase * 8 : 500 + (phase - 50) * 8;
                steps.AddRange(["mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), "650", "sleep", "0.008"]);
            }
            steps.AddRange(["mouseup", "1"]);
            var xdo = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var st in steps) xdo.ArgumentList.Add(st);
            drag = Process.Start(xdo);
        }
        // An app still running a minute later is killed with its child processes, so the bench
        // cannot hang on it.
        if (!p.WaitForExit(60_000)) p.Kill(true);
        p.WaitForExit();
        try { if (drag is { HasExited: false }) drag.Kill(); } catch (InvalidOperationException) { }
        drag?.WaitForExit();
        // If xdotool was killed in mid-sweep, its own closing mouseup never ran; the button must
        // not stay pressed for the next run.
        Exec("xdotool", ["mouseup", "1"], null);
        _ = err.Result;
        var f = RunFigures.Parse(output.Result);
        if (!f.Ok || window == null) Console.WriteLine($"the dragged map: no figures{(window == null ? " (no window found)" : "")}");
        return f;
    }

    /// <summary>
    /// Opens the log with write sharing, because the app may still have it open and be adding to
    /// it.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    /// <summary>The scripted lesson (study autoplay) at 3840x2160, its longest frame from the frame the lessons are up.</summary>
    private void FourK()
    {
        var screen = new Screen("scripted lesson 4K", "--study 1 --autoplay");
        if (!Wanted(screen)) return;
        var app = new List<RunFigures>();
        var was = new List<RunFigures>();
        for (var r = 0; r < Rounds; r++)
        {
            // No bare window is run at this size: the result is held against a fixed time, not a
            // ratio.
            app.Add(RunApp(_appDir, screen, $"--size 3840x2160 --frames {Frames}"));
            if (_beforeDir != null) was.Add(RunApp(_beforeDir, screen, $"--size 3840x2160 --frames {Frames}"));
        }
        static double Longest(RunFigures f) => Math.Max(f.WholeMax, f.LongestSinceReady);
        // Each run gives its longest frame, and the middle one of the sorted list is reported, so
        // one disturbed round does not decide the figure.
        var ok = app.Where(f => f.Ok).Select(Longest).OrderBy(x => x).ToList();
        var before = was.Where(f => f.Ok).Select(Longest).OrderBy(x => x).ToList();
        if (ok.Count == 0) { Console.WriteLine("the 4K lesson: the runs failed"); return; }
        Absolute("scripted lesson (study autoplay) 3840x2160: longest frame (median of rounds)", ok[ok.Count / 2], "ms", "<= 33 ms", before.Count > 0 ? before[before.Count / 2] : null);
    }

    private void Headless()
    {
        // A skip entry that is part of "headless" drops the whole section, whatever the screens
        // are called.
        if (Names(Skip, "headless")) return;
        foreach (var screen in Screens.Concat(BigMaps).Where(Wanted))
        {
            var runs = new List<RunFigures>();
            var was = new List<RunFigures>();
            for (var r = 0; r < Rounds; r++)
            {
                runs.Add(RunApp(_appDir, screen, $"--headless --frames {Frames}"));
                // As in the windowed runs, the other build is spared the maps of 1,000 lessons and
                // more.
                if (_beforeDir != null && screen.Lessons < 1000) was.Add(RunApp(_beforeDir, screen, $"--headless --frames {Frames}"));
            }
            var m = Median(runs.Where(f => f.Ok));
            var p = Median(was.Where(f => f.Ok));
            if (m == null) { Console.WriteLine($"{screen.Name}, headless: the run failed"); continue; }
            // Uses the frame work time, not the whole frame time.
            Absolute($"{screen.Name}, headless: app time p99", m.WorkP99, "ms", "<= 1 ms", p?.WorkP99);
            Absolute($"{screen.Name}, headless: bytes allocated per frame (p50)", m.AllocP50, "B", "0 on map, study, tracing", p?.AllocP50);
        }
    }

    private void Lesson()
    {
        // There is no `Screen` for this section, so the two filters are applied to its name by
        // hand.
        if ((_only != null && !Names(_only, "scripted lesson")) || Names(Skip, "scripted lesson")) return;
        var worst = new List<double>();
        var worstCpu = new List<double>();
        for (var r = 0; r < Rounds; r++)
        {
            // Starts this same program again with its "lesson" command, which gives each round a
            // fresh process.
            var output = Exec(Environment.ProcessPath!, ["lesson", "--app", _appDir], null);
            Console.Write(output);
            // Finds the first line that begins with the given text and reads the rest as a number:
            // "longest frame ms: 6.4" gives 6.4. No such line gives null, and the round is then
            // left out of the median.
            double? Figure(string start) => output.Split('\n').FirstOrDefault(l => l.StartsWith(start, StringComparison.Ordinal)) is { } line
                ? double.Parse(line[start.Length..].Trim(), CultureInfo.InvariantCulture) : null;
            if (Figure("longest frame ms: ") is { } ms) worst.Add(ms);
            if (Figure("most CPU in one frame ms: ") is { } cpu) worstCpu.Add(cpu);
        }
        static double Median(List<double> v) => v.OrderBy(x => x).ElementAt(v.Count / 2);
        if (worst.Count > 0) Absolute("scripted lesson, headless: longest frame (median of rounds)", Median(worst), "ms", "<= 8 ms");
        // the same frames' CPU time: what the frame cost without the waits for a core on a busy machine
        if (worstCpu.Count > 0) Absolute("scripted lesson, headless: most CPU time in one frame (median of rounds)", Median(worstCpu), "ms", "<= 8 ms");
    }

    /// <summary>
    /// Runs the bare window as a child of its own, so it is measured from outside just as the app
    /// is. `frames` replaces the usual count, and `paced` caps it at 60 a second.
    /// </summary>
    private RunFigures RunBare(string size, int? frames = null, bool paced = false)
    {
        var n = frames ?? Frames;
        var cpu = ChildCpu.Seconds();
        var wall = Stopwatch.StartNew();
        var f = RunFigures.Parse(Exec(Environment.ProcessPath!, ["bare", "--size", size, "--frames", n.ToString(CultureInfo.InvariantCulture), "--app", _appDir, "--fps", paced ? "60" : "0"], null));
        f.WallS = wall.Elapsed.TotalSeconds;
        // The counter only grows, so the difference belongs to the child that has just ended.
        // Start-up is included and spread over the `n` frames.
        f.CpuMsPerFrame = (ChildCpu.Seconds() - cpu) * 1000 / n;
        if (!f.Ok) Console.WriteLine("the bare window's run failed");
        return f;
    }

    /// <summary>
    /// A missing lesson file or course entry means course 1. That also holds for the files
    /// `AppWithLessons` writes, which have no course entry.
    /// </summary>
    private static int CourseOf(string appDir)
    {
        var level = Path.Combine(appDir, "Resources", "hanziJsons", "level.json");
        if (!File.Exists(level)) return 1;
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(level));
        return doc.RootElement.TryGetProperty("course", out var c) ? c.GetInt32() : 1;
    }

    /// <summary>
    /// `frames` must equal the count given in `extra`, because it is only the divisor for CPU time.
    /// With `stats` false no figures are expected, and their absence is not reported.
    /// </summary>
    private RunFigures RunApp(string appDir, Screen screen, string extra, int? frames = null, bool stats = true)
    {
        var n = frames ?? Frames;
        // Each run gets an empty data folder, so nothing saved by one run changes the next.
        var dataDir = Path.Combine(_scratch, "data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        // The copy is made before the clock starts, so building it does not count towards the
        // run's time.
        var dir = screen.Lessons > 0 ? AppWithLessons(appDir, screen.Lessons) : appDir;
        // the progress is of the lessons the app reads, so it is written in their course
        if (screen.StudyLevel > 0)
            File.WriteAllText(Path.Combine(dataDir, "settings.json"), $"{{\"StudyLevelKey\":{screen.StudyLevel},\"CourseKey\":{CourseOf(dir)}}}");
        var args = new List<string> { "--data-dir", dataDir };
        if (stats) args.Add("--frame-stats");
        args.AddRange(screen.Options.Split(' '));
        args.AddRange(extra.Split(' '));
        var cpu = ChildCpu.Seconds();
        var wall = Stopwatch.StartNew();
        var output = Exec(Path.Combine(dir, "Literacy"), args, null);
        var f = RunFigures.Parse(output);
        f.WallS = wall.Elapsed.TotalSeconds;
        f.CpuMsPerFrame = (ChildCpu.Seconds() - cpu) * 1000 / n;
        if (stats && !f.Ok) Console.WriteLine($"{screen.Name} ({extra}): no figures; the run said:\n{string.Join('\n', output.Split('\n').TakeLast(8))}");
        return f;
    }

    /// <summary>A copy of the app whose lesson file holds <paramref name="lessons"/> lessons (the shipped ones repeated).</summary>
    private string AppWithLessons(string appDir, int lessons)
    {
        // The prefix keeps copies of the two builds apart, as both may be asked for the same
        // number of lessons.
        var dir = Path.Combine(_scratch, (appDir == _appDir ? "app-" : "before-") + lessons.ToString(CultureInfo.InvariantCulture));
        // Later rounds reuse the first copy; it lasts until `Run` deletes the scratch folder.
        if (Directory.Exists(dir)) return dir;
        Directory.CreateDirectory(dir);
        foreach (var file in Directory.GetFiles(appDir)) File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
        // The copy has to be executable, since `RunApp` starts the program from there.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(dir, "Literacy"), File.GetUnixFileMode(Path.Combine(appDir, "Literacy")));
        // The other folders are only linked, which saves copying them. Resources must be a real
        // folder: through a link, the new lesson file would land in the measured build itself.
        foreach (var sub in Directory.GetDirectories(appDir).Where(d => Path.GetFileName(d) != "Resources"))
            Directory.CreateSymbolicLink(Path.Combine(dir, Path.GetFileName(sub)), sub);
        var res = Path.Combine(dir, "Resources");
        Directory.CreateDirectory(Path.Combine(res, "hanziJsons"));
        foreach (var entry in Directory.GetFileSystemEntries(Path.Combine(appDir, "Resources")).Where(e => Path.GetFileName(e) != "hanziJsons"))
        {
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(Path.Combine(res, Path.GetFileName(entry)), entry);
            else File.Copy(entry, Path.Combine(res, Path.GetFileName(entry)));
        }
        var shipped = Path.Combine(appDir, "Resources", "hanziJsons");
        File.Copy(Path.Combine(shipped, "character.json"), Path.Combine(res, "hanziJsons", "character.json"));
        // The text between the quotes is taken raw and written back raw, so escapes in it survive.
        // The pattern expects no space after the colon.
        var rows = Regex.Matches(File.ReadAllText(Path.Combine(shipped, "level.json")), "\"content\":\"(?<c>[^\"]*)\"").Select(m => m.Groups["c"].Value).ToArray();
        // Rows repeat while ids run on: with 3 shipped rows, index 4 takes row 1 and gets id 5. A
        // row is marked as an exam by its content alone.
        var lines = Enumerable.Range(0, lessons).Select(i =>
        {
            var c = rows[i % rows.Length];
            return $"{{\"exam\":{(c == "复习" ? 1 : 0)},\"id\":{i + 1},\"content\":\"{c}\"}}";
        });
        File.WriteAllText(Path.Combine(res, "hanziJsons", "level.json"), "{\"data\":[\n" + string.Join(",\n", lines) + "\n]}");
        return dir;
    }

    /// <summary>
    /// Takes the median of each figure separately, so the result may mix several runs. Of four runs
    /// it picks the third smallest value. No runs give null, and `WallS` is not carried over.
    /// </summary>
    private static RunFigures? Median(IEnumerable<RunFigures> runs)
    {
        var list = runs.ToList();
        if (list.Count == 0) return null;
        double M(Func<RunFigures, double> pick) => list.Select(pick).OrderBy(x => x).ElementAt(list.Count / 2);
        return new RunFigures
        {
            Ok = true,
            WholeP50 = M(f => f.WholeP50), WholeP95 = M(f => f.WholeP95), WholeMax = M(f => f.WholeMax),
            WorkP50 = M(f => f.WorkP50), WorkP99 = M(f => f.WorkP99), WorkMax = M(f => f.WorkMax),
            AllocP50 = M(f => f.AllocP50), AllocMean = M(f => f.AllocMean), StartupMs = M(f => f.StartupMs), ReadyMs = M(f => f.ReadyMs), LongestSinceReady = M(f => f.LongestSinceReady), PeakMiB = M(f => f.PeakMiB), CpuMsPerFrame = M(f => f.CpuMsPerFrame),
        };
    }

    /// <summary>
    /// Runs a program to its end and returns its standard output. Error output is read only to keep
    /// the pipe from filling, and the exit code is not looked at, so callers judge a run by what it
    /// printed.
    /// </summary>
    private static string Exec(string file, IEnumerable<string> args, string? workDir)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workDir != null) psi.WorkingDirectory = workDir;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        // A run over 60 s is ended with its children. What it had printed is still returned, and
        // the added note matches no figure line, so parsing ignores it.
        if (!p.WaitForExit(60_000))
        {
            p.Kill(true);
            p.WaitForExit();
            return output.Result + "\n(killed after 60 s)";
        }
        _ = err.Result;
        return output.Result;
    }
}

/// <summary>CPU time used so far by the child processes this one has waited for (user and system).</summary>
internal static class ChildCpu
{
    /// <summary>
    /// Mirrors the C structure of 64-bit Linux, where every field is 8 bytes wide; order and number
    /// of fields must stay as they are.
    /// </summary>
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct Usage
    {
        public long UserSec, UserMicro, SystemSec, SystemMicro;
        /// <summary>
        /// Never read, but the system call fills the whole structure, so the room for these 14
        /// values has to be there.
        /// </summary>
        public long Rest0, Rest1, Rest2, Rest3, Rest4, Rest5, Rest6, Rest7, Rest8, Rest9, Rest10, Rest11, Rest12, Rest13;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRUsage(int who, out Usage usage);

    /// <summary>
    /// A child's time appears only after it has ended and been waited for, so callers read this
    /// before the start and again after the exit.
    /// </summary>
    public static double Seconds()
    {
        // On other systems, or if the call fails, the result is 0; differences are then 0 too, and
        // CPU figures come out as 0 instead of stopping the bench.
        if (!OperatingSystem.IsLinux() || GetRUsage(-1, out var u) != 0) return 0; // RUSAGE_CHILDREN
        // For example, 2 s and 300,000 µs of user time with 1 s and 200,000 µs of system time give
        // 3.5.
        return u.UserSec + u.SystemSec + (u.UserMicro + u.SystemMicro) / 1e6;
    }
}
