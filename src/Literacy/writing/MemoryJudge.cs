using System.Numerics;

namespace Literacy;

public enum MemoryVerdict
{
    /// <summary>The stroke matches: its place, its direction and its shape.</summary>
    Matched,
    /// <summary>Too little drawn to be a stroke (a tap or a touch).</summary>
    NoStroke,
    /// <summary>Drawn the other way round, from the stroke's end towards its start.</summary>
    Reversed,
    /// <summary>A stroke of about the right shape, but somewhere else on the grid.</summary>
    WrongPlace,
    /// <summary>In about the right place, but another shape (another stroke, or a scribble).</summary>
    WrongShape,
    /// <summary>Another stroke of the character, clearly nearer that one than this (strokes out of order, or one written again).</summary>
    OtherStroke,
}

/// <summary>
/// Writing from memory's test of one stroke drawn freely on the empty grid against the stroke's
/// centre line, in character-frame units. Both lines are cut into the same number of points
/// evenly along their length, so point i of the finger is compared with point i of the stroke:
/// that order gives the direction (a finger that matches the stroke's shape better backward than
/// forward drew it the wrong way round), the mean of the points gives the place, and what is left once the places are laid
/// over each other gives the shape. The figures are set for a 4–7-year-old drawing without a
/// model, and measured over every stroke of the course's characters (see the tests): one frame
/// unit is about 0.45 pixels at 1280×720, so the grid is about 460 pixels wide there.
/// </summary>
public static class MemoryJudge
{
    /// <summary>How far the drawn stroke's middle may lie from the stroke's (about a stroke's width and a half; a quarter of the grid is 256).</summary>
    public const float PlaceTolerance = 150f;
    /// <summary>The mean distance between matching points once the places are laid over each other...</summary>
    public const float ShapeTolerance = 70f;
    /// <summary>...or this share of the stroke's length, when more: a long stroke drawn a little bigger or smaller drifts further at its ends.</summary>
    public const float ShapeShare = 0.085f;
    /// <summary>A drawn stroke may be this much longer than the stroke, plus <see cref="LongerSlack"/> (a finger that runs on, or starts early).</summary>
    public const float MaxLengthRatio = 1.6f;
    /// <summary>Frame units more on top of the ratio: short strokes (a dot) are drawn long more often than not.</summary>
    public const float LongerSlack = 160f;
    /// <summary>And at least this share of it, less <see cref="ShorterSlack"/>.</summary>
    public const float MinLengthRatio = 0.7f;
    public const float ShorterSlack = 40f;
    /// <summary>How far the line from the drawn stroke's first point to its last may turn from the stroke's own, in degrees.</summary>
    public const float MaxTurn = 40f;
    /// <summary>Strokes shorter than this from end to end (a dot) have no direction to keep beyond the forward test.</summary>
    public const float MinChordForTurn = 150f;
    /// <summary>Less than this drawn is a touch, not a stroke.</summary>
    public const float MinDrawn = 30f;
    /// <summary>A drawn stroke this much nearer another stroke of the character than the one asked for is that other stroke.</summary>
    public const float OtherStrokeRatio = 0.6f;
    /// <summary>Points each line is cut into.</summary>
    public const int Samples = 32;

    /// <summary>What the comparison found, for the verdict and for the log.</summary>
    public readonly record struct Measure(float Place, float Shape, float Forward, float Backward, float DrawnLength, float StrokeLength, float Turn);

    public static MemoryVerdict Judge(IReadOnlyList<Vector2> finger, IReadOnlyList<Vector3> centre, IEnumerable<IReadOnlyList<Vector3>>? others = null) =>
        Judge(finger, centre, others, out _);

