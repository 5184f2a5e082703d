using System.Globalization;
using System.Text;

namespace Literacy;

/// <summary>The command line of the app.</summary>
public sealed class AppOptions
{
    public string? DataDir { get; private set; }
    /// <summary>--child N: learn as the data folder's child N (1 is the first), without the picker.</summary>
    public int? Child { get; private set; }
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public int? RandomSeed { get; private set; }
    public string? Screenshot { get; private set; }
    public bool FrameStats { get; private set; }
    /// <summary>--dump-frames DIR[:FIRST]: every frame from FIRST on saved as a PNG in DIR (frames step a fixed 1/60 s).</summary>
    public string? DumpFrames { get; private set; }
    public int DumpFramesFrom { get; private set; } = 1;
    public bool Verbose { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    /// <summary>Whether --size was given; without it the window is sized from its monitor, or as it was last time.</summary>
    public bool SizeGiven { get; private set; }
    public string? Tip { get; private set; }
    /// <summary>--open WHAT: a screen to open once the lessons are loaded (see <see cref="OpenOnStart"/>).</summary>
    public string? Open { get; private set; }
    public int? LevelPanel { get; private set; }
    /// <summary>--select-lesson N: select lesson N on the map as a tap would (the bubbles shrink, the bird flies).</summary>
    public int? SelectLesson { get; private set; }
    /// <summary>--window STEPS: window changes before given frames (see <see cref="Platform.WindowStep"/>).</summary>
    public IReadOnlyList<Platform.WindowStep> WindowSteps { get; private set; } = [];
    public bool RewardVideo { get; private set; }
    /// <summary>--study LEVEL[:INDEX]: the lesson and the character index to open the study panel at.</summary>
    public (int Level, int Index)? Study { get; private set; }
    public bool AutoPlay { get; private set; }
    public bool LogLayout { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    /// <summary>--main-scene: skip the consent and splash screens.</summary>
    public bool MainSceneOnly { get; private set; }

    /// <summary>
    /// Runs with nobody to answer the consent dialog (headless) or that open a screen of the main
    /// scene for checking it go straight to the main scene; a plain start shows the start-up screen.
    /// </summary>
    public bool OpensMainSceneDirectly =>
        MainSceneOnly || Headless || Tip != null || Open != null || LevelPanel != null || SelectLesson != null || RewardVideo || Study != null || AutoPlay || Write != null || DemoWriter || Balloon != null;
    /// <summary>--write CHAR: the character to open the writing surface with.</summary>
    public string? Write { get; private set; }
    public bool DemoWriter { get; private set; }
    /// <summary>--trace N: with --write, the pointer writes N strokes and holds halfway along the next.</summary>
    public int? Trace { get; private set; }
    /// <summary>--trace N:F, how far along stroke N the finger stops (0 to 1; default 0.5).</summary>
    public float TraceFraction { get; private set; } = 0.5f;
    /// <summary>--tap-start N: with --write, the pointer taps the first stroke's start marker N times (with careful tracing on, each is a miss).</summary>
    public int? TapStart { get; private set; }
    /// <summary>
    /// The review lesson's number, from 1. It must be set for --balloon-autoplay or a star count
    /// above zero to be accepted.
    /// </summary>
    public int? Balloon { get; private set; }
    public bool BalloonAutoplay { get; private set; }
    /// <summary>--keys LIST: keys pressed one by one once the screen is up (see <see cref="KeysOnStart"/>).</summary>
    public IReadOnlyList<Literacy.Platform.Key>? Keys { get; private set; }
    /// <summary>
    /// From 0 to 19; 0 is also the value when the option is absent.
    /// </summary>
    public int BalloonStars { get; private set; }

    /// <summary>Every launch option, once: the parser reads the command line by it and --help lists it in this order.</summary>
    public static readonly IReadOnlyList<AppOption> All =
    [
        new("--data-dir", "DIR", "keep settings (progress) and logs in DIR", nameof(DataDir), (o, v) =>
        {
            o.DataDir = v;
            if (string.IsNullOrWhiteSpace(v)) return "--data-dir needs a folder";
            // the bytes that are not UTF-8 arrive replaced, so the name would be another folder's: refused, not guessed at
            return v.Contains(Program.NotUtf8) ? "--data-dir: the folder's name is not valid UTF-8, so the app cannot name that folder; rename it or give another" : null;
        }),
        new("--child", "N", "learn as child N of the data folder (1 is the first; see the parents' corner), skipping the picker", nameof(Child), (o, v) =>
        {
            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1) return $"--child needs a child's number (1, 2, ...), not '{v}'";
            o.Child = n;
            return null;
        }),
        Switch("--headless", "run without a window or sound (simulated 60 fps clock)", nameof(Headless), o => o.Headless = true),
        new("--frames", "N", "run N frames, then exit cleanly", nameof(Frames), (o, v) =>
        {
            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0) return $"--frames needs a positive whole number, not '{v}'";
            o.Frames = n;
            return null;
        }),
        new("--screenshot", "FILE", "save the last frame as a PNG (windowed; frames step a fixed 1/60 s)", nameof(Screenshot), (o, v) =>
        {
            o.Screenshot = v;
            return string.IsNullOrWhiteSpace(v) ? "--screenshot needs a file name" : null;
        })
        { Needs = o => o.Screenshot != null && o.Headless ? "--screenshot needs a window; drop --headless" : null },
        new("--dump-frames", "DIR[:FIRST]", "save every frame from FIRST (default 1) as DIR/frame-NNNNN.png (as --screenshot)", $"{nameof(DumpFrames)}, {nameof(DumpFramesFrom)}", (o, v) =>
        {
            var colon = v?.LastIndexOf(':') ?? -1;
            var first = 1;
            if (string.IsNullOrWhiteSpace(v) || (colon > 0 && (!int.TryParse(v[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out first) || first < 1)))
                return $"--dump-frames needs DIR or DIR:FIRST (a frame from 1), not '{v}'";
            o.DumpFrames = colon > 0 ? v[..colon] : v;
            o.DumpFramesFrom = first;
            return null;
        }),
        Switch("--frame-stats", "print whole-frame and work times (p50/p95/p99/max, from 30 frames after the lessons are up), bytes allocated per frame, start-up, time to ready and peak memory at exit", nameof(FrameStats), o => o.FrameStats = true),
        Switch("--verbose", "print the log's information lines here too (errors always are; the log file has both)", nameof(Verbose), o => o.Verbose = true),
        new("--seed", "N", "seed the app's random choices (word picks, balloons), so runs repeat exactly", nameof(RandomSeed), (o, v) =>
        {
            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return $"--seed needs a whole number, not '{v}'";
            o.RandomSeed = n;
            return null;
        }),
        new("--size", "WxH", "window size in pixels (default: as it was last time, or three quarters of the screen)", $"{nameof(Width)}, {nameof(Height)}, {nameof(SizeGiven)}", (o, v) =>
        {
            var parts = v?.Split('x', 'X');
            if (parts is not { Length: 2 } || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 320 || h < 180 || w > 8192 || h > 8192)
                return $"--size needs WIDTHxHEIGHT (at least 320x180), not '{v}'";
            o.Width = w; o.Height = h; o.SizeGiven = true;
            return null;
        }),
        new("--window", "STEPS", "change the window before given frames: FRAME:WxH, FRAME:full (toggle full\nscreen, as F11 does), FRAME:min, FRAME:restore, comma-separated", nameof(WindowSteps), (o, v) =>
        {
            var steps = Platform.WindowStep.ParseList(v, out var why);
            if (steps == null) return $"--window: {why}";
            o.WindowSteps = steps;
            return null;
        }),
        new("--tip", "TEXT", "show TEXT as a tip once the main scene is up", nameof(Tip), (o, v) =>
        {
            o.Tip = v;
            return string.IsNullOrEmpty(v) ? "--tip needs a text" : null;
        }),
        new("--open", "WHAT", $"open a screen once the lessons are loaded: {string.Join(", ", OpenOnStart.Screens.Keys.SkipLast(1))} or {OpenOnStart.Screens.Keys.Last()}", nameof(Open), (o, v) =>
        {
            o.Open = v;
            return v == null || !OpenOnStart.Screens.ContainsKey(v) ? $"--open needs one of {string.Join(", ", OpenOnStart.Screens.Keys)}, not '{v}'" : null;
        }),
        new("--level-panel", "N", "open lesson N's content panel once the lessons are loaded", nameof(LevelPanel), (o, v) =>
            LessonNumber("--level-panel", v, n => o.LevelPanel = n)),
        new("--select-lesson", "N", "select lesson N on the map half a second after loading, as a tap on it would", nameof(SelectLesson), (o, v) =>
            LessonNumber("--select-lesson", v, n => o.SelectLesson = n)),
        Switch("--reward-video", "ask for a rewarded video once the lessons are loaded", nameof(RewardVideo), o => o.RewardVideo = true),
        new("--study", "L[:I]", "open lesson L's study panel at its character I (from 0; default 0)", nameof(Study), (o, v) =>
        {
            var study = ParseStudy(v);
            if (study == null) return $"--study needs LESSON or LESSON:INDEX (lesson from 1, index from 0), not '{v}'";
            o.Study = study;
            return null;
        }),
        Switch("--autoplay", "play the study steps by itself with the pointer (demos, QA)", nameof(AutoPlay), o => o.AutoPlay = true),
        Switch("--log-layout", "log the boxes of the screen's tap targets each time they settle (tests that drive the window)", nameof(LogLayout), o => o.LogLayout = true),
        new("--write", "CHAR", "open the writing surface for CHAR (any character with stroke data)", nameof(Write), (o, v) =>
        {
            if (string.IsNullOrEmpty(v) || v.EnumerateRunes().Count() != 1) return $"--write needs one character, not '{v}'";
            o.Write = v;
            return null;
        }),
        Switch("--demo-writer", "open the stroke demonstration (四, 五, 留 in turn)", nameof(DemoWriter), o => o.DemoWriter = true),
        new("--trace", "N[:F]", "with --write: write N strokes by pointer, then hold at F (0-1, default 0.5) along the next", $"{nameof(Trace)}, {nameof(TraceFraction)}", (o, v) =>
        {
            var parts = v?.Split(':');
            var f = 0.5f;
            if (parts is not { Length: 1 or 2 } || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > 64
                || (parts.Length == 2 && (!float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out f) || f is not (>= 0 and <= 1))))
                return $"--trace needs STROKES or STROKES:FRACTION (0 to 64, 0 to 1), not '{v}'";
            o.Trace = n;
            o.TraceFraction = f;
            return null;
        })
        { Needs = o => o.Trace != null && o.Write == null ? "--trace needs --write CHAR" : null },
        new("--tap-start", "N", "with --write: tap the first stroke's start marker N times (misses when careful tracing is on)", nameof(TapStart), (o, v) =>
        {
            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > 9) return $"--tap-start needs a number from 1 to 9, not '{v}'";
            o.TapStart = n;
            return null;
        })
        { Needs = o => o.TapStart != null && (o.Write == null || o.Trace != null) ? "--tap-start needs --write CHAR and no --trace" : null },
        Switch("--main-scene", "open the main scene directly, skipping the consent and splash screens\n(headless runs and the options that open a screen do so anyway)", nameof(MainSceneOnly), o => o.MainSceneOnly = true),
        new("--balloon", "LEVEL", "open the balloon game of review lesson LEVEL once the main scene is up", nameof(Balloon), (o, v) =>
            LessonNumber("--balloon", v, n => o.Balloon = n)),
        Switch("--balloon-autoplay", "with --balloon: pop every balloon as it reaches the middle (demos, timing)", nameof(BalloonAutoplay), o => o.BalloonAutoplay = true) with
        { Needs = o => o.BalloonAutoplay && o.Balloon == null ? BalloonNeeded : null },
        new("--balloon-stars", "N", "with --balloon: start the star counter at N (0-19), to reach the finish sooner", nameof(BalloonStars), (o, v) =>
        {
            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > 19) return $"--balloon-stars needs a number from 0 to 19, not '{v}'";
            o.BalloonStars = n;
            return null;
        })
        { Needs = o => o.BalloonStars > 0 && o.Balloon == null ? BalloonNeeded : null },
        new("--keys", "LIST", $"once the screen is up, press these keys a quarter second apart\n(comma-separated: {KeysOnStart.Names})", nameof(Keys), (o, v) =>
        {
            var keys = KeysOnStart.Parse(v);
            if (keys == null) return $"--keys needs key names separated by commas ({KeysOnStart.Names}), not '{v}'";
            o.Keys = keys;
            return null;
        }),
        Switch("--help", "show this help", nameof(Help), o => o.Help = true) with { Aliases = ["-h"] },
        Switch("--version", "print the app's version", nameof(Version), o => o.Version = true),
    ];

    private const string BalloonNeeded = "--balloon-autoplay and --balloon-stars need --balloon LEVEL";

    // a switch takes no value and cannot be wrong
    private static AppOption Switch(string name, string does, string sets, Action<AppOptions> set) =>
        new(name, null, does, sets, (o, _) => { set(o); return null; });

    private static string? LessonNumber(string name, string? v, Action<int> set)
    {
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0) return $"{name} needs a lesson number, not '{v}'";
        set(n);
        return null;
    }

    private static readonly Dictionary<string, AppOption> ByName = All
        .SelectMany(option => option.Aliases.Prepend(option.Name), (option, name) => (option, name))
        .ToDictionary(p => p.name, p => p.option, StringComparer.Ordinal);

    // the description starts in this column; a longer name and argument push it two spaces on
    private const int DescriptionColumn = 19;

    /// <summary>The --help text, made from <see cref="All"/>.</summary>
    public static string Usage { get; } = MakeUsage();

    private static string MakeUsage()
    {
        var text = new StringBuilder("Usage: Literacy [options]\n");
        foreach (var option in All)
        {
            var head = option.Head.Length < DescriptionColumn ? option.Head.PadRight(DescriptionColumn) : option.Head + "  ";
            var lines = option.Does.Split('\n');
            text.Append('\n').Append("  ").Append(head).Append(lines[0]);
            foreach (var more in lines.Skip(1)) text.Append('\n').Append(' ', 2 + DescriptionColumn).Append(more);
        }
        return text.ToString();
    }

    /// <summary>Parses args; on a bad option returns null and a one-line message.</summary>
    public static AppOptions? Parse(string[] args, out string? error)
    {
        var o = new AppOptions();
        for (var i = 0; i < args.Length; i++)
        {
            if (!ByName.TryGetValue(args[i], out var option))
            {
                error = $"unknown option '{args[i]}' (see --help)";
                return null;
            }
            // an option's value is the next word unless that is an option itself
            string? value = null;
            if (option.Argument != null && i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            error = option.Read(o, value);
            if (error != null) return null;
        }
        // what an option needs of the others is checked once the whole line is read
        foreach (var option in All)
        {
            error = option.Needs?.Invoke(o);
            if (error != null) return null;
        }
        error = null;
        return o;
    }

    /// <summary>
    /// Reads "12:3" as lesson 12, character 3, and "12" as lesson 12, character 0. Null means the
    /// text is missing or malformed, as in "0", "12:" or "12:3:1"; Parse turns that into its
    /// message.
    /// </summary>
    private static (int Level, int Index)? ParseStudy(string? v)
    {
        if (string.IsNullOrEmpty(v)) return null;
        var parts = v.Split(':');
        if (parts.Length > 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1) return null;
        // Used when no index follows the lesson. A given index is not compared with the lesson's
        // number of characters, which is not known while parsing.
        var index = 0;
        if (parts.Length == 2 && !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out index)) return null;
        return (level, index);
    }
}

/// <summary>One launch option: its name, its argument, what it does, which fields it sets and how its value is checked.</summary>
/// <param name="Name">The option as typed ("--size").</param>
/// <param name="Argument">The form of its value as --help shows it ("WxH"); null for a switch, which takes none.</param>
/// <param name="Does">What it does, as --help says it; a line break goes on in the description's column.</param>
/// <param name="Sets">The fields of <see cref="AppOptions"/> it sets.</param>
/// <param name="Read">Reads the value (null when missing) into the options; the one-line message when it is bad, else null.</param>
public sealed record AppOption(string Name, string? Argument, string Does, string Sets, Func<AppOptions, string?, string?> Read)
{
    /// <summary>Checked once the whole command line is read: what this option needs of the others, as a one-line message, or null.</summary>
    public Func<AppOptions, string?>? Needs { get; init; }

    /// <summary>Other names for the same option ("-h").</summary>
    public IReadOnlyList<string> Aliases { get; init; } = [];

    /// <summary>The name with its argument ("--size WxH"), as --help and the README show it.</summary>
    public string Head => Argument == null ? Name : Name + " " + Argument;
}
