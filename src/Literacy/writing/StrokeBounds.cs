namespace Literacy;

/// <summary>
/// What stroke data may hold before the app spends work on it. Every character of the public
/// stroke data lies inside its 1024-unit frame with a small margin; a point far outside it (a
/// damaged or hand-edited file) would make one stroke cost millions of marks or never finish
/// resampling, so such data is refused where it is read.
/// </summary>
public static class StrokeBounds
{
    /// <summary>The coordinates accepted, in stroke-data units: the frame with a whole frame of margin on each side.</summary>
    public const float Min = -1024f, Max = 2048f;

    /// <summary>Points one centre line may have (the data set's longest has under 40).</summary>
    public const int MaxMedianPoints = 256;

    /// <summary>Points one outline may have once its curves are flattened.</summary>
    public const int MaxOutlinePoints = 8192;

    public static bool InRange(float v) => v >= Min && v <= Max;

    /// <summary>
    /// Empties the centre line of every stroke that has a point out of range or too many points, so
    /// that stroke is written for the child like any stroke without a usable centre line; the
    /// reason, or null when all is well.
    /// </summary>
    public static string? CleanMedians(List<List<int[]>>? medians)
    {
        if (medians == null) return null;
        List<string>? problems = null;
        for (var s = 0; s < medians.Count; s++)
        {
            var stroke = medians[s];
            if (stroke == null) continue;
            string? why = null;
            if (stroke.Count > MaxMedianPoints) why = $"stroke {s} has {stroke.Count} centre-line points (at most {MaxMedianPoints})";
            else
            {
                foreach (var p in stroke)
                {
                    if (p == null) continue;
                    foreach (var v in p)
                    {
                        if (InRange(v)) continue;
                        why = $"stroke {s} has a centre-line point at {v}, outside {Min} to {Max}";
                        break;
                    }
                    if (why != null) break;
                }
            }
            if (why == null) continue;
            medians[s] = new List<int[]>();
            (problems ??= new List<string>()).Add(why);
        }
        return problems == null ? null : string.Join("; ", problems);
    }
}
