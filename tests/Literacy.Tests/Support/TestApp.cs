using System.Numerics;
using Literacy.Platform;

namespace Literacy.Tests;

/// <summary>
/// The real app on the headless backend: a run of its own (tests run side by side), the app's
/// templates, a settings file in a temporary folder, and helpers to tap and wait in simulated time.
/// </summary>
public sealed class TestApp : IDisposable
{
    private readonly bool _ownsDir;
    private readonly DataFolderLock? _folderLock;
    private readonly List<IDisposable> _owned = new();
    public Engine Engine { get; }
    /// <summary>The app's services of this test's run.</summary>
    public AppRun Run { get; }
    public string DataDir { get; }
    public SettingsStore Settings { get; }

    /// <summary>The course number of the app's own level file.</summary>
    public static readonly Lazy<int> AppCourse = new(() =>
    {
        var level = Path.Combine(AppContext.BaseDirectory, "Resources", "hanziJsons", "level.json");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(level));
        return doc.RootElement.TryGetProperty("course", out var c) ? c.GetInt32() : 1;
    });

    public TestApp(Action<SettingsStore>? seed = null, int width = 1920, int height = 1080, bool loadMainScene = true, int randomSeed = 1234, string? dataDir = null, string? resourceRoot = null, IAudioDevice? audio = null)
    {
        Log.EchoInfo = false;
        Log.ClearEntries();
        DataDir = dataDir ?? TempFolder.Make("data");
        _ownsDir = dataDir == null;
        Directory.CreateDirectory(DataDir);
        // the same one-copy-per-folder lock as the app: two apps on one folder is a test's mistake
        if (DataFolderLock.TryAcquire(DataDir, out _folderLock, out var why) == DataFolderLock.Outcome.HeldElsewhere)
            throw new InvalidOperationException($"the data folder {DataDir} is in use: {why}");
        var path = Path.Combine(DataDir, "settings.json");
        if (seed != null)
        {
            var pre = SettingsStore.Open(path);
            // progress a test seeds for the app's own lessons is progress made in the app's course
            if (resourceRoot == null) pre.SetInt("CourseKey", AppCourse.Value);
            seed(pre);
        }
        Settings = SettingsStore.Open(path);
        Engine = new Engine(new EngineOptions
        {
            Backend = new HeadlessBackend(width, height) { Audio = audio ?? new SilentAudioDevice() },
            ResourceRoot = resourceRoot,
            Settings = Settings,
            RandomSeed = randomSeed,
            Clock = () => new DateTime(2024, 5, 6, 7, 8, 9),
        });
        AppTemplates.RegisterAll(Engine);
        Run = AppRun.Of(Engine);
        if (loadMainScene) Engine.Scenes.LoadNow(MainScene.Name);
    }

    /// <summary>A fresh app whose lessons are loaded and progress restored, after <paramref name="settle"/> more seconds (opening animations).</summary>
    public static TestApp Loaded(Action<SettingsStore>? seed = null, float settle = 0)
    {
        var app = new TestApp(seed);
        app.WaitLoaded();
        if (settle > 0) app.Advance(settle);
        return app;
    }

    /// <summary>The texts of the tips on the screen now, oldest first (those fading out included, those gone not).</summary>
    public List<string> Tips => TipsOn(Engine);

    /// <summary>The texts of the tips on an engine's screen now, oldest first.</summary>
    public static List<string> TipsOn(Engine engine) =>
        engine.Find("Canvas")?.Children.Where(c => c.IsAlive).Select(c => c.GetComponent<UIFlyTips>()).OfType<UIFlyTips>().Select(t => t.labTip.Content).ToList() ?? [];

    /// <summary>Disposes the thing (a fixture folder the app reads) when the app is disposed.</summary>
    public T Own<T>(T thing) where T : IDisposable
    {
        _owned.Add(thing);
        return thing;
    }

    /// <summary>Runs simulated time in 60 fps frames.</summary>
    public void Advance(float seconds) => Engine.Advance(seconds);

    /// <summary>Waits until the lesson files are loaded and progress restored.</summary>
    public LiteracyManager WaitLoaded()
    {
        Assert.True(Engine.AdvanceUntil(() => LiteracyManager.Instance?.IsLoaded == true, 5f), "main scene did not finish loading");
        return LiteracyManager.Instance!;
    }

    public Canvas Canvas => Engine.Find("Canvas")!.GetComponent<Canvas>()!;

    /// <summary>Press and release at a screen point (pixels, bottom-left origin), one frame each.</summary>
    public void TapScreen(Vector2 screen)
    {
        Engine.Input.SetPointer(screen, true);
        Engine.Frame(1f / 60f);
        Engine.Input.SetPointer(screen, false);
        Engine.Frame(1f / 60f);
    }

    /// <summary>Taps the centre of a UI element.</summary>
    public void Tap(SceneObject element) => TapScreen(Canvas.ScreenPointOf(element));

    /// <summary>Presses, moves through the points (one frame each) and releases at the last.</summary>
    public void Drag(params Vector2[] screenPoints)
    {
        for (var i = 0; i < screenPoints.Length; i++)
        {
            Engine.Input.SetPointer(screenPoints[i], true);
            Engine.Frame(1f / 60f);
        }
        Engine.Input.SetPointer(screenPoints[^1], false);
        Engine.Frame(1f / 60f);
    }

    /// <summary>Declares an error line (a part of its text) this test expects; any other fails the test.</summary>
    public TestApp ExpectError(string part)
    {
        Literacy.Testing.ExpectedErrors.Allow(part);
        return this;
    }

    public IEnumerable<string> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public void Dispose()
    {
        Engine.Dispose();
        _folderLock?.Dispose();
        if (_ownsDir) TempFolder.Delete(DataDir);
        foreach (var thing in _owned) thing.Dispose();
    }
}
