using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// Fits the writing surface's markers and marks to the stroke being written: the start marker's
/// disc drawn smaller and see-through over a short stroke (its touch circle stays full size), its
/// arrow along the stroke's first stretch rather than its first tiny step, and no doubled dot
/// where two marks nearly coincide. Runs after the tracing component has placed everything.
/// </summary>
public sealed class MarkerLook : Component
{
    /// <summary>How far along the stroke the arrow looks to find its direction, in frame units.</summary>
    public const float ArrowReach = 100f;
    /// <summary>Strokes shorter than this (frame units) get the small, see-through disc.</summary>
    public const float ShortStroke = 110f;
    /// <summary>A mark nearer than this to the previous dot shown draws no dot of its own.</summary>
    public const float DotMerge = 15f;
    public const float DiscSize = 104f;
    public const float SmallDiscSize = 62f;
    public const float ShortStrokeFillAlpha = 0.8f;
    public const float EndMarkerSize = 44f;
    public const float SmallEndMarkerSize = 30f;

    public ReadSVGBase reader { get; private set; } = null!;
    public Image disc { get; private set; } = null!;
    public SceneObject arrow { get; private set; } = null!;

    /// <summary>Adds the look to the start marker, which holds the disc and the arrow.</summary>
    public static MarkerLook AddTo(SceneObject start, ReadSVGBase reader)
    {
        var look = start.AddComponent<MarkerLook>();
        look.reader = reader;
        look.disc = start.FindChild("disc")!.GetComponent<Image>()!;
        look.arrow = start.FindChild("arrow")!;
        return look;
    }

    private SceneObject? _fittedFor;

    /// <summary>Whether the current stroke is short enough for the small disc.</summary>
    public bool IsShortStroke { get; private set; }

    protected override void LateUpdate()
    {
        var marks = reader.medianWriteObj;
        var points = reader.svgMedianList;
        if (marks.Count == 0 || points.Count < 2 || marks.Count != points.Count) return;
        if (!ReferenceEquals(marks[0], _fittedFor))
        {
            _fittedFor = marks[0];
            FitStroke(points, marks);
        }
        if (reader.m_curStrokeIndex >= reader.m_svgStrokes.Count) return; // written: the marker is on its way off
        // the marker rides on a point of the stroke (its start, the point reached, or the hint's);
        // the arrow looks on from there
        var at = Nearest(points, Owner.LocalPosition);
        var angle = LeadAngle(points, at, ArrowReach);
        if (float.IsFinite(angle)) arrow.WorldRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
    }

    private void FitStroke(IReadOnlyList<Vector3> points, IReadOnlyList<SceneObject> marks)
    {
        var length = Length(points);
        IsShortStroke = length < ShortStroke;
        // about half the stroke's length wide, between the small and the full disc
        var size = Math.Clamp(length * 0.55f, SmallDiscSize, DiscSize);
        var small = size < (SmallDiscSize + DiscSize) / 2;
        disc.Owner.Size = new Vector2(size, size);
        disc.Color = Theme.Primary.WithAlpha(IsShortStroke ? ShortStrokeFillAlpha : 1f);
        disc.ShadowColor = new Rgba(0, 0, 0, IsShortStroke ? 0.08f : 0.22f);
        disc.BorderWidth = small ? 6 : 9;
        var arrowSize = size * (small ? 0.7f : 0.58f);
        arrow.Size = new Vector2(arrowSize, arrowSize);
        var end = IsShortStroke ? SmallEndMarkerSize : EndMarkerSize;
        reader.imageEnd.Size = new Vector2(end, end);
        var ring = reader.imageEnd.GetComponent<Image>();
        if (ring != null) ring.BorderWidth = IsShortStroke ? 7 : 9;

        var shown = points[0];
        for (var i = 1; i < marks.Count; i++)
        {
            var dot = marks[i].FindChild("dot");
            if (dot == null) continue;
            var merged = Vector3.Distance(points[i], shown) < DotMerge;
            dot.SetActive(!merged);
            if (!merged) shown = points[i];
        }
    }

    private static int Nearest(IReadOnlyList<Vector3> points, Vector3 p)
    {
        var best = 0;
        for (var i = 1; i < points.Count; i++)
            if (Vector3.DistanceSquared(points[i], p) < Vector3.DistanceSquared(points[best], p)) best = i;
        return best;
    }

    /// <summary>The stroke's length along its points.</summary>
    public static float Length(IReadOnlyList<Vector3> points)
    {
        var sum = 0f;
        for (var i = 1; i < points.Count; i++) sum += Vector3.Distance(points[i - 1], points[i]);
        return sum;
    }

    /// <summary>
    /// The direction (degrees, as the marks are turned) from point <paramref name="from"/> to the
    /// point <paramref name="reach"/> units further along the stroke, or to its end when that is
    /// nearer; at the very end, the direction of the last stretch. NaN when every point coincides.
    /// </summary>
    public static float LeadAngle(IReadOnlyList<Vector3> points, int from, float reach)
    {
        var n = points.Count;
        if (n < 2) return float.NaN;
        from = Math.Clamp(from, 0, n - 1);
        var start = points[from];
        var target = Along(points, from, reach, +1);
        if (Vector3.Distance(start, target) < 1f)
        {
            // at the end: look back along the last stretch and keep pointing onwards
            var back = Along(points, from, reach, -1);
            return Vector3.Distance(start, back) < 1f ? float.NaN : StrokeMath.Angle360(start, back);
        }
        return StrokeMath.Angle360(target, start);
    }

    // The point reach units from points[from] along the polyline, in direction step (+1 on, −1 back).
    private static Vector3 Along(IReadOnlyList<Vector3> points, int from, float reach, int step)
    {
        var left = reach;
        var p = points[from];
        for (var i = from + step; i >= 0 && i < points.Count; i += step)
        {
            var q = points[i];
            var d = Vector3.Distance(p, q);
            if (d >= left) return p + (q - p) * (left / d);
            left -= d;
            p = q;
        }
        return p;
    }
}
