/*
 * Runs a component's parameterless methods by name after a delay, once or repeatedly, on the
 * engine's clock. Schedule has OperationTable turn the name into a delegate and queues an entry.
 * Tick copies the due entries to a second list and runs them by due time through the engine's
 * FaultGuard, so one that throws is reported and the rest still run.
 */
using System.Reflection;

namespace Literacy.Platform;

/// <summary>
/// One-shot and repeating calls of a component's operation, keyed by the operation's name.
/// The name is bound to a delegate once, when scheduled; a name with no such operation fails at once.
/// </summary>
public sealed class InvokeScheduler
{
    /// <summary>
    /// Lets an entry run on time when rounding leaves its due time a hair past the clock.
    /// </summary>
    private const double Epsilon = 1e-6;
    private readonly Engine _engine;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();
    private long _order;

    private sealed class Entry
    {
        public required Component Owner;
        public required string Name;
        public required Action Action;
        public double Due;
        public float Every;
        public long Order;
        /// <summary>
        /// Tells Tick to skip an entry that an earlier call in the same pass cancelled, since _due
        /// still holds it.
        /// </summary>
        public bool Cancelled;
    }

    internal InvokeScheduler(Engine engine) => _engine = engine;

    public int Count => _entries.Count;

    internal void Schedule(Component owner, string name, float delay, float every)
    {
        var action = OperationTable.Bind(owner, name);
        // Scheduling a name twice queues two entries. One added while Tick runs waits for the next
        // Tick, even with no delay.
        _entries.Add(new Entry
        {
            Owner = owner, Name = name, Action = action,
            Due = _engine.Time.Total + Math.Max(0f, delay),
            Every = every, Order = _order++,
        });
    }

    internal void Cancel(Component owner, string name)
    {
        // Runs backwards so that RemoveAt doesn't shift entries still to be checked.
        for (var i = _entries.Count - 1; i >= 0; i--)
            if (_entries[i].Owner == owner && _entries[i].Name == name) { _entries[i].Cancelled = true; _entries.RemoveAt(i); }
    }

    internal void CancelAll(Component owner)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
            if (_entries[i].Owner == owner) { _entries[i].Cancelled = true; _entries.RemoveAt(i); }
    }

    internal bool IsPending(Component owner, string name)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && e.Name == name) return true;
        return false;
    }

    internal void Tick()
    {
        if (_entries.Count == 0) return;
        var now = _engine.Time.Total;
        _due.Clear();
        foreach (var e in _entries)
            if (e.Due <= now + Epsilon) _due.Add(e);
        if (_due.Count == 0) return;
        // List.Sort is not stable, so Order keeps entries with equal due times in scheduling
        // order.
        _due.Sort((a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var e in _due)
        {
            if (e.Cancelled) continue;
            if (e.Owner.IsDestroyed) { e.Cancelled = true; _entries.Remove(e); continue; }
            // The entry is updated before its call, so the operation can cancel or reschedule
            // itself. Counting from the old due time avoids drift: due at 1.0, every 0.5, ticked
            // at 2.2, it runs once and is next due at 1.5, catching up one call per Tick.
            if (e.Every > 0) e.Due += Math.Max(e.Every, 1e-3);
            else { e.Cancelled = true; _entries.Remove(e); }
            _engine.Faults.Run(e.Owner, "Invoke " + e.Name, e.Action);
        }
    }
}

internal static class OperationTable
{
    private static readonly Dictionary<(Type, string), MethodInfo> Cache = new();

    public static Action Bind(Component owner, string name)
    {
        var type = owner.GetType();
        MethodInfo? method;
        lock (Cache)
        {
            if (!Cache.TryGetValue((type, name), out method))
            {
                // Walks up the base types because GetMethod on a derived type does not return
                // private methods of its bases; the most derived match wins.
                for (var t = type; t != null && method == null; t = t.BaseType)
                    method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (method == null)
                    throw new MissingMethodException($"{type.Name} has no parameterless operation '{name}' to invoke.");
                Cache[(type, name)] = method;
            }
        }
        return method.CreateDelegate<Action>(owner);
    }
}
