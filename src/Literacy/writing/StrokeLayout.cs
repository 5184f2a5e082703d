using System.Globalization;
using System.Numerics;

namespace Literacy;

/// <summary>How one path mark is laid: where, and which way it is turned.</summary>
/// <param name="Position">The mark's point in the character frame.</param>
/// <param name="Angle">Degrees about the axis facing the viewer (not a number for coincident points).</param>
/// <param name="TurnMark">The last mark turns itself; every other mark turns its touch target towards the next point.</param>
public readonly record struct MarkPlacement(Vector3 Position, float Angle, bool TurnMark);

/// <summary>
/// Where a character's strokes lie and which one is being written: the outlines in stroke order,
/// the current stroke's resampled centre line, where its marks go and how they turn, and the
/// tracing rule that moves the progress from mark to mark. Plain arithmetic in the character frame;
/// the tracing component puts it on screen.
/// </summary>
public sealed class StrokeLayout
{
    /// <summary>What a touch target of a path mark is called: the prefix, then the point's index.</summary>
    public const string MarkName = "WritePath";
    /// <summary>How many points ahead of the progress a mark may be and still be reached.</summary>
    public const int Reach = 5;

    private readonly List<Vector3> _points = new();

    /// <summary>The character's outlines, in stroke order (the record's own list).</summary>
    public List<string> Outlines { get; private set; } = new();

    /// <summary>The current stroke; strokes below it are written.</summary>
    public int Current { get; private set; }

    /// <summary>The current stroke's centre line as stored in the record.</summary>
    public List<int[]> StoredMedian { get; private set; } = new();

    /// <summary>The current stroke's centre line, resampled: one point per path mark.</summary>
    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>Every stroke is written.</summary>
    public bool IsDone => Current >= Outlines.Count;

    /// <summary>The current stroke has a centre line the child can trace (two points at least).</summary>
    public bool IsTraceable => _points.Count >= 2;

    /// <summary>Back to the first stroke.</summary>
    public void Restart() => Current = 0;

    /// <summary>The outlines of the character being shown.</summary>
    public void SetOutlines(List<string> outlines) => Outlines = outlines;

    /// <summary>The next stroke becomes current (its centre line is resampled when it is laid out).</summary>
    public void Next() => Current++;

    /// <summary>Resamples the current stroke's centre line from the character's medians.</summary>
    public void Resample(IReadOnlyList<List<int[]>>? medians)
    {
        StoredMedian = medians != null && Current < medians.Count ? medians[Current] ?? new() : new();
        StrokeMath.Resample(StoredMedian, _points);
    }

    /// <summary>The start marker's direction on the first stretch.</summary>
    public float StartAngle => StrokeMath.Angle360(_points[1], _points[0]);

    /// <summary>Mark i of a traceable stroke.</summary>
    public MarkPlacement Mark(int i)
    {
        var n = _points.Count;
        return i < n - 1
            ? new MarkPlacement(_points[i], StrokeMath.Angle360(_points[i + 1], _points[i]), false)
            : new MarkPlacement(_points[i], StrokeMath.Angle360(_points[n - 1], _points[n - 2]), true);
    }

    /// <summary>
    /// Where the start marker rides with the progress at k: on the last point reached, turned
    /// towards the next one; at the end of the stroke no angle (it keeps its last direction).
    /// </summary>
    public (Vector3 At, float? Angle) Follow(int k)
    {
        var n = _points.Count;
        var a = Math.Min(k, n - 1);
        var b = Math.Min(k + 1, n - 1);
        return (_points[a], a != b ? StrokeMath.Angle360(_points[b], _points[a]) : null);
    }

    /// <summary>
    /// The tracing rule for a touch target under the finger: a mark named "WritePath-N" one to
    /// five points ahead of the progress k is reached; anything else, or a mark at or behind k, is not.
    /// </summary>
    public bool TryReach(int k, string name, out int mark)
    {
        mark = -1;
        if (!name.Contains(MarkName, StringComparison.Ordinal)) return false;
        // exactly one dash, a plain number after it (read in place: this runs every frame of a trace)
        var dash = name.IndexOf('-');
        if (dash < 0 || name.IndexOf('-', dash + 1) >= 0
            || !int.TryParse(name.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var a)) return false;
        if (a < k + 1 || a > k + Reach || a >= _points.Count) return false;
        mark = a;
        return true;
    }

    /// <summary>Whether a press at p lies on the current stroke but away from its start (further than startRadius).</summary>
    public bool IsOnStrokeAwayFromStart(Vector2 p, float startRadius)
    {
        if (_points.Count < 2) return false;
        var start = new Vector2(_points[0].X, _points[0].Y);
        return Vector2.Distance(p, start) > startRadius && TraceJudge.DistanceToLine(p, _points) <= TraceJudge.BandHalfWidth;
    }

    /// <summary>The resampled centre lines of every stroke but the current one (a stroke drawn in the wrong place lies near one).</summary>
    public List<IReadOnlyList<Vector3>> OtherLines(IReadOnlyList<List<int[]>>? medians)
    {
        var others = new List<IReadOnlyList<Vector3>>();
        for (var i = 0; medians != null && i < medians.Count; i++)
        {
            if (i == Current) continue;
            var line = new List<Vector3>();
            StrokeMath.Resample(medians[i], line);
            others.Add(line);
        }
        return others;
    }
}
