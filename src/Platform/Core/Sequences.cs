/*
 * Advances iterator methods over many frames, each yielded value deciding when its iterator moves
 * on. Start runs a routine up to its first wait; after that, each Tick tests the stored wait and
 * hands a ready sequence to Advance, which steps it until it waits again, ends or throws. The wait
 * lives on the Sequence itself, in WaitingFor, Until or ResumeAt, tested in that order. A sequence
 * is in the runner's list just while IsRunning is true, so ending one changes both.
 */
using System.Collections;

namespace Literacy.Platform;

/// <summary>Something a sequence can wait for (a download, a tween).</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

/// <summary>Values a sequence yields to wait.</summary>
public abstract class Wait
{
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds);
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
    public static Wait For(IWaitable request) => new WaitUntil(() => request.IsDone);
    /// <summary>Resumes on the next frame (same as yielding null).</summary>
    public static Wait NextFrame { get; } = new WaitUntil(() => true);
}

internal sealed class WaitSeconds(float seconds) : Wait
{
    public readonly float Duration = seconds;
}

internal sealed class WaitUntil(Func<bool> condition) : Wait
{
    public readonly Func<bool> Condition = condition;
}

/// <summary>A running timed sequence; a handle to stop it. Stopping a finished one does nothing.</summary>
public sealed class Sequence : IWaitable
{
    /// <summary>
    /// The innermost nested routine is on top; the sequence ends when the last one is popped.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal readonly Component Owner;
    internal double ResumeAt;
    internal Func<bool>? Until;
    /// <summary>
    /// Released once the other sequence stops running, whether it finished, was stopped or threw.
    /// </summary>
    internal Sequence? WaitingFor;
    private readonly SequenceRunner _runner;

    internal Sequence(SequenceRunner runner, Component owner, IEnumerator routine)
    {
        _runner = runner;
        Owner = owner;
        Stack.Push(routine);
    }

    public bool IsRunning { get; internal set; } = true;
    public bool IsDone => !IsRunning;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _runner.Remove(this);
    }
}

/// <summary>Runs every sequence once per frame, in the order they were started.</summary>
public sealed class SequenceRunner
{
    /// <summary>
    /// Absorbs rounding in summed frame times: a wait due at 2.5 s resumes on a frame at 2.4999995
    /// s instead of one frame late.
    /// </summary>
    private const double Epsilon = 1e-6;
    private readonly Engine _engine;
    private readonly List<Sequence> _running = new();
    /// <summary>
    /// Tick walks this copy because a step may start or stop sequences, and changing a list during
    /// foreach throws.
    /// </summary>
    private readonly List<Sequence> _snapshot = new();

    internal SequenceRunner(Engine engine) => _engine = engine;

    public int Count => _running.Count;

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var seq = new Sequence(this, owner, routine);
        if (owner.IsDestroyed || !owner.Owner.ActiveInHierarchy)
        {
            Log.Error($"Sequence not started: '{owner.Owner.Name}' is inactive or destroyed.");
            // The returned handle is already done, so a sequence that yields it carries on at
            // once.
            seq.IsRunning = false;
            return seq;
        }
        // Added before its first step, so that a routine ending in that step is there for Stop to
        // remove.
        _running.Add(seq);
        Advance(seq); // runs at once up to its first wait
        return seq;
    }

    internal void Remove(Sequence s) => _running.Remove(s);

    internal void StopAll(Component owner)
    {
        // Backwards, so that RemoveAt shifts just entries already visited.
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            var s = _running[i];
            if (s.Owner == owner) { s.IsRunning = false; _running.RemoveAt(i); }
        }
    }

    internal void Tick()
    {
        if (_running.Count == 0) return;
        _snapshot.Clear();
        _snapshot.AddRange(_running);
        var now = _engine.Time.Total;
        foreach (var s in _snapshot)
        {
            // An earlier sequence in this same pass may have stopped it.
            if (!s.IsRunning) continue;
            // An inactive owner ends the sequence for good; reactivating it resumes nothing.
            if (s.Owner.IsDestroyed || !s.Owner.Owner.ActiveInHierarchy) { s.Stop(); continue; }
            if (s.WaitingFor != null) { if (s.WaitingFor.IsRunning) continue; s.WaitingFor = null; }
            if (s.Until != null) { if (!s.Until()) continue; s.Until = null; }
            else if (now + Epsilon < s.ResumeAt) continue;
            Advance(s);
        }
    }

    private void Advance(Sequence s)
    {
        while (s.IsRunning)
        {
            if (s.Stack.Count == 0) { s.Stop(); return; }
            var top = s.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                // An exception in a nested routine ends the whole sequence; the outer routines get
                // no chance to catch it.
                _engine.Faults.Report(s.Owner, "sequence", ex);
                s.Stop();
                return;
            }
            // The step may have stopped its own sequence, so what it yielded is dropped.
            if (!s.IsRunning) return;
            if (!moved) { s.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    s.ResumeAt = double.MinValue; s.Until = () => true; // next frame
                    return;
                case WaitSeconds w:
                    s.ResumeAt = _engine.Time.Total + w.Duration;
                    return;
                case WaitUntil u:
                    // Tested by reference, since its condition is already true and the line below
                    // would run on without waiting.
                    if (ReferenceEquals(u, Wait.NextFrame)) { s.Until = () => true; return; }
                    if (u.Condition()) continue;
                    s.Until = u.Condition;
                    return;
                case IEnumerator nested:
                    // The nested routine starts in this same pass, and its caller continues in the
                    // pass where it ends.
                    s.Stack.Push(nested);
                    continue;
                case Sequence other:
                    if (!other.IsRunning) continue;
                    s.WaitingFor = other;
                    return;
                case IWaitable waitable:
                    if (waitable.IsDone) continue;
                    s.Until = () => waitable.IsDone;
                    return;
                // An unrecognised value, such as a yielded number, waits for the next Tick.
                default:
                    s.Until = () => true;
                    return;
            }
        }
    }
}
