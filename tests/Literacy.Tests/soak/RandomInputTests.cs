using System.Diagnostics;
using System.Numerics;
using Literacy.Platform;
using Xunit.Abstractions;

namespace Literacy.Tests;

/// <summary>
/// A restless child at the real app: seeded taps (mostly on whatever takes a press on the screen in
/// front: buttons, the map's lessons, the word cards), drags,
/// keys and typing over every screen for half an hour of simulated time per seed, with spells of
/// playing a lesson properly so progress is really made. Throughout, nothing unexpected may be
/// logged, stored progress may never go backwards (restarts included), and from every screen a
/// few taps on close buttons or Escape must lead back to the map.
/// </summary>
public class RandomInputTests(ITestOutputHelper output)
{
    private const float SimulatedMinutes = 30f;
    private const int MaxTapsHome = 6;

    // each seed starts from another place in the course: a fresh install, the first review game
    // in reach, and well into the lessons
    // and the same with a working sound device (ALSA's null device), where the machine has ALSA:
    // every clip the lessons and games play then reaches the sound library
    [SkippableTheory]
    [InlineData(11, 0, false)]
    [InlineData(2024, 2, false)]
    [InlineData(777, 12, false)]
    [InlineData(11, 0, true)]
    [InlineData(2024, 2, true)]
    [InlineData(777, 12, true)]
    public void Half_an_hour_of_random_input_keeps_the_app_working_and_progress_whole(int seed, int finishedLessons, bool withSound)
    {
        if (withSound) Skip.IfNot(NullSound.CanOpen, "the run with a sound device is skipped: ALSA's library is not installed");
        var child = new RandomChild(seed, finishedLessons, withSound);
        var watch = Stopwatch.StartNew();
        child.Run(SimulatedMinutes * 60f);
        var summary = $"seed {seed}{(withSound ? " with sound" : "")}: {SimulatedMinutes} simulated minutes in {watch.Elapsed.TotalSeconds:F1} s; {child.Actions} actions, "
            + $"{child.Restarts} restarts, {child.Spells} spells of proper play ({child.StepsFinished} study steps finished), {child.HomeChecks} way-home checks (longest {child.LongestWayHome} taps); "
            + $"screens: {string.Join(", ", child.ScreensSeen.Order(StringComparer.Ordinal))}; "
            + (withSound ? $"{child.ClipsPlayed} clips played; " : "")
            + $"progress: {child.Last.Stars} stars, {child.Last.Words} characters ({child.Learned} learned here), lessons finished {child.Last.Level}, {child.Last.Unlock} open";
        output.WriteLine(summary);
        Console.WriteLine(summary);
        Assert.True(child.Problems.Count == 0, string.Join("\n", child.Problems.Take(20)));
        // a tap goes mostly to what the screen shows, so every seed gets from the map into a lesson's study
        Assert.Contains("StudyNode", child.ScreensSeen);
        if (withSound) Assert.True(child.SoundStarts == child.Restarts + 1 && child.ClipsPlayed > 0, $"the sound device opened at {child.SoundStarts} of {child.Restarts + 1} starts and played {child.ClipsPlayed} clips");
        Assert.True(child.StepsFinished >= 3, $"in half an hour only {child.StepsFinished} study steps were finished: the spells of proper play never got through a character");
    }

    private readonly record struct Progress(int Stars, int Words, int Level, int Unlock, string WordText)
    {
        public static Progress Of(SettingsStore s)
        {
            var text = s.GetString("StudyWordKey");
            return new(s.GetInt("StarNumKey"), text.Length == 0 ? 0 : text.Split(',').Length, s.GetInt("StudyLevelKey"), s.GetInt("AdUnlockKey"), text);
        }
    }

    private sealed class RandomChild(int seed, int finishedLessons, bool withSound)
    {
        private readonly Random _rng = new(seed);
        private readonly string _dir = TempFolder.Make("soak");
        private TestApp _app = null!;
        private SceneObject? _helper;
        private double _helperUntil;
        private double _nextHomeCheck;
        private double _elapsedBefore;

