/*
 * Animates values over time by calling a pair of delegates: one captures the start state, the
 * other applies eased progress. TweenRunner.Create builds a tween and lists it, and each Tick
 * steps the listed ones. A tween takes itself off the runner's list when it finishes or is killed,
 * so the list holds just unfinished tweens, paused and delayed ones included.
 */
namespace Literacy.Platform;

public enum LoopType { Restart, Yoyo }

/// <summary>
/// One running animation of a value over time. Built as a short chain (ease, delay, completion)
/// and then runs; it belongs to its target object and dies with it.
/// </summary>
public sealed class Tween : IWaitable
{
    private readonly TweenRunner _runner;
    private readonly Action _capture;
    private readonly Action<float> _apply;
    private Action? _onComplete;
    /// <summary>
    /// Seconds stepped so far, delay included; progress is therefore measured from _elapsed -
    /// Delay.
    /// </summary>
    private float _elapsed;
    private bool _captured;
    private int _loopsDone;

    internal Tween(TweenRunner runner, SceneObject? target, float duration, Action capture, Action<float> apply)
    {
        _runner = runner;
        Target = target;
        Duration = Math.Max(0f, duration);
        _capture = capture;
        _apply = apply;
    }

    public SceneObject? Target { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease EaseType { get; private set; } = Ease.OutQuad;
    public int Loops { get; private set; } = 1;
    public LoopType LoopKind { get; private set; }
    public bool IsPaused { get; internal set; }
    public bool IsRunning { get; private set; } = true;
    public bool IsDone => !IsRunning;
    /// <summary>An id app code can use to find or kill a group of tweens.</summary>

    public Tween SetEase(Ease ease) { EaseType = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = Math.Max(0f, seconds); return this; }
    public Tween OnComplete(Action callback) { _onComplete += callback; return this; }

    /// <summary>Repeats the tween; -1 loops forever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops; LoopKind = type; return this; }

    /// <summary>Stops the tween; with complete, it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        // Makes a second Kill harmless, including one made from the completion callback, since
        // IsRunning is already false by then.
        if (!IsRunning) return;
        if (complete)
        {
            if (!_captured) { _capture(); _captured = true; }
            _apply(Easing.Evaluate(EaseType, 1f));
        }
        IsRunning = false;
        _runner.Remove(this);
        if (complete) RunCompletion();
    }

    internal void Step(float dt)
    {
        if (IsPaused || !IsRunning) return;
        _elapsed += dt;
        if (_elapsed < Delay) return;
        // Captured once, after the delay, so the start state is the one in force when motion
        // begins; later loops reuse it.
        if (!_captured) { _capture(); _captured = true; }
        var t = Duration <= 0f ? 1f : (_elapsed - Delay) / Duration;
        // Loops of 0 or 1 both play once, because _loopsDone + 1 < Loops fails at the first end.
        if (t >= 1f && (Loops < 0 || _loopsDone + 1 < Loops))
        {
            _loopsDone++;
            // Keeps the overshoot and does not repeat the delay: with Duration 1, Delay 0.5 and
            // _elapsed 1.6, t is 1.1, then _elapsed becomes 0.6 and t 0.1.
            _elapsed -= Duration;
            if (_elapsed - Delay > Duration) _elapsed = Delay; // a huge frame does not skip loops wildly
            // The 1e-6 floor avoids dividing zero by zero when a zero-length tween loops.
            t = Math.Clamp((_elapsed - Delay) / Math.Max(Duration, 1e-6f), 0f, 1f);
        }
        var clamped = Math.Clamp(t, 0f, 1f);
        // Odd passes run backwards under Yoyo, so t = 0.1 on the second pass gives 0.9 before
        // easing.
        var local = LoopKind == LoopType.Yoyo && _loopsDone % 2 == 1 ? 1f - clamped : clamped;
        _apply(Easing.Evaluate(EaseType, local));
        if (t >= 1f)
        {
            IsRunning = false;
            _runner.Remove(this);
            RunCompletion();
        }
    }

    private void RunCompletion()
    {
        var cb = _onComplete;
        // Cleared before the call so the callbacks run at most once.
        _onComplete = null;
        if (cb == null) return;
        _runner.Faults.Run(null, $"Tween completion on '{Target?.Name}'", cb);
    }
}

public sealed class TweenRunner
{
    private readonly Engine _engine;
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _snapshot = new();

    internal TweenRunner(Engine engine) => _engine = engine;

    internal FaultGuard Faults => _engine.Faults;

    public int Count => _tweens.Count;

    /// <summary>Tweens any value: capture reads the start state when the tween starts, apply writes eased progress 0..1.</summary>
    public Tween Create(SceneObject? target, float duration, Action capture, Action<float> apply)
    {
        var tw = new Tween(this, target, duration, capture, apply);
        // Listed at once but first stepped by a Tick, which leaves time to chain SetEase, SetDelay
        // and the rest.
        _tweens.Add(tw);
        return tw;
    }

    internal void Remove(Tween t) => _tweens.Remove(t);

    internal void Tick(float dt)
    {
        if (_tweens.Count == 0) return;
        _snapshot.Clear();
        // Steps and their callbacks may add or remove tweens, so the loop walks a copy. One added
        // meanwhile waits for the next Tick; one killed meanwhile is skipped by Step.
        _snapshot.AddRange(_tweens);
        foreach (var t in _snapshot)
        {
            // A destroyed target ends its tween with no final apply and no completion; a tween
            // with a null target is never ended this way.
            if (t.Target != null && t.Target.IsDestroyed) { t.Kill(); continue; }
            t.Step(dt);
        }
    }

    public IEnumerable<Tween> Of(SceneObject target)
    {
        foreach (var t in _tweens.ToArray())
            if (t.Target == target) yield return t;
    }

    public void KillAll(SceneObject target, bool complete = false)
    {
        // Kill removes from _tweens, so the loop needs its own copy.
        foreach (var t in _tweens.ToArray())
            if (t.Target == target) t.Kill(complete);
    }

    public void Pause(SceneObject target)
    {
        // Marks just the tweens that exist now; a paused one keeps its elapsed time, delay
        // included.
        foreach (var t in _tweens)
            if (t.Target == target) t.IsPaused = true;
    }

    public void Resume(SceneObject target)
    {
        foreach (var t in _tweens)
            if (t.Target == target) t.IsPaused = false;
    }

    public bool IsTweening(SceneObject target)
    {
        foreach (var t in _tweens)
            if (t.Target == target) return true;
        return false;
    }
}
