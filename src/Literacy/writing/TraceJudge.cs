using System.Numerics;

namespace Literacy;

public enum TraceVerdict
{
    /// <summary>The drag followed the stroke from its start to its end.</summary>
    Followed,
    /// <summary>No drag at all: a tap.</summary>
    NoDrag,
    /// <summary>The drag began away from the stroke's start.</summary>
    OffStart,
    /// <summary>The finger left the band around the centre line (a shortcut or a scribble).</summary>
    LeftBand,
    /// <summary>The finger went back along the stroke.</summary>
    WentBack,
    /// <summary>The drag stopped short of the stroke's end.</summary>
    EndedShort,
}

/// <summary>
/// Careful tracing's test of one drag against one stroke, in character-frame units: the drag must
/// begin near the stroke's start, stay within a band about the stroke's own width around its centre
/// line and move forward along it until it reaches the stroke's end; what it does after that is not
/// judged. The figures are set for a 4–7-year-old's finger on a writing square of about 760 layout units (one frame unit ≈ 0.74 layout units).
/// </summary>
public static class TraceJudge
{
    /// <summary>How far from the first centre-line point the drag may begin (the start disc is 75 in radius).</summary>
    public const float StartRadius = 110f;
    /// <summary>How far from the last point it may end.</summary>
    public const float EndRadius = 120f;
    /// <summary>How near the last point the finger has reached the end, after which nothing it does is judged (the end ring is 22 in radius).</summary>
    public const float EndZone = 60f;
    /// <summary>Half the band's width: strokes are about 100–130 units wide, a child's finger wanders a little more.</summary>
    public const float BandHalfWidth = 95f;
    /// <summary>How far the finger may slip back along the stroke (a wobble) before it counts as going back.</summary>
    public const float BackTolerance = 70f;
    /// <summary>Finger samples further apart than this are filled in, so one fast frame cannot jump a corner.</summary>
    private const float SampleStep = 15f;
    /// <summary>Where along the stroke the finger may be looked for, around the furthest point reached (a hook's two legs lie close).</summary>
    private const float SearchBehind = 160f, SearchAhead = 260f;

    public static TraceVerdict Judge(IReadOnlyList<Vector2> finger, IReadOnlyList<Vector3> centre)
    {
        if (centre.Count < 2) return TraceVerdict.Followed;
        if (finger.Count < 2 || PathLength(finger) < 1f) return TraceVerdict.NoDrag;
        var line = new Vector2[centre.Count];
        for (var i = 0; i < centre.Count; i++) line[i] = new Vector2(centre[i].X, centre[i].Y);
        var cumulative = new float[line.Length];
        for (var i = 1; i < line.Length; i++) cumulative[i] = cumulative[i - 1] + Vector2.Distance(line[i - 1], line[i]);
        var total = cumulative[^1];

        if (Vector2.Distance(finger[0], line[0]) > StartRadius) return TraceVerdict.OffStart;
        var furthest = 0f;
        foreach (var p in Densify(finger))
        {
            var (along, off) = Project(p, line, cumulative, furthest - SearchBehind, furthest + SearchAhead);
            if (off > BandHalfWidth) return TraceVerdict.LeftBand;
            if (along < furthest - BackTolerance) return TraceVerdict.WentBack;
            furthest = MathF.Max(furthest, along);
            // the stroke is done once the finger has reached its end: a finger that runs on past the
            // end ring, or wanders as it lifts, is forgiven whatever it does after
            if (furthest >= total - EndZone && Vector2.Distance(p, line[^1]) <= EndZone) return TraceVerdict.Followed;
        }
        if (furthest < total - EndRadius || Vector2.Distance(finger[^1], line[^1]) > EndRadius) return TraceVerdict.EndedShort;
        return TraceVerdict.Followed;
    }

    /// <summary>The distance from p to the nearest point of the centre line (a press on the stroke is within the band).</summary>
    public static float DistanceToLine(Vector2 p, IReadOnlyList<Vector3> centre)
    {
        if (centre.Count == 0) return float.PositiveInfinity;
        if (centre.Count == 1) return Vector2.Distance(p, new Vector2(centre[0].X, centre[0].Y));
        var best = float.PositiveInfinity;
        for (var i = 0; i + 1 < centre.Count; i++)
        {
            var a = new Vector2(centre[i].X, centre[i].Y);
            var b = new Vector2(centre[i + 1].X, centre[i + 1].Y);
            best = MathF.Min(best, Vector2.Distance(p, Closest(p, a, b, out _)));
        }
        return best;
    }