        public List<string> Problems { get; } = new();
        public HashSet<string> ScreensSeen { get; } = new(StringComparer.Ordinal);
        public int Actions { get; private set; }
        public int Restarts { get; private set; }
        public int Spells { get; private set; }
        public int StepsFinished { get; private set; }
        public int HomeChecks { get; private set; }
        public int SoundStarts { get; private set; }
        public int ClipsPlayed => _sound?.Plays ?? 0;
        private NullSound? _sound;
        public int LongestWayHome { get; private set; }
        public Progress Last { get; private set; }
        public int Learned => Last.Words - _seeded;
        private int _seeded = -1;

        private Engine Engine => _app.Engine;
        private double Now => _elapsedBefore + Engine.Time.Total;

        public void Run(float seconds)
        {
            try
            {
                Start();
                _nextHomeCheck = 60;
                while (Now < seconds && Problems.Count < 20)
                {
                    Act();
                    Actions++;
                    Check();
                    if (Engine.QuitRequested) Restart();
                    if (Now >= _nextHomeCheck)
                    {
                        _nextHomeCheck = Now + 45 + _rng.Next(60);
                        WayHome();
                    }
                }
            }
            finally
            {
                _app?.Dispose();
                _sound?.Dispose();
                try { Directory.Delete(_dir, true); } catch (IOException) { }
            }
        }

