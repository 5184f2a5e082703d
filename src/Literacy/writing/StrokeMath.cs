using System.Numerics;

namespace Literacy;

/// <summary>The arithmetic of the stroke centre lines, kept bit for bit as the marks depend on it.</summary>
public static class StrokeMath
{
    /// <summary>Extra points one segment may gain: a segment across the whole accepted range needs about 75.</summary>
    public const int MaxStepsPerSegment = 128;

    /// <summary>
    /// Resamples a median into result: every stored point, plus points 60, 120, … units along each
    /// segment longer than 100, all strictly short of its end. The step is a running
    /// single-precision sum, so a length that is a multiple of 60 can gain a point just short of
    /// its end. Points that are not pairs are skipped.
    /// </summary>
    public static void Resample(IReadOnlyList<int[]>? median, List<Vector3> result)
    {
        result.Clear();
        if (median == null) return;
        var pts = new List<Vector3>(median.Count);
        foreach (var p in median)
            if (p is { Length: >= 2 }) pts.Add(new Vector3(p[0], p[1], 0));
        if (pts.Count < 2) return;
        for (var i = 0; i < pts.Count - 1; i++)
        {
            var a = pts[i];
            var b = pts[i + 1];
            result.Add(a);
            var d = b - a;
            var len = d.Length();
            if (len > 100f)
            {
                // the readers keep points in range, so a segment has at most a few dozen steps; the
                // cap only stops data that slipped past them (a tiny step that no longer moves t)
                var s = 60f / len;
                var steps = 0;
                for (var t = s; t < 1f && steps < MaxStepsPerSegment; t += s, steps++) result.Add(a + t * d);
            }
            if (i == pts.Count - 2) result.Add(b);
        }
    }

    /// <summary>
    /// The counter-clockwise angle in degrees, in (−180, 180], of the step from to_ to from_.
    /// Coincident points give no direction (not a number).
    /// </summary>
    public static float Angle360(Vector3 from_, Vector3 to_)
    {
        var dx = from_.X - to_.X;
        var dy = from_.Y - to_.Y;
        var c = dx / MathF.Sqrt(dx * dx + dy * dy);
        var a = 180f / (3.1415927f / MathF.Acos(c));
        if (dy < 0) return -a;
        if (dy == 0 && dx < 0) return 180f;
        return a;
    }
}