    private static float PathLength(IReadOnlyList<Vector2> pts)
    {
        var l = 0f;
        for (var i = 1; i < pts.Count; i++) l += Vector2.Distance(pts[i - 1], pts[i]);
        return l;
    }

    private static IEnumerable<Vector2> Densify(IReadOnlyList<Vector2> pts)
    {
        yield return pts[0];
        for (var i = 1; i < pts.Count; i++)
        {
            var d = Vector2.Distance(pts[i - 1], pts[i]);
            var steps = Math.Max(1, (int)MathF.Ceiling(d / SampleStep));
            for (var s = 1; s <= steps; s++) yield return Vector2.Lerp(pts[i - 1], pts[i], s / (float)steps);
        }
    }

    // The nearest point of the centre line between arc lengths from and to: (arc length there, distance)
    private static (float Along, float Off) Project(Vector2 p, Vector2[] line, float[] cumulative, float from, float to)
    {
        var bestOff = float.PositiveInfinity;
        var bestAlong = 0f;
        for (var i = 0; i + 1 < line.Length; i++)
        {
            if (cumulative[i + 1] < from || cumulative[i] > to) continue;
            var q = Closest(p, line[i], line[i + 1], out var t);
            var off = Vector2.Distance(p, q);
            if (off < bestOff)
            {
                bestOff = off;
                bestAlong = cumulative[i] + t * (cumulative[i + 1] - cumulative[i]);
            }
        }
        return (bestAlong, bestOff);
    }

    private static Vector2 Closest(Vector2 p, Vector2 a, Vector2 b, out float t)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        t = len2 <= 1e-6f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + t * ab;
    }
}

/// <summary>What a judged press comes to.</summary>
public enum TryOutcome
{
    /// <summary>The stroke counts.</summary>
    Counted,
    /// <summary>A miss: the stroke waits for another try.</summary>
    Missed,
    /// <summary>The second miss: the stroke is demonstrated before the next try.</summary>
    MissedShowHint,
}

/// <summary>
/// One stroke's tries under careful judging: the finger's path of the press, kept in the
/// character frame, and the misses so far. The third miss counts as the plain rule would, so no
/// child is ever stuck on a stroke.
/// </summary>
public sealed class StrokeTries
{
    public const int MissesBeforeHint = 2;
    public const int MissesBeforeAccept = 3;

    private readonly List<Vector2> _finger = new();

    /// <summary>The finger's path of the current press.</summary>
    public IReadOnlyList<Vector2> Finger => _finger;

    /// <summary>Tries of the current stroke that did not count.</summary>
    public int Misses { get; private set; }

    /// <summary>A new stroke: no misses yet.</summary>
    public void NewStroke() => Misses = 0;

    /// <summary>A new press: no path yet.</summary>
    public void NewPress() => _finger.Clear();

    /// <summary>Adds a finger point unless it is where the last one was; false when it was not added.</summary>
    public bool Sample(Vector2 p)
    {
        if (_finger.Count > 0 && Vector2.DistanceSquared(_finger[^1], p) <= 0.25f) return false;
        _finger.Add(p);
        return true;
    }

    /// <summary>Counts a try that did not match (writing from memory judges its own way).</summary>
    public int CountMiss() => ++Misses;

    /// <summary>Judges the finished press against the stroke's centre line.</summary>
    public TryOutcome Judge(IReadOnlyList<Vector3> centre, out TraceVerdict verdict)
    {
        verdict = TraceJudge.Judge(_finger, centre);
        if (verdict == TraceVerdict.Followed) return TryOutcome.Counted;
        CountMiss();
        if (Misses >= MissesBeforeAccept) return TryOutcome.Counted;
        return Misses == MissesBeforeHint ? TryOutcome.MissedShowHint : TryOutcome.Missed;
    }
}