        private void Seed(SettingsStore s)
        {
            if (finishedLessons == 0) return;
            var words = new List<string>();
            var lessons = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "hanziJsons", "level.json")));
            foreach (var l in lessons.RootElement.GetProperty("data").EnumerateArray().Take(finishedLessons))
                if (l.GetProperty("exam").GetInt32() != 1) words.AddRange(l.GetProperty("content").GetString()!.Split(','));
            s.SetString("StudyWordKey", string.Join(",", words));
            s.SetInt("StarNumKey", words.Count);
            s.SetInt("StudyLevelKey", finishedLessons);
            s.SetInt("AdUnlockKey", Math.Max(3, finishedLessons + 1));
        }

        private void Start()
        {
            IAudioDevice? device = null;
            if (withSound)
            {
                _sound ??= new NullSound();
                device = _sound.Open();
                if (device.IsAvailable) SoundStarts++;
            }
            _app = new TestApp(Restarts == 0 ? Seed : null, dataDir: _dir, randomSeed: seed + Restarts, audio: device);
            _app.WaitLoaded();
            UINotificationCenter.Instance().AddEventHandler(UIModelNotificationCenter.StudyStepFinish, (_, _) => StepsFinished++);
            _app.Advance(1f);
            _helper = null;
            var onDisk = Progress.Of(_app.Settings);
            if (Restarts > 0) Compare(Last, onDisk, "after a restart");
            if (_seeded < 0) _seeded = onDisk.Words;
            Last = onDisk;
        }

        // the settings dialog's quit button ends the app: start it again on the same folder
        private void Restart()
        {
            _elapsedBefore += Engine.Time.Total;
            _app.Dispose();
            Restarts++;
            Start();
        }

        private void Act()
        {
            var helping = _helper is { IsAlive: true };
            if (helping && Now > _helperUntil) { StopHelping(); helping = false; }
            var study = UIManager.Instance?.getUI(UIIndex.UIStudyNode);
            if (!helping && study is { IsAlive: true } && _rng.NextDouble() < 0.5)
            {
                // a spell of playing the lesson properly
                _helper = new SceneObject(Engine, "StudyAutoPlay");
                _helper.AddComponent<StudyAutoPlay>();
                _helperUntil = Now + 60 + _rng.Next(120);
                Spells++;
                helping = true;
            }
            if (helping)
            {
                Step(0.5f + (float)_rng.NextDouble());
                return;
            }
            var roll = _rng.NextDouble();
            if (roll < 0.06 && TapTowardsTheLesson()) { Step(0.5f + (float)_rng.NextDouble()); return; }
            if (roll < 0.50) TapButton();
            else if (roll < 0.65) TapAnywhere();
            else if (roll < 0.78) Drag();
            else if (roll < 0.86) Key();
            else if (roll < 0.90) Engine.Input.TypeText(_rng.Next(3) == 0 ? "13812345678" : "天a1");
            else Step(1f + 4f * (float)_rng.NextDouble()); // watching for a while
            Step(0.1f + 0.6f * (float)_rng.NextDouble());
        }

        // waiting runs at 10 frames a second (what a frame does scales with its time) so half an
        // hour per seed stays quick; input always gets frames of its own at 60
        private void Step(float seconds) => Engine.Advance(seconds, 1f / 10f);

        private Vector2 Screen => new(Engine.Backend.ScreenWidth, Engine.Backend.ScreenHeight);

        private List<Button> VisibleButtons()
        {
            var canvas = _app.Canvas;
            return canvas.Owner.GetComponentsInChildren<Button>().Where(b => b.Interactable && b.Owner.ActiveInHierarchy && OnScreen(canvas.ScreenPointOf(b.Owner))).ToList();
        }

        /// <summary>Everything on screen that takes a press: buttons, and the map's lessons and the study's word cards, which act on the press itself.</summary>
        private List<SceneObject> VisibleTargets()
        {
            var canvas = _app.Canvas;
            return canvas.Owner.GetComponentsInChildren<Component>()
                .Where(c => c is Button { Interactable: true } or PointerDownAction or InputField or Slider && c.Owner.ActiveInHierarchy && OnScreen(canvas.ScreenPointOf(c.Owner)))
                .Select(c => c.Owner).Distinct().ToList();
        }

        private static bool IsUnder(SceneObject o, SceneObject root)
        {
            for (var p = o; p != null; p = p.Parent) if (p == root) return true;
            return false;
        }

        private bool OnScreen(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < Screen.X && p.Y < Screen.Y;

        private void TapButton()
        {
            var buttons = VisibleTargets();
            // a child mostly taps what the screen in front shows: the topmost panel's buttons
            var top = UIManager.Instance?.m_UIMap.Values.Where(p => p.IsAlive).OrderBy(p => p.SiblingIndex).LastOrDefault();
            if (top != null && _rng.NextDouble() < 0.7)
            {
                var inTop = buttons.Where(b => IsUnder(b, top)).ToList();
                if (inTop.Count > 0) buttons = inTop;
            }
            if (buttons.Count == 0) { TapAnywhere(); return; }
            var b = buttons[_rng.Next(buttons.Count)];
            var at = _app.Canvas.ScreenPointOf(b) + new Vector2(_rng.Next(-12, 13), _rng.Next(-12, 13));
            Tap(at, _rng.Next(8) == 0);
        }

        /// <summary>
        /// A child who means to learn: on the map, a tap on a bubble of the lesson the animal stands on; in that
        /// lesson's panel, a tap on its first cell. False where neither is in front (the random taps go on).
        /// </summary>
        private bool TapTowardsTheLesson()
        {
            var open = UIManager.Instance?.m_UIMap.Where(kv => kv.Value.IsAlive).Select(kv => kv.Key).ToList() ?? [];
            var canvas = _app.Canvas;
            SceneObject? target = null;
            if (open.Count == 0)
            {
                var current = LiteracyManager.Instance?.curSelectLevel;
                target = canvas.Owner.GetComponentsInChildren<ItemLevelUIPrefab>()
                    .Where(l => l.levelData.id == current && l.Owner.ActiveInHierarchy)
                    .SelectMany(l => l.itemList).Select(i => i.Owner)
                    .FirstOrDefault(o => o.ActiveInHierarchy && OnScreen(canvas.ScreenPointOf(o)));
            }
            else if (open.Count == 1 && open[0] == UIIndex.UILevelContentUIPrefab)
                target = canvas.Owner.GetComponentsInChildren<ItemLevelContentStudyPrefab>()
                    .Select(c => c.Owner).FirstOrDefault(o => o.ActiveInHierarchy && OnScreen(canvas.ScreenPointOf(o)));
            if (target == null) return false;
            Tap(canvas.ScreenPointOf(target), false);
            return true;
        }

        private void TapAnywhere() => Tap(new Vector2(_rng.Next((int)Screen.X), _rng.Next((int)Screen.Y)), _rng.Next(10) == 0);

        private void Tap(Vector2 at, bool twice)
        {
            for (var i = 0; i < (twice ? 2 : 1); i++)
            {
                Engine.Input.SetPointer(at, true);
                Engine.Frame(1f / 60f);
                Engine.Input.SetPointer(at, false);
                Engine.Frame(1f / 60f);
            }
        }

        private void Drag()
        {
            var at = new Vector2(_rng.Next((int)Screen.X), _rng.Next((int)Screen.Y));
            var n = 3 + _rng.Next(20);
            var step = new Vector2(_rng.Next(-80, 81), _rng.Next(-60, 61));
            for (var i = 0; i < n; i++)
            {
                Engine.Input.SetPointer(Vector2.Clamp(at, Vector2.Zero, Screen - Vector2.One), true);
                Engine.Frame(1f / 60f);
                at += step + new Vector2(_rng.Next(-10, 11), _rng.Next(-10, 11));
            }
            Engine.Input.SetPointer(Vector2.Clamp(at, Vector2.Zero, Screen - Vector2.One), false);
            Engine.Frame(1f / 60f);
        }

        private static readonly Literacy.Platform.Key[] Keys = Enum.GetValues<Literacy.Platform.Key>();

        private void Key()
        {
            Engine.Input.PressKey(_rng.Next(3) == 0 ? Literacy.Platform.Key.Escape : Keys[_rng.Next(Keys.Length)]);
            Engine.Frame(1f / 60f);
        }

        private void Check()
        {
            var ui = UIManager.Instance;
            if (ui != null) foreach (var (key, panel) in ui.m_UIMap) if (panel.IsAlive) ScreensSeen.Add(key[(key.LastIndexOf('/') + 1)..]);
            foreach (var e in Log.Entries)
                if (e.Level == LogLevel.Error) Problems.Add($"{Now:F1} s: error logged: {e.Message}");
            Log.ClearEntries();
            var now = Progress.Of(_app.Settings);
            Compare(Last, now, "during play");
            Last = now;
        }

        private void Compare(Progress before, Progress after, string when)
        {
            if (after.Stars < before.Stars || after.Words < before.Words || after.Level < before.Level || after.Unlock < before.Unlock
                || !after.WordText.StartsWith(before.WordText, StringComparison.Ordinal))
                Problems.Add($"{Now:F1} s: progress went back {when}: {before} -> {after}");
            if (after.Stars != after.Words)
                Problems.Add($"{Now:F1} s: {after.Stars} stars for {after.Words} characters {when}");
        }

        private bool AtHome()
        {
            var m = LiteracyManager.Instance;
            return m != null && m.mUIModel == UIModel.HomeNode && UIManager.Instance is { } ui && !ui.m_UIMap.Values.Any(p => p.IsAlive)
                && Engine.Find("Canvas")!.GetComponentsInChildren<Popup>().Count == 0;
        }

        // what a parent does to get back to the map: the topmost close button, else Escape
        private void WayHome()
        {
            HomeChecks++;
            StopHelping();
            Engine.Input.SetPointer(Vector2.Zero, false);
            Step(1.5f);
            var from = UIManager.Instance == null ? "?" : string.Join("+", UIManager.Instance.m_UIMap.Where(kv => kv.Value.IsAlive).Select(kv => kv.Key));
            for (var taps = 0; taps <= MaxTapsHome; taps++)
            {
                if (AtHome())
                {
                    LongestWayHome = Math.Max(LongestWayHome, taps);
                    return;
                }
                var close = VisibleButtons().LastOrDefault(b => b.Owner.Name.Contains("Close", StringComparison.OrdinalIgnoreCase));
                if (close != null && taps % 2 == 0) Tap(_app.Canvas.ScreenPointOf(close.Owner), false);
                else Key(Literacy.Platform.Key.Escape);
                Step(1.5f);
                Check();
            }
            Problems.Add($"{Now:F1} s: no way back to the map within {MaxTapsHome} taps from '{from}' (mode {LiteracyManager.Instance?.mUIModel})");
        }

        // the lesson player and the finger it leads, which would fight the random child's own input
        private void StopHelping()
        {
            if (_helper is { IsAlive: true }) _helper.Destroy();
            _helper = null;
            Engine.Find("StudyAutoPlayFinger")?.Destroy();
            Engine.Input.SetPointer(Engine.Input.PointerPosition, false);
            Engine.Frame(1f / 60f);
        }

        private void Key(Literacy.Platform.Key key)
        {
            Engine.Input.PressKey(key);
            Engine.Frame(1f / 60f);
        }
    }
}

