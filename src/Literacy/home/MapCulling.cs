using Literacy.Platform;

namespace Literacy;

/// <summary>
/// Keeps only the lesson nodes near the camera alive. Nodes lie in a row, so the ones on screen are an
/// index range found by halving; that range and a few nodes either side are active (placed, drawn,
/// animated), every other node and its floating UI is inactive and costs nothing. A node's floating UI
/// is built the first time the node comes near, so a map of thousands of lessons starts as fast as a
/// short one. The camera's clamp and glide are untouched: they only move the range.
/// </summary>
public sealed class MapCulling : Component
{
    /// <summary>Nodes kept alive beyond each edge of the screen, so a quick pan never shows one missing.</summary>
    public const int Margin = 6;

    private Home home = null!;

    internal void Attach(Home home) => this.home = home;

    // the active range, inclusive; empty until the first pass
    private int _first, _last = -1;
    private bool _culled;

    // after the camera has moved this frame (it moves in its own LateUpdate or by a tween before it)
    protected override void LateUpdate() => Cull();

    /// <summary>Brings the active range up to date with the camera.</summary>
    public void Cull()
    {
        var nodes = home.itemLevelList;
        var camera = LiteracyManager.Instance?.homeCamera;
        if (nodes.Count == 0 || camera == null) return;
        var (left, right) = OnScreen(camera, nodes);
        var first = Math.Max(0, left - Margin);
        var last = Math.Min(nodes.Count - 1, right + Margin);
        if (_culled && first == _first && last == _last) return;
        for (var i = 0; i < nodes.Count && !_culled; i++)
            if (i < first || i > last) nodes[i].SetShown(false); // the first pass: every node was built active
        if (_culled)
            for (var i = _first; i <= _last; i++)
                if (i < first || i > last) nodes[i].SetShown(false);
        for (var i = first; i <= last; i++)
            if (!_culled || i < _first || i > _last) nodes[i].SetShown(true);
        _first = first;
        _last = last;
        _culled = true;
    }

    /// <summary>The first and last node whose position projects inside the screen's width (widened by half a screen).</summary>
    private static (int Left, int Right) OnScreen(Camera camera, List<ItemLevel> nodes)
    {
        float width = camera.PixelWidth, pad = width / 2;
        // screen x grows with the index along the row; halve for the first node right of the left edge
        int lo = 0, hi = nodes.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (ScreenX(camera, nodes[mid]) < -pad) lo = mid + 1; else hi = mid;
        }
        var left = lo;
        lo = left;
        hi = nodes.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (ScreenX(camera, nodes[mid]) > width + pad) hi = mid - 1; else lo = mid;
        }
        return (left, Math.Max(left, lo));
    }

    private static float ScreenX(Camera camera, ItemLevel node)
    {
        var p = camera.WorldToScreenPoint(node.Owner.WorldPosition);
        return p.Z > 0 && !float.IsNaN(p.X) ? p.X : float.NegativeInfinity;
    }
}
