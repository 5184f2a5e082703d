/*
 * Turns the command-line arguments into one object of checked settings. Parse walks the arguments
 * from left to right; its local helper Value takes an option's argument and moves the shared index
 * past it, and a repeated option overwrites the earlier one. The first bad option ends parsing
 * with null and a message. Rules that join two options are checked after the loop, so their order
 * on the command line does not matter. OpensMainSceneDirectly is computed from the stored options,
 * so a new option that opens a screen has to be added there as well.
 */
using System.Globalization;

namespace Literacy;

/// <summary>The command line of the app.</summary>
public sealed class AppOptions
{
    /// <summary>
    /// Null when the option is absent; Parse refuses a blank folder name, so a non-null value has
    /// text in it.
    /// </summary>
    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null when no count was given; otherwise at least 1.
    /// </summary>
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public bool FrameStats { get; private set; }
    /// <summary>--dump-frames DIR[:FIRST]: every frame from FIRST on saved as a PNG in DIR (frames step a fixed 1/60 s).</summary>
    public string? DumpFrames { get; private set; }
    /// <summary>
    /// Counts from 1, and keeps this default when --dump-frames is given a directory alone.
    /// </summary>
    public int DumpFramesFrom { get; private set; } = 1;
    public bool Verbose { get; private set; }
    /// <summary>
    /// Window size in pixels. Parse keeps the width within 320 to 8192 and the height within 180 to
    /// 8192.
    /// </summary>
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public string? Tip { get; private set; }
    /// <summary>--open WHAT: a screen to open once the lessons are loaded (see <see cref="OpenOnStart"/>).</summary>
    public string? Open { get; private set; }
    /// <summary>
    /// A lesson number from 1. Parse checks only that it is positive, not that such a lesson
    /// exists. A non-null value also makes OpensMainSceneDirectly true.
    /// </summary>
    public int? LevelPanel { get; private set; }
    /// <summary>--select-lesson N: select lesson N on the map as a tap would (the bubbles shrink, the bird flies).</summary>
    public int? SelectLesson { get; private set; }
    /// <summary>--window STEPS: window changes before given frames (see <see cref="Platform.WindowStep"/>).</summary>
    public IReadOnlyList<Platform.WindowStep> WindowSteps { get; private set; } = [];
    public bool RewardVideo { get; private set; }
    /// <summary>--study LEVEL[:INDEX]: the lesson and the character index to open the study panel at.</summary>
    public (int Level, int Index)? Study { get; private set; }
    public bool AutoPlay { get; private set; }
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

    /// <summary>
    /// The ranges, defaults and screen names in this text are written by hand, so a changed limit
    /// in Parse, or a new entry in OpenOnStart.Screens or in the key names of KeysOnStart, needs
    /// the same change here. The raw string drops the indentation of its closing quotes, which
    /// leaves the option lines two spaces in.
    /// </summary>
    public const string Usage = """
        Usage: Literacy [options]

          --data-dir DIR     keep settings (progress) and logs in DIR
          --headless         run without a window or sound (simulated 60 fps clock)
          --frames N         run N frames, then exit cleanly
          --screenshot FILE  save the last frame as a PNG (windowed; frames step a fixed 1/60 s)
          --dump-frames DIR[:FIRST]  save every frame from FIRST (default 1) as DIR/frame-NNNNN.png (as --screenshot)
          --frame-stats      print whole-frame and work times (p50/p95/p99/max), bytes allocated per frame, start-up and peak memory at exit
          --verbose          print the log's information lines here too (errors always are; the log file has both)
          --size WxH         window size in pixels (default 1280x720)
          --window STEPS     change the window before given frames: FRAME:WxH, FRAME:full (toggle full
                             screen, as F11 does), FRAME:min, FRAME:restore, comma-separated
          --tip TEXT         show TEXT as a tip once the main scene is up
          --open WHAT        open a screen once the lessons are loaded: table, settings, ranking or login
          --level-panel N    open lesson N's content panel once the lessons are loaded
          --select-lesson N  select lesson N on the map half a second after loading, as a tap on it would
          --reward-video     ask for a rewarded video once the lessons are loaded
          --study L[:I]      open lesson L's study panel at its character I (from 0; default 0)
          --autoplay         play the study steps by itself with the pointer (demos, QA)
          --write CHAR       open the writing surface for CHAR (any character with stroke data)
          --demo-writer      open the stroke demonstration (四, 五, 留 in turn)
          --trace N[:F]      with --write: write N strokes by pointer, then hold at F (0-1, default 0.5) along the next
          --tap-start N      with --write: tap the first stroke's start marker N times (misses when careful tracing is on)
          --main-scene       open the main scene directly, skipping the consent and splash screens
                             (headless runs and the options that open a screen do so anyway)
          --balloon LEVEL    open the balloon game of review lesson LEVEL once the main scene is up
          --balloon-autoplay with --balloon: pop every balloon as it reaches the middle (demos, timing)
          --balloon-stars N  with --balloon: start the star counter at N (0-19), to reach the finish sooner
          --keys LIST        once the screen is up, press these keys a quarter second apart
                             (comma-separated: tab, backtab, left, right, up, down, enter, space, escape)
          --help             show this help
          --version          print the app's version
        """;

