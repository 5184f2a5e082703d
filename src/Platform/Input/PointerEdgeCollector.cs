using System.Numerics;

namespace Literacy.Platform;

/// <summary>
/// Gathers the primary button's presses and releases between two frames, from the window library's
/// button state read after each of its polls and, where the window system offers one, a raw event
/// stream that also sees a press and release delivered together (which leave the polled state
/// unchanged). The raw stream leads; a polled state that still disagrees with what was passed on
/// after a grace time (a device the raw stream does not cover) is passed on too, so the two never
/// count one edge twice and never stay out of step.
/// </summary>
public sealed class PointerEdgeCollector
{
    private readonly List<PointerEdge> _edges = new();
    private readonly double _grace;
    private bool _passed;      // the held state after every edge passed on
    private bool _polled;      // the window library's state after its last poll
    private double? _disagreeSince;
    private Vector2 _position;

    /// <param name="hasRawSource">Whether raw edges will be fed in (X11); without, the polled state is all there is.</param>
    /// <param name="graceSeconds">How long the polled state may disagree with the raw stream before it is believed.</param>
    public PointerEdgeCollector(bool hasRawSource, double graceSeconds = 0.05)
    {
        HasRawSource = hasRawSource;
        _grace = graceSeconds;
    }

    public bool HasRawSource { get; private set; }

    /// <summary>
    /// One poll: the library's button state and pointer position after it, and the raw edges read
    /// just after it (true for a press), in order.
    /// </summary>
    public void Observe(double now, bool polledDown, Vector2 position, ReadOnlySpan<bool> raw = default)
    {
        _position = position;
        _polled = polledDown;
        if (!HasRawSource)
        {
            Pass(polledDown);
            return;
        }
        foreach (var down in raw) Pass(down);
        if (_polled == _passed) { _disagreeSince = null; return; }
        // the raw stream and the library read the same events at nearly the same moment: a
        // disagreement that outlives a poll and the grace time is an edge the raw stream missed
        if (_disagreeSince is not { } since) { _disagreeSince = now; return; }
        if (now - since >= _grace) { Pass(_polled); _disagreeSince = null; }
    }

    private void Pass(bool down)
    {
        if (down == _passed) return;
        _passed = down;
        _edges.Add(new PointerEdge(down, _position));
    }

    /// <summary>The pointer position after the last poll.</summary>
    public Vector2 Position => _position;

    /// <summary>Hands over the edges gathered since the last call, oldest first.</summary>
    public PointerEdge[] Take()
    {
        var taken = _edges.ToArray();
        _edges.Clear();
        return taken;
    }
}
