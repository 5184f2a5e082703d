using System.Collections.Concurrent;
using System.Diagnostics;

namespace Literacy.Platform;

/// <summary>
/// The engine: owns the scene objects, the clock and the backend, and runs the frame.
///
/// Each frame, in order: queued main-thread work → input (and UI pointer events) → Start for new
/// components → Update → due invokes → sequences → tweens → LateUpdate → fixed steps owed by the
/// clock → end-of-frame destruction and scene loads → render.
/// </summary>
public sealed class Engine : IDisposable
{
    private const int MaxFixedStepsPerFrame = 5;

    private readonly List<SceneObject> _roots = new();
    // the components with an Update, LateUpdate or FixedUpdate: the only ones a frame walks (a long
    // map holds tens of thousands of components that have none)
    private readonly List<Component> _ticking = new();
    // bumped whenever a component may have become active and enabled: components waiting for their
    // first frame are looked through again only then
    private long _activation;
    private long _startsLookedAt = -1;
    private readonly List<Component> _snapshot = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();
    private int _destroyedComponents;
    private readonly List<SceneObject> _pendingDestroy = new();
    private readonly List<Component> _pendingComponentDestroy = new();
    private readonly ConcurrentQueue<Action> _mainThread = new();
    private double _fixedAccumulator;
    private readonly int _mainThreadId;

    public GameTime Time { get; } = new();
    /// <summary>The boundary every call into app code goes through.</summary>
    public FaultGuard Faults { get; }
    public IBackend Backend { get; }
    public InputState Input { get; } = new();
    public UIEvents UI { get; }
    public SequenceRunner Sequences { get; }
    public InvokeScheduler Invokes { get; }
    public TweenRunner Tweens { get; }
    public SceneManager Scenes { get; }
    public TemplateRegistry Templates { get; }
    public ResourceStore Resources { get; }
    public AppSystem System { get; }
    /// <summary>The stored settings of whoever uses the app now; <see cref="UseSettings"/> hands the engine another store (one learner's of several).</summary>
    public SettingsStore Settings { get; private set; }

    /// <summary>From the next read on, settings are read from and written to this store.</summary>
    public void UseSettings(SettingsStore store) => Settings = store ?? throw new ArgumentNullException(nameof(store));
    public AudioService Audio { get; }
    public PhysicsWorld Physics { get; }
    public WebClient Web { get; }

    /// <summary>Set by Quit(); the host loop ends after the current frame.</summary>
    public bool QuitRequested { get; internal set; }

    public Engine(EngineOptions options)
    {
        Faults = new FaultGuard(this);
        Backend = options.Backend ?? new HeadlessBackend(1920, 1080);
        Resources = new ResourceStore(options.ResourceRoot ?? Path.Combine(ProgramFiles.Root, "Resources"),
                                      options.DataRoot ?? Path.Combine(ProgramFiles.Root, "Data"));
        Settings = options.Settings ?? SettingsStore.InMemory();
        System = new AppSystem(this, options.Clock ?? (() => DateTime.Now), options.RandomSeed);
        Audio = new AudioService(Backend.Audio);
        Sequences = new SequenceRunner(this);
        Invokes = new InvokeScheduler(this);
        Tweens = new TweenRunner(this);
        Scenes = new SceneManager(this);
        UI = new UIEvents(this);
        Physics = new PhysicsWorld(this);
        Web = new WebClient(this);
        Templates = new TemplateRegistry(this);
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>
    /// Raised first thing in every frame, before any app code runs. Several engines may run in one
    /// process (tests run in parallel); an app that offers static accessors to its services uses
    /// this to make them answer for the engine whose frame is running.
    /// </summary>
    public event Action<Engine>? FrameStarting;

    public int ScreenWidth => Backend.ScreenWidth;
    public int ScreenHeight => Backend.ScreenHeight;
    public bool IsHeadless => Backend.IsHeadless;

    internal List<SceneObject> RootList => _roots;
    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    /// <summary>First active object with this name (depth first over the roots), or a path "a/b".</summary>
    public SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var slash = name.IndexOf('/');
            var head = name[..slash];
            foreach (var r in _roots)
                if (r.Name == head && r.IsAlive && r.ActiveInHierarchy)
                {
                    var c = r.FindChild(name[(slash + 1)..]);
                    if (c != null && c.ActiveInHierarchy) return c;
                }
            return null;
        }
        foreach (var r in _roots)
        {
            var f = FindActive(r, name);
            if (f != null) return f;
        }
        return null;