    /// <summary>Parses args; on a bad option returns null and a one-line message.</summary>
    public static AppOptions? Parse(string[] args, out string? error)
    {
        var o = new AppOptions();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Returns the next argument and advances i, so the loop does not read it again as an
            // option. At the end of the list, or when the next argument starts with "--", it
            // returns null and leaves i alone: "--tip --headless" reports a missing text instead
            // of showing "--headless" as the tip. A single dash is let through, so "-5" reaches
            // the number check of the option and fails there.
            string? Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h":
                    // Parsing goes on after this, so a bad option later in the list still returns
                    // an error.
                    o.Help = true;
                    break;
                case "--version":
                    o.Version = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--main-scene":
                    o.MainSceneOnly = true;
                    break;
                case "--autoplay":
                    o.AutoPlay = true;
                    break;
                case "--demo-writer":
                    o.DemoWriter = true;
                    break;
                case "--write":
                {
                    var v = Value();
                    // Counting runes instead of chars lets a character outside the basic plane,
                    // stored as two UTF-16 units, pass as one. A letter followed by a separate
                    // combining mark counts as two and is refused.
                    if (string.IsNullOrEmpty(v) || v.EnumerateRunes().Count() != 1)
                    { error = $"--write needs one character, not '{v}'"; return null; }
                    o.Write = v;
                    break;
                }
                case "--trace":
                {
                    var v = Value();
                    // Stays null when no value was given; the length pattern below then fails and
                    // leads to the error.
                    var parts = v?.Split(':');
                    var f = 0.5f;
                    // NumberStyles.None takes digits only, with no sign or spaces, so n cannot be
                    // negative and just its upper limit is tested. "3:0.25" gives 3 strokes and
                    // 0.25, while "3" never reaches the second parse and keeps 0.5. The fraction
                    // is tested with "is not" so that NaN, which fails both comparisons, is
                    // refused too.
                    if (parts is not { Length: 1 or 2 } || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > 64
                        || (parts.Length == 2 && (!float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out f) || f is not (>= 0 and <= 1))))
                    { error = $"--trace needs STROKES or STROKES:FRACTION (0 to 64, 0 to 1), not '{v}'"; return null; }
                    o.Trace = n;
                    o.TraceFraction = f;
                    break;
                }
                case "--tap-start":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > 9)
                    { error = $"--tap-start needs a number from 1 to 9, not '{v}'"; return null; }
                    o.TapStart = n;
                    break;
                }
                case "--dump-frames":
                {
                    var v = Value();
                    // Splitting at the last colon lets the directory hold colons of its own:
                    // "a:b:5" means directory "a:b" from frame 5. Without a colon, or with one
                    // only at the very start, the whole value is the directory and the first frame
                    // stays 1.
                    var colon = v?.LastIndexOf(':') ?? -1;
                    var first = 1;
                    if (string.IsNullOrWhiteSpace(v) || (colon > 0 && (!int.TryParse(v[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out first) || first < 1)))
                    { error = $"--dump-frames needs DIR or DIR:FIRST (a frame from 1), not '{v}'"; return null; }
                    o.DumpFrames = colon > 0 ? v[..colon] : v;
                    o.DumpFramesFrom = first;
                    break;
                }
                case "--frame-stats":
                    o.FrameStats = true;
                    break;
                case "--verbose":
                    o.Verbose = true;
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    // The property is already set here, but a failed check returns null, so the
                    // half-filled object never reaches the caller.
                    if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.Screenshot)) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--tip":
                    o.Tip = Value();
                    if (string.IsNullOrEmpty(o.Tip)) { error = "--tip needs a text"; return null; }
                    break;
                case "--keys":
                {
                    var v = Value();
                    // Null covers a missing list as well as an unknown key name, so one check is
                    // enough.
                    var keys = KeysOnStart.Parse(v);
                    if (keys == null) { error = $"--keys needs key names separated by commas ({KeysOnStart.Names}), not '{v}'"; return null; }
                    o.Keys = keys;
                    break;
                }
                case "--open":
                    o.Open = Value();
                    // The null test comes first because a dictionary lookup throws on a null key.
                    // Both the accepted names and those in the message come from the same table,
                    // so they cannot drift apart.
                    if (o.Open == null || !OpenOnStart.Screens.ContainsKey(o.Open))
                    { error = $"--open needs one of {string.Join(", ", OpenOnStart.Screens.Keys)}, not '{o.Open}'"; return null; }
                    break;
                case "--reward-video":
                    o.RewardVideo = true;
                    break;
                case "--level-panel":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                    { error = $"--level-panel needs a lesson number, not '{v}'"; return null; }
                    o.LevelPanel = n;
                    break;
                }
                case "--window":
                {
                    var v = Value();
                    // The parser supplies the reason in why, which becomes the tail of the
                    // one-line message.
                    var steps = Platform.WindowStep.ParseList(v, out var why);
                    if (steps == null) { error = $"--window: {why}"; return null; }
                    o.WindowSteps = steps;
                    break;
                }
                case "--select-lesson":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                    { error = $"--select-lesson needs a lesson number, not '{v}'"; return null; }
                    o.SelectLesson = n;
                    break;
                }
                case "--study":
                {
                    var v = Value();
                    var study = ParseStudy(v);
                    if (study == null) { error = $"--study needs LESSON or LESSON:INDEX (lesson from 1, index from 0), not '{v}'"; return null; }
                    o.Study = study;
                    break;
                }
                case "--balloon-autoplay":
                    o.BalloonAutoplay = true;
                    break;
                case "--balloon-stars":
                {
                    var v = Value();
                    // Digits only, so the lower limit of 0 needs no test.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > 19)
                    { error = $"--balloon-stars needs a number from 0 to 19, not '{v}'"; return null; }
                    o.BalloonStars = n;
                    break;
                }
                case "--balloon":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                    { error = $"--balloon needs a lesson number, not '{v}'"; return null; }
                    o.Balloon = n;
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    // A number too large for an int fails to parse, so "3000000000" is refused
                    // here like any other bad value.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                    { error = $"--frames needs a positive whole number, not '{v}'"; return null; }
                    o.Frames = n;
                    break;
                }
                case "--size":
                {
                    var v = Value();
                    var parts = v?.Split('x', 'X');
                    // "1280x720" and "1280X720" both split into two parts; "1280" or "1x2x3" does
                    // not and is refused. This parse, unlike the others, allows a sign, and the
                    // minimum sizes turn negative numbers away.
                    if (parts is not { Length: 2 } || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 320 || h < 180 || w > 8192 || h > 8192)
                    { error = $"--size needs WIDTHxHEIGHT (at least 320x180), not '{v}'"; return null; }
                    o.Width = w; o.Height = h;
                    break;
                }
                default:
                    // An argument that is not an option also ends here, such as a stray file name
                    // or a second value after an option that takes one.
                    error = $"unknown option '{a}' (see --help)";
                    return null;
            }
        }
        // From here on the options are checked against each other, which has to wait until the
        // whole list has been read: "--trace 2 --write 四" is as good as the reverse order.
        if (o.Trace != null && o.Write == null) { error = "--trace needs --write CHAR"; return null; }
        // Both options drive the pointer on the writing surface, so only one of them may be given.
        if (o.TapStart != null && (o.Write == null || o.Trace != null)) { error = "--tap-start needs --write CHAR and no --trace"; return null; }
        // A star count of 0 equals the default and is treated as not given.
        if ((o.BalloonAutoplay || o.BalloonStars > 0) && o.Balloon == null) { error = "--balloon-autoplay and --balloon-stars need --balloon LEVEL"; return null; }
        if (o.Screenshot != null && o.Headless) { error = "--screenshot needs a window; drop --headless"; return null; }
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