    /// <summary>Judges finger against centre; others are the character's other strokes, which the finger must not match clearly better.</summary>
    public static MemoryVerdict Judge(IReadOnlyList<Vector2> finger, IReadOnlyList<Vector3> centre, IEnumerable<IReadOnlyList<Vector3>>? others, out Measure measure)
    {
        measure = default;
        if (centre.Count < 2) return MemoryVerdict.Matched;
        var line = Flat(centre);
        var drawn = Length(finger);
        var length = Length(line);
        if (finger.Count < 2 || drawn < MinDrawn) return MemoryVerdict.NoStroke;
        var f = Even(finger, Samples);
        var c = Even(line, Samples);
        var forward = MeanDistance(f, c, false);
        var backward = MeanDistance(f, c, true);
        var offset = Mean(f) - Mean(c);
        var shape = 0f;
        var shapeBack = 0f;
        for (var i = 0; i < Samples; i++)
        {
            shape += Vector2.Distance(f[i] - offset, c[i]);
            shapeBack += Vector2.Distance(f[i] - offset, c[Samples - 1 - i]);
        }
        shape /= Samples;
        shapeBack /= Samples;
        var shapeTolerance = MathF.Max(ShapeTolerance, ShapeShare * length);
        var chord = c[^1] - c[0];
        var drawnChord = f[^1] - f[0];
        var turn = chord.Length() < MinChordForTurn || drawnChord.Length() < 1e-3f ? 0f
            : MathF.Acos(Math.Clamp(Vector2.Dot(chord, drawnChord) / (chord.Length() * drawnChord.Length()), -1f, 1f)) * 180f / MathF.PI;
        measure = new Measure(offset.Length(), shape, forward, backward, drawn, length, turn);

        // the order of the tests is what a parent would name first: the wrong way round, somewhere else, another shape
        // the stroke's own shape, drawn from its end: not a shape that matches neither way
        if (backward < forward && shapeBack <= shapeTolerance) return MemoryVerdict.Reversed;
        if (offset.Length() > PlaceTolerance) return MemoryVerdict.WrongPlace;
        if (shape > shapeTolerance || turn > MaxTurn
            || drawn > length * MaxLengthRatio + LongerSlack
            || drawn < length * MinLengthRatio - ShorterSlack) return MemoryVerdict.WrongShape;
        if (others != null)
            foreach (var other in others)
                if (other.Count >= 2 && MeanDistance(f, Even(Flat(other), Samples), false) < forward * OtherStrokeRatio) return MemoryVerdict.OtherStroke;
        return MemoryVerdict.Matched;
    }

    private static Vector2[] Flat(IReadOnlyList<Vector3> pts)
    {
        var line = new Vector2[pts.Count];
        for (var i = 0; i < pts.Count; i++) line[i] = new Vector2(pts[i].X, pts[i].Y);
        return line;
    }

    // the mean distance of matching points, or of each point and its match counted from the other end
    private static float MeanDistance(Vector2[] a, Vector2[] b, bool reversed)
    {
        var sum = 0f;
        for (var i = 0; i < a.Length; i++) sum += Vector2.Distance(a[i], b[reversed ? b.Length - 1 - i : i]);
        return sum / a.Length;
    }

    private static float Length(IReadOnlyList<Vector2> pts)
    {
        var l = 0f;
        for (var i = 1; i < pts.Count; i++) l += Vector2.Distance(pts[i - 1], pts[i]);
        return l;
    }

    /// <summary>n points evenly along the line by its length, its first and last among them.</summary>
    private static Vector2[] Even(IReadOnlyList<Vector2> pts, int n)
    {
        var total = Length(pts);
        var result = new Vector2[n];
        if (total <= 0)
        {
            Array.Fill(result, pts[0]);
            return result;
        }
        var seg = 1;
        var before = 0f;
        for (var k = 0; k < n; k++)
        {
            var want = total * k / (n - 1);
            while (seg < pts.Count - 1 && before + Vector2.Distance(pts[seg - 1], pts[seg]) < want)
            {
                before += Vector2.Distance(pts[seg - 1], pts[seg]);
                seg++;
            }
            var a = pts[seg - 1];
            var b = pts[seg];
            var d = Vector2.Distance(a, b);
            result[k] = d <= 1e-6f ? b : Vector2.Lerp(a, b, Math.Clamp((want - before) / d, 0f, 1f));
        }
        return result;
    }

    private static Vector2 Mean(Vector2[] pts)
    {
        var s = Vector2.Zero;
        foreach (var p in pts) s += p;
        return s / pts.Length;
    }
}