        static SceneObject? FindActive(SceneObject o, string n)
        {
            if (o.IsDestroyed || !o.ActiveSelf) return null;
            if (o.Name == n) return o;
            foreach (var c in o.ChildList)
            {
                var f = FindActive(c, n);
                if (f != null) return f;
            }
            return null;
        }
    }

    /// <summary>Queues work from any thread to run at the start of the next frame on the main thread.</summary>
    public void Post(Action work) => _mainThread.Enqueue(work);

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    // ---------- lifecycle plumbing ----------

    internal void RegisterComponent(Component c)
    {
        if (c.HasUpdate || c.HasLateUpdate || c.HasFixedUpdate) _ticking.Add(c);
        if (c.Owner.ActiveInHierarchy) Wake(c);
    }

    private void Wake(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, "Awake", c.CallAwake);
            if (c.IsDestroyed) return;
            _pendingStart.Add(c);
            _activation++;
        }
        if (c.Enabled && !c.EnabledNotified && c.Owner.ActiveInHierarchy)
        {
            c.EnabledNotified = true;
            Guard(c, "OnEnable", c.CallOnEnable);
        }
    }

    internal void NotifyEnabled(Component c, bool enabled)
    {
        _activation++;
        if (enabled)
        {
            Wake(c);
        }
        else if (c.EnabledNotified)
        {
            c.EnabledNotified = false;
            Guard(c, "OnDisable", c.CallOnDisable);
        }
    }

    internal void OnActiveChanged(SceneObject root, bool active)
    {
        _activation++;
        Walk(root, active);

        void Walk(SceneObject o, bool nowActive)
        {
            if (o != root && !o.ActiveSelf) return; // its own flag keeps it inactive either way
            foreach (var c in o.ComponentList.ToArray())
            {
                if (c.IsDestroyed) continue;
                if (nowActive) Wake(c);
                else
                {
                    if (c.EnabledNotified) { c.EnabledNotified = false; Guard(c, "OnDisable", c.CallOnDisable); }
                    Sequences.StopAll(c); // hidden: its sequences end
                }
            }
            foreach (var ch in o.ChildList.ToArray()) Walk(ch, nowActive);
        }
    }

    internal void ScheduleDestroy(SceneObject o)
    {
        if (o.IsDestroyed || o.IsDestroyPending) return;
        o.IsDestroyPending = true;
        _pendingDestroy.Add(o);
    }

    internal void ScheduleDestroy(Component c)
    {
        if (c.IsDestroyed || _pendingComponentDestroy.Contains(c)) return;
        _pendingComponentDestroy.Add(c);
    }

    /// <summary>Destroys at once (scene unloads, engine disposal); normal code uses Destroy().</summary>
    public void DestroyImmediate(SceneObject o)
    {
        if (o.IsDestroyed) return;
        if (o.ActiveInHierarchy) OnActiveChanged(o, false);
        DestroyTree(o);
        o.DetachForDestroy();
    }

    private void DestroyTree(SceneObject o)
    {
        foreach (var ch in o.ChildList.ToArray()) DestroyTree(ch);
        foreach (var c in o.ComponentList.ToArray()) DestroyComponentCore(c, false);
        o.IsDestroyed = true;
        o.IsDestroyPending = true;
        Tweens.KillAll(o);
    }

    private void DestroyComponentCore(Component c, bool detach)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledNotified) { c.EnabledNotified = false; Guard(c, "OnDisable", c.CallOnDisable); }
        Sequences.StopAll(c);
        Invokes.CancelAll(c);
        if (c.Awoken) Guard(c, "OnDestroy", c.CallOnDestroy);
        c.IsDestroyed = true;
        _destroyedComponents++; // dropped from the lists in one pass: removing one by one is quadratic on a large tree
        if (detach) c.Owner.RemoveComponentInternal(c);
    }

    private void FlushDestroys()
    {
        for (var guard = 0; guard < 8 && (_pendingDestroy.Count > 0 || _pendingComponentDestroy.Count > 0); guard++)
        {
            var comps = _pendingComponentDestroy.ToArray();
            _pendingComponentDestroy.Clear();
            foreach (var c in comps) DestroyComponentCore(c, true);
            var objs = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var o in objs)
            {
                if (o.IsDestroyed) continue;
                DestroyImmediate(o);
            }
        }
    }

    private void Guard(Component c, string phase, Action a) => Faults.Run(c, phase, a);

    // the per-frame calls take a static lambda: a method group (c.CallUpdate) would allocate a delegate per component per frame
    private void Guard(Component c, string phase, Action<Component> a) => Faults.Run(c, phase, a);

    // ---------- the frame ----------

    /// <summary>Runs one frame of <paramref name="dt"/> seconds.</summary>
    public void Frame(float dt)
    {
        FrameStarting?.Invoke(this);
        if (dt < 0) dt = 0;
        Time.Delta = dt;
        Time.Total += dt;
        Time.FrameCount++;

        while (_mainThread.TryDequeue(out var work))
        {
            Faults.Run(null, "Queued work", work);
        }

        Backend.PollInput(Input, dt);
        UI.ProcessPointer();

        RunStarts();

        Snapshot();
        foreach (var c in _snapshot)
            if (c.HasUpdate && c.Started && !c.IsDestroyed && c.IsActiveAndEnabled) Guard(c, "Update", static x => x.CallUpdate());

        Invokes.Tick();
        Sequences.Tick();
        Tweens.Tick(dt);

        Snapshot();
        foreach (var c in _snapshot)
            if (c.HasLateUpdate && c.Started && !c.IsDestroyed && c.IsActiveAndEnabled) Guard(c, "LateUpdate", static x => x.CallLateUpdate());

        _fixedAccumulator += dt;
        var steps = 0;
        while (_fixedAccumulator + 1e-9 >= Time.FixedDelta && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= Time.FixedDelta;
            steps++;
            Time.InFixedStep = true;
            Snapshot();
            foreach (var c in _snapshot)
                if (c.HasFixedUpdate && c.Started && !c.IsDestroyed && c.IsActiveAndEnabled) Guard(c, "FixedUpdate", static x => x.CallFixedUpdate());
            Physics.Step(Time.FixedDelta);
            Time.InFixedStep = false;
        }
        if (steps == MaxFixedStepsPerFrame && _fixedAccumulator > Time.FixedDelta) _fixedAccumulator = 0; // a slow frame must not snowball

        FlushDestroys();
        Scenes.FlushPendingLoad();
        FlushDestroys();
        Faults.Tick();
    }

    private void RunStarts()
    {
        // components hidden before their first frame wait here, often thousands (a long map's bubbles):
        // one pass splits the list, so a frame where nothing starts copies and removes nothing
        if (_startsLookedAt == _activation) return; // nothing woke or showed since the last look
        for (var round = 0; round < 16 && _pendingStart.Count > 0; round++)
        {
            var lookedAt = _activation;
            _startBatch.Clear();
            var kept = 0;
            for (var i = 0; i < _pendingStart.Count; i++)
            {
                var c = _pendingStart[i];
                if (c.IsDestroyed) continue;
                if (c.IsActiveAndEnabled) _startBatch.Add(c);
                else _pendingStart[kept++] = c;
            }
            _pendingStart.RemoveRange(kept, _pendingStart.Count - kept);
            if (_startBatch.Count == 0) { _startsLookedAt = lookedAt; break; }
            foreach (var c in _startBatch)
            {
                if (c.IsDestroyed) continue;
                if (!c.IsActiveAndEnabled) { _pendingStart.Add(c); continue; } // hidden by an earlier Start: it waits
                c.Started = true;
                Guard(c, "Start", c.CallStart);
            }
        }
    }

    private void CompactComponents()
    {
        if (_destroyedComponents == 0) return;
        _ticking.RemoveAll(static c => c.IsDestroyed);
        _destroyedComponents = 0;
    }

    private void Snapshot()
    {
        CompactComponents();
        _snapshot.Clear();
        _snapshot.AddRange(_ticking);
    }

    /// <summary>Draws the frame (windowed backends only).</summary>
    public void Render() => Backend.Render(this);

    /// <summary>Advances simulated time in equal frames (tests and headless runs).</summary>
    public void Advance(float seconds, float step = 1f / 60f)
    {
        var remaining = seconds;
        while (remaining > 1e-7f)
        {
            var dt = Math.Min(step, remaining);
            Frame(dt);
            remaining -= dt;
        }
    }

    /// <summary>Runs frames until the condition holds or the simulated time runs out; true when it held.</summary>
    public bool AdvanceUntil(Func<bool> condition, float maxSeconds, float step = 1f / 60f)
    {
        var t = 0f;
        while (t < maxSeconds)
        {
            if (condition()) return true;
            Frame(step);
            t += step;
        }
        return condition();
    }

    public void Dispose()
    {
        foreach (var r in _roots.ToArray()) DestroyImmediate(r);
        Audio.Dispose();
        Backend.Dispose();
    }
}

public sealed class EngineOptions
{
    public IBackend? Backend { get; init; }
    public string? ResourceRoot { get; init; }
    public string? DataRoot { get; init; }
    public SettingsStore? Settings { get; init; }
    public Func<DateTime>? Clock { get; init; }
    public int? RandomSeed { get; init; }
}
