using System.Globalization;
using Frame.Bench;

// The frame-cost table: a bare window and each app screen as separate processes in alternation
// (bare, screen, bare, screen, ... for several rounds, so the machine's drift cancels out), then the
// headless figures and the scripted lesson, all printed as one table with the ratios to the bare window.
//
//   Frame.Bench [--app DIR] [--before DIR] [--rounds N] [--frames N] [--sizes 1280x720,1920x1080] [--quick] [--only NAMES] [--skip NAMES]
//   Frame.Bench bare [--size WxH] [--frames N] [--font FILE] [--fps N]      the bare window alone (--fps: paced, as a window with vsync)
//   Frame.Bench lesson --app DIR [--characters N] [--jitted]      the scripted lesson, headless, in this process (--jitted: the methods its longest frames compiled)
//   Frame.Bench allocs APP-OPTIONS [--app DIR] [--windowed] [--profile-frames N]                  a steady headless frame of a screen: its time (wall and CPU) and what it allocates, by type
var inv = CultureInfo.InvariantCulture;
string? Arg(string name) { var i = Array.IndexOf(args, name); return i >= 0 && i + 1 < args.Length ? args[i + 1] : null; }
int IntArg(string name, int fallback) => Arg(name) is { } v ? int.Parse(v, inv) : fallback;
var appDir = Path.GetFullPath(Arg("--app") ?? Bench.DefaultAppDir());

if (args.Length > 0 && args[0] == "bare")
{
    var (w, h) = Bench.ParseSize(Arg("--size") ?? "1280x720");
    return BareWindow.Run(w, h, IntArg("--frames", 600), Arg("--font") ?? Path.Combine(appDir, "Resources", "Fonts", "NotoSansHans-Regular.otf"), IntArg("--fps", 0));
}
if (args.Length > 0 && args[0] == "allocs")
    return AllocationProfile.Run(appDir, args.Skip(1).TakeWhile(a => a is not ("--app" or "--windowed" or "--profile-frames")).ToArray(), IntArg("--profile-frames", 600), args.Contains("--windowed"));
if (args.Length > 0 && args[0] == "lesson")
    return ScriptedLesson.Run(appDir, IntArg("--characters", 2), args.Contains("--jitted"));

var quick = args.Contains("--quick");
var bench = new Bench(appDir, Arg("--before") is { } before ? Path.GetFullPath(before) : null, Arg("--only"))
{
    Rounds = IntArg("--rounds", quick ? 1 : 3),
    Frames = IntArg("--frames", quick ? 600 : 900),
    Skip = Arg("--skip"),
    Sizes = (Arg("--sizes") ?? (quick ? "1280x720" : "1280x720,1920x1080")).Split(',').Select(Bench.ParseSize).ToArray(),
};
return bench.Run();