/// <summary>
/// ALSA's null device as the default sound output, opened for this process alone: ALSA reads a
/// configuration of the test's own (the system's, then the null device as default) while the
/// device opens, and the setting goes back at once, so the windows other tests start are not
/// changed (.NET hands its own copy of the environment to the processes it starts).
/// </summary>
internal sealed class NullSound : IDisposable
{
    private readonly string _dir = TempFolder.Make("null-sound");
    private static readonly object Gate = new();
    private PlayCounter? _last;

    public static bool CanOpen =>
        new[] { "/usr/lib/x86_64-linux-gnu/libasound.so.2", "/lib/x86_64-linux-gnu/libasound.so.2", "/usr/lib/aarch64-linux-gnu/libasound.so.2" }.Any(File.Exists)
        && File.Exists("/usr/share/alsa/alsa.conf");

    /// <summary>Clips played on every device opened so far.</summary>
    public int Plays => _plays + (_last?.Plays ?? 0);
    private int _plays;

    public IAudioDevice Open()
    {
        var config = Path.Combine(_dir, "asound.conf");
        File.WriteAllText(config, "</usr/share/alsa/alsa.conf>\npcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        lock (Gate)
        {
            var saved = (Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"), Environment.GetEnvironmentVariable("PULSE_SERVER"));
            SetNative("ALSA_CONFIG_PATH", config);
            SetNative("PULSE_SERVER", "unix:" + Path.Combine(_dir, "no-pulse"));
            try
            {
                _plays += _last?.Plays ?? 0;
                _last = new PlayCounter(SoundOutput.Open());
                return _last;
            }
            finally
            {
                SetNative("ALSA_CONFIG_PATH", saved.Item1);
                SetNative("PULSE_SERVER", saved.Item2);
            }
        }
    }

    // the sound library reads the C library's environment, which .NET's own setting does not change
    private static void SetNative(string name, string? value)
    {
        if (value == null) unsetenv(name);
        else setenv(name, value, 1);
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int setenv([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string name, [System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int unsetenv([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string name);

    public void Dispose() => TempFolder.Delete(_dir);

    /// <summary>The device, counting the clips that reached it.</summary>
    private sealed class PlayCounter(IAudioDevice device) : IAudioDevice
    {
        public int Plays { get; private set; }
        public bool IsAvailable => device.IsAvailable;

        public object? Play(AudioClip clip, float volume)
        {
            var voice = device.Play(clip, volume);
            if (voice != null) Plays++;
            return voice;
        }

        public void Stop(object voice) => device.Stop(voice);
        public void Dispose() => device.Dispose();
    }
}
