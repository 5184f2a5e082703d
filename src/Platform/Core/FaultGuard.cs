namespace Literacy.Platform;

/// <summary>
/// The one boundary between the engine and app code. A fault is logged once with its stack; its
/// repeats are counted and summarised once a minute; a component whose calls keep failing is
/// switched off with one line saying so, so one broken piece never ends the app or floods the log.
/// </summary>
public sealed class FaultGuard
{
    /// <summary>Faults of one component within <see cref="KeepsFailingSeconds"/> that switch it off.</summary>
    public const int KeepsFailingCount = 10;
    public const double KeepsFailingSeconds = 5;
    /// <summary>How often the repeats of a fault are summarised (engine seconds).</summary>
    public const double SummarySeconds = 60;
    private const int MaxKinds = 256;

    private readonly Engine? _engine;
    private readonly Dictionary<(Component? Owner, string What, string Where), Kind> _kinds = new();
    private readonly Dictionary<Component, (int Count, double Since)> _streaks = new(ReferenceEqualityComparer.Instance);
    private double _nextSummaryCheck;

    private sealed class Kind
    {
        public required string Label;
        public required string First;
        public int Unreported;
        public double LastLine;
    }

    internal FaultGuard(Engine? engine) => _engine = engine;

    /// <summary>A guard for code that runs outside any engine (its clock stands still; it switches nothing off).</summary>
    public static FaultGuard Detached() => new(null);

    private double Now => _engine?.Time.Total ?? 0;

    /// <summary>Runs app code; a fault is reported and false returned.</summary>
    public bool Run(Component? owner, string what, Action call)
    {
        try
        {
            call();
            return true;
        }
        catch (Exception ex)
        {
            Report(owner, what, ex);
            return false;
        }
    }

    /// <summary>As Run, for a call that takes its component (a static lambda allocates nothing per call).</summary>
    public bool Run(Component owner, string what, Action<Component> call)
    {
        try
        {
            call(owner);
            return true;
        }
        catch (Exception ex)
        {
            Report(owner, what, ex);
            return false;
        }
    }

    /// <summary>
    /// Runs app code through its component's engine guard, else through <paramref name="fallback"/>.
    /// With neither, each fault is logged in full: a guard shared by the whole process would count
    /// one run's faults against another.
    /// </summary>
    public static bool Call(Component? owner, string what, Action call, FaultGuard? fallback = null)
    {
        var guard = owner?.Owner?.Engine.Faults ?? fallback;
        if (guard != null) return guard.Run(owner, what, call);
        try
        {
            call();
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"{what} failed: {ex}");
            return false;
        }
    }

    /// <summary>Records a fault caught by the caller; with <paramref name="switchOff"/> the component is switched off at once.</summary>
    public void Report(Component? owner, string what, Exception ex, bool switchOff = false)
    {
        lock (_kinds) ReportLocked(owner, what, ex, switchOff);
        Faulted?.Invoke(owner, what);
    }

    /// <summary>Raised after every fault (on the thread it happened on), for whoever can put things right, such as closing a panel that failed to open.</summary>
    public event Action<Component?, string>? Faulted;

    private void ReportLocked(Component? owner, string what, Exception ex, bool switchOff)
    {
        var now = Now;
        var label = owner == null ? what : $"{owner.GetType().Name}.{what} on '{owner.Owner?.Name}'";
        var key = (owner, what, Where(ex));
        if (!_kinds.TryGetValue(key, out var kind))
        {
            if (_kinds.Count >= MaxKinds) _kinds.Clear(); // a pathological flood: start counting afresh
            _kinds[key] = new Kind { Label = label, First = $"{ex.GetType().Name}: {ex.Message}", LastLine = now };
            Log.Error($"{label} failed: {ex}");
        }
        else
        {
            kind.Unreported++;
            if (now - kind.LastLine >= SummarySeconds) Summarise(kind, now); // a fault that skips the frame's end still gets its line
        }

        // only the main thread switches components off; faults on other threads are only counted
        if (owner == null || owner.IsDestroyed || !owner.Enabled || _engine?.IsMainThread != true) return;
        var streak = _streaks.TryGetValue(owner, out var s) && now - s.Since <= KeepsFailingSeconds ? (s.Count + 1, s.Since) : (1, now);
        _streaks[owner] = streak;
        if (switchOff || streak.Item1 >= KeepsFailingCount)
        {
            _streaks.Remove(owner);
            Log.Error(switchOff
                ? $"{owner.GetType().Name} on '{owner.Owner?.Name}' is switched off after that fault"
                : $"{owner.GetType().Name} on '{owner.Owner?.Name}' keeps failing ({streak.Item1} faults in {now - streak.Item2:0.#} s); it is switched off");
            owner.Enabled = false;
        }
    }

    // the same exception type thrown from the same place is the same fault
    private static string Where(Exception ex)
    {
        var trace = ex.StackTrace;
        var line = trace == null ? "" : trace.AsSpan().TrimStart().ToString();
        var end = line.IndexOf('\n');
        return ex.GetType().FullName + "|" + (end < 0 ? line : line[..end]);
    }

    /// <summary>Summarises repeats once their minute is up (called each frame).</summary>
    internal void Tick()
    {
        var now = Now;
        if (now < _nextSummaryCheck) return;
        lock (_kinds) Summarise(now);
    }

    private void Summarise(double now)
    {
        if (_kinds.Count == 0) return;
        _nextSummaryCheck = now + 1;
        foreach (var kind in _kinds.Values)
            if (kind.Unreported > 0 && now - kind.LastLine >= SummarySeconds) Summarise(kind, now);
    }

    private static void Summarise(Kind kind, double now)
    {
        Log.Error($"{kind.Label} failed {kind.Unreported} more time{(kind.Unreported == 1 ? "" : "s")} in the last {now - kind.LastLine:0} s ({kind.First})");
        kind.Unreported = 0;
        kind.LastLine = now;
    }
}
