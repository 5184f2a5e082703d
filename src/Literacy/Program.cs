using Literacy.Platform;
using Literacy.Sdk;

namespace Literacy;

public static class Program
{
    public const string Title = "Zorvik 识字 — Learn Chinese characters";

    /// <summary>
    /// Exit status: 0 for a normal end, help or version, 1 when the backend cannot be made, 2 for
    /// bad options or a failed launch check, and AlreadyRunningExit for a second copy.
    /// </summary>
    public static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("Literacy: " + error);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine("Zorvik 识字 " + AppVersion.Text);
            return 0;
        }
        // Checked after help and version, so those two still answer when the launch check would
        // object.
        if (LaunchCheck.Problem(options) is { } problem)
        {
            Console.Error.WriteLine("Literacy: " + problem);
            return 2;
        }
        return Run(options);
    }

    /// <summary>The folder for settings and logs: --data-dir, else the user's data folder.</summary>
    public static string DefaultDataDir() => DefaultDataDir(out _);

    /// <summary>
    /// The user's data folder: $XDG_DATA_HOME/zorvik-literacy when that is an absolute path (a
    /// relative one would move the progress with the working folder, and one that is not UTF-8
    /// would name another folder, so either is ignored as the XDG rules say), else the system's own
    /// (~/.local/share on Linux). <paramref name="ignored"/> says why a set XDG_DATA_HOME was not used.
    /// </summary>
    public static string DefaultDataDir(out string? ignored)
    {
        ignored = null;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string? baseDir = null;
        if (!string.IsNullOrEmpty(xdg))
        {
            if (xdg.Contains(NotUtf8)) ignored = "XDG_DATA_HOME is not valid UTF-8; it is ignored";
            else if (!Path.IsPathFullyQualified(xdg)) ignored = $"XDG_DATA_HOME '{xdg}' is not an absolute path; it is ignored, as the XDG rules say";
            else baseDir = xdg;
        }
        // only named here, never made: the folder is made where a failure is met by running without
        // saving (a home folder that cannot be written must not stop the app before its first frame);
        // the system's own folder reads XDG_DATA_HOME too (and would take a relative one on some systems)
        if (baseDir == null && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".local", "share");
        baseDir ??= Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".local", "share");
        return Path.Combine(baseDir, "zorvik-literacy");
    }

    /// <summary>What .NET reads in place of bytes that are not UTF-8 in an argument or the environment.</summary>
    public const char NotUtf8 = '\uFFFD';

    /// <summary>Exit status when another copy of the app already runs on the same data folder.</summary>
    public const int AlreadyRunningExit = 3;

    /// <summary>The window's size, place and full-screen state at the last close, in the data folder.</summary>
    public const string WindowFile = "window.json";

    /// <summary>Exit status when this computer cannot open the window (the family has been told what it lacks).</summary>
    public const int NoWindowExit = 4;

    public const string NoLogTip = "日志写不了，学习照常";

    private static int Run(AppOptions options)
    {
        string? xdgIgnored = null;
        var dataDir = Path.GetFullPath(options.DataDir ?? DefaultDataDir(out xdgIgnored));
        if (xdgIgnored != null) Console.Error.WriteLine($"Literacy: {xdgIgnored}; the data folder is {dataDir}.");
        // the log file keeps everything; a terminal only hears about errors unless asked
        Log.EchoInfo = options.Verbose;
        // a folder that cannot be made or written still lets the child play: progress stays in memory
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Literacy: the data folder {dataDir} cannot be made ({ex.Message}); starting without saving progress or a log.");
        }
        var outcome = DataFolderLock.TryAcquire(dataDir, out var folderLock, out var lockProblem);
        if (outcome == DataFolderLock.Outcome.HeldElsewhere)
        {
            Console.Error.WriteLine($"Literacy: the app is already running on the data folder {dataDir}; only one copy can run at a time.");
            if (!options.Headless) NoticeWindow.Show(Title, "Zorvik is already running. Only one copy can run at a time: look for its window.");
            return AlreadyRunningExit;
        }
        using var heldLock = folderLock;
        string? noLog = null;
        try
        {
            Log.SetFile(Path.Combine(dataDir, "logs", "literacy.log"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            noLog = ex.Message;
            Console.Error.WriteLine($"Literacy: no log file in {Path.Combine(dataDir, "logs")} ({ex.Message}); starting without one.");
        }
        Log.Info($"Starting; data folder {dataDir}");
        if (xdgIgnored != null) Log.Info(xdgIgnored);
        // without the lock another copy may be saving to the same file: this one saves nothing, and says why
        var noSaving = outcome switch
        {
            DataFolderLock.Outcome.Blocked => $"the data folder's lock cannot be taken ({lockProblem}), so another copy of the app could be saving there too",
            DataFolderLock.Outcome.Unavailable => $"the data folder {dataDir} cannot be written ({lockProblem})",
            _ => null,
        };

        var settings = SettingsStore.Open(Path.Combine(dataDir, "settings.json"), noSaving);
        var family = Family.Load(settings);
        ChildProfile? child = null;
        if (options.Child is int wanted)
        {
            child = family.Find(wanted);
            if (child == null)
            {
                Console.Error.WriteLine($"Literacy: --child {wanted}: the data folder {dataDir} has no child {wanted} (children: {string.Join(", ", family.Children.Select(c => $"{c.Id} {c.Name}"))})");
                Log.SetFile(null);
                return 2;
            }
        }
        // nobody is there to tap the picker of a headless run: it learns as the first child unless told
        else if (options.Headless && family.PickerWanted) child = family.Children[0];

        var host = AppHost.Open(new HostOptions
        {
            Headless = options.Headless, Width = options.Width, Height = options.Height, Title = Title,
            IconPath = Path.Combine(ProgramFiles.Root, "Resources", "Icon", "zorvik.png"),
            // --size wins; else the window comes back as it was, or sized for its monitor
            PlacementFile = options.SizeGiven ? null : Path.Combine(dataDir, WindowFile),
            Frames = options.Frames, Screenshot = options.Screenshot, DumpFrames = options.DumpFrames, DumpFramesFrom = options.DumpFramesFrom,
            WindowSteps = options.WindowSteps, FrameStats = options.FrameStats, ScreenUp = () => MainSceneReady.IsReady,
            // the lesson files and the ad SDK's start report back in real time
            BackgroundWorkOut = e => e.Web.Pending > 0 || AD.Instance?.Sdk is { State: AdSdkState.Starting },
        }, out var lack);
        if (host == null) return NoWindowMessage.Tell(lack!);

        using var engine = new Engine(new EngineOptions { Backend = host.Backend, Settings = settings, RandomSeed = options.RandomSeed });
        AppTemplates.RegisterAll(engine);
        AppRun.Of(engine).Family = family;
        if (child != null) family.Choose(engine, child);
        engine.Scenes.LoadNow(options.OpensMainSceneDirectly ? MainScene.Name : LoadScene.SceneName);
        ScheduleScreenOptions(engine, options);
        if (noLog != null) TipOnStart.Add(engine, NoLogTip);
        host.Run(engine);
        Log.SetFile(null);
        return 0;
    }

    /// <summary>Sets up what the options open once the main scene is up (a tip, a panel, a screen, autoplay).</summary>
    public static void ScheduleScreenOptions(Engine engine, AppOptions options) => QaStartups.Schedule(engine, options);
}
