using System.Text.Json;

namespace Literacy.ContentBuilder;

/// <summary>A median point the builder moved into its stroke's outline.</summary>
public sealed record MendedPoint(int Stroke, int Point, double FromX, double FromY, int ToX, int ToY, double Outside)
{
    public override string ToString() =>
        $"stroke {Stroke + 1} point {Point + 1}: ({FromX}, {FromY}) lay {Outside:0.00} outside, moved to ({ToX}, {ToY})";
}

/// <summary>
/// The public stroke data draws a few centre lines whose end point (mostly the first, where the stroke
/// meets another) lies a few units outside the stroke's own outline; over the whole data set the
/// farthest is about 25 units, and all but three are within 9. The start marker then sits off the
/// stroke, and a check that the centre line is inside the outline fails. Such a point is moved to the
/// nearest whole-number point well inside the outline; fractional coordinates (a few files have them)
/// are rounded, as the app rounds them when it reads a stroke file.
/// </summary>
public static class StrokeMending
{
    /// <summary>How far inside the edge a moved point is put, so another flattening of the curves still holds it.</summary>
    public const double Margin = 2;

    /// <summary>A point farther outside than this is not a slip of the data but a wrong stroke: the builder refuses it.</summary>
    public const double MaxOutside = 16;

    /// <summary>The medians with every point inside its stroke's outline; what was moved goes to <paramref name="mended"/>.</summary>
    public static int[][][] Mend(IReadOnlyList<string> strokes, IReadOnlyList<IReadOnlyList<double[]>> medians, string what, List<MendedPoint>? mended = null)
    {
        if (strokes.Count != medians.Count)
            throw new ContentException($"{what}: {strokes.Count} strokes but {medians.Count} centre lines");
        var result = new int[medians.Count][][];
        for (int s = 0; s < medians.Count; s++)
        {
            var outline = SvgOutline.Parse(strokes[s]);
            result[s] = new int[medians[s].Count][];
            for (int k = 0; k < medians[s].Count; k++)
            {
                var p = medians[s][k];
                if (p.Length != 2) throw new ContentException($"{what} stroke {s + 1}: a centre-line point needs two coordinates");
                int x = (int)Math.Round(p[0], MidpointRounding.AwayFromZero), y = (int)Math.Round(p[1], MidpointRounding.AwayFromZero);
                // a point only just outside may round to just inside: it is moved all the same, as the
                // app's own flattening of the outline may still leave it out
                if (!outline.Contains(p[0], p[1]) || !outline.Contains(x, y))
                {
                    double outside = outline.DistanceToEdge(p[0], p[1]);
                    if (outside > MaxOutside)
                        throw new ContentException($"{what} stroke {s + 1}: centre-line point ({p[0]}, {p[1]}) lies {outside:0.0} units outside its outline, more than the {MaxOutside} the builder mends");
                    var inside = outline.NearestInsidePoint(x, y, Margin, (int)Math.Ceiling(MaxOutside + 2 * Margin))
                        ?? throw new ContentException($"{what} stroke {s + 1}: no point inside the outline near ({p[0]}, {p[1]})");
                    mended?.Add(new MendedPoint(s, k, p[0], p[1], inside.X, inside.Y, outside));
                    (x, y) = inside;
                }
                result[s][k] = [x, y];
            }
        }
        return result;
    }

    /// <summary>The strokes and mended medians of one stroke file of the public data.</summary>
    public static (string[] Strokes, int[][][] Medians) ReadStrokeFile(string file, List<MendedPoint>? mended = null)
    {
        if (!File.Exists(file)) throw new ContentException($"no stroke data: {file}");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        if (!doc.RootElement.TryGetProperty("strokes", out var strokes) || !doc.RootElement.TryGetProperty("medians", out var medians))
            throw new ContentException($"{file}: strokes or medians missing");
        var s = strokes.EnumerateArray().Select(e => e.GetString() ?? "").ToArray();
        var m = medians.EnumerateArray()
            .Select(stroke => (IReadOnlyList<double[]>)stroke.EnumerateArray().Select(p => p.EnumerateArray().Select(v => v.GetDouble()).ToArray()).ToList())
            .ToList();
        return (s, Mend(s, m, Path.GetFileName(file), mended));
    }
}
