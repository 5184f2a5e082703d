/*
 * Parses path text into closed polygons and answers geometric questions about them. Parse splits
 * the text into tokens, then walks them with a current command, a current point and an open ring,
 * adding points to rings. The queries only read those rings, so an outline doesn't change once
 * Parse returns it. NearestInsidePoint combines the other two queries: Contains tells the side,
 * DistanceToEdge the clearance.
 */
using System.Globalization;

namespace Literacy.ContentBuilder;

/// <summary>
/// A stroke outline as polygons: the absolute M/L/Q/C/Z path data of the stroke set, with curves
/// flattened into short segments, tested for containment with the even-odd rule.
/// </summary>
public sealed class SvgOutline
{
    /// <summary>
    /// Segments per curve. More of them follow the curve closer, but every query walks every
    /// segment.
    /// </summary>
    private const int CurveSteps = 16;
    private readonly List<List<(double X, double Y)>> rings = [];

    public int RingCount => rings.Count;

    public static SvgOutline Parse(string path)
    {
        var outline = new SvgOutline();
        var tokens = Tokenise(path);
        int i = 0;
        List<(double X, double Y)>? ring = null;
        (double X, double Y) cur = (0, 0), start = (0, 0);
        char command = ' ';
        // Consumes one token per call, so the order of calls is the order of coordinates: X, then
        // Y. The invariant culture keeps the point as decimal separator on any machine.
        double Num() => double.Parse(tokens[i++], CultureInfo.InvariantCulture);
        while (i < tokens.Count)
        {
            // A number here leaves the command as it was, so L 0 0 10 0 draws two lines.
            if (char.IsLetter(tokens[i][0])) command = tokens[i++][0];
            switch (command)
            {
                case 'M':
                    cur = start = (Num(), Num());
                    ring = [cur];
                    outline.rings.Add(ring);
                    command = 'L'; // further pairs after M are line-tos
                    break;
                case 'L':
                    cur = (Num(), Num());
                    Need(ring).Add(cur);
                    break;
                case 'Q':
                {
                    var c = (X: Num(), Y: Num());
                    var end = (X: Num(), Y: Num());
                    var p0 = cur;
                    // Starts at 1 because p0 is already in the ring, and ends exactly on the end
                    // point, where t is 1. From (0, 0) with control (8, 16) to (16, 0), step 8 has
                    // t = 0.5 and gives (8, 8).
                    for (int k = 1; k <= CurveSteps; k++)
                    {
                        double t = (double)k / CurveSteps, u = 1 - t;
                        Need(ring).Add((u * u * p0.X + 2 * u * t * c.X + t * t * end.X, u * u * p0.Y + 2 * u * t * c.Y + t * t * end.Y));
                    }
                    cur = end;
                    break;
                }
                case 'C':
                {
                    var c1 = (X: Num(), Y: Num());
                    var c2 = (X: Num(), Y: Num());
                    var end = (X: Num(), Y: Num());
                    var p0 = cur;
                    for (int k = 1; k <= CurveSteps; k++)
                    {
                        double t = (double)k / CurveSteps, u = 1 - t;
                        // The four weights add up to 1; at t = 0.5 they are 1/8, 3/8, 3/8 and 1/8.
                        double a = u * u * u, b = 3 * u * u * t, d = 3 * u * t * t, e = t * t * t;
                        Need(ring).Add((a * p0.X + b * c1.X + d * c2.X + e * end.X, a * p0.Y + b * c1.Y + d * c2.Y + e * end.Y));
                    }
                    cur = end;
                    break;
                }
                case 'Z':
                    // No closing point is added, since the queries join the last point to the
                    // first. With ring null, a drawing command before the next M throws in Need.
                    cur = start;
                    ring = null;
                    break;
                default:
                    throw new FormatException($"unsupported path command '{command}' in {path}");
            }
        }
        return outline;
    }

    private static List<(double X, double Y)> Need(List<(double X, double Y)>? ring) =>
        ring ?? throw new FormatException("drawing command before M");

    private static List<string> Tokenise(string path)
    {
        var tokens = new List<string>();
        int i = 0;
        while (i < path.Length)
        {
            char ch = path[i];
            if (char.IsWhiteSpace(ch) || ch == ',') { i++; continue; }
            if (char.IsLetter(ch)) { tokens.Add(ch.ToString()); i++; continue; }
            // A sign starts a new number unless it follows an exponent's e: 10-5 splits into 10
            // and -5, while 1e-3 stays whole.
            int s = i++;
            while (i < path.Length && (char.IsDigit(path[i]) || path[i] == '.' || path[i] == 'e' || ((path[i] == '-' || path[i] == '+') && path[i - 1] == 'e'))) i++;
            tokens.Add(path[s..i]);
        }
        return tokens;
    }

    /// <summary>How far a point lies from the nearest edge of any ring, inside or out.</summary>
    public double DistanceToEdge(double x, double y)
    {
        // Holds the squared distance until the root at the end; with no rings the result stays
        // infinite.
        double best = double.PositiveInfinity;
        foreach (var ring in rings)
        {
            for (int a = 0, b = ring.Count - 1; a < ring.Count; b = a++)
            {
                var (xa, ya) = ring[b];
                var (xb, yb) = ring[a];
                double dx = xb - xa, dy = yb - ya, len2 = dx * dx + dy * dy;
                // Projects the point onto the edge and clamps to its ends; a zero-length edge
                // counts as a point, avoiding division by zero. For the edge (0, 0) to (10, 0) and
                // the point (13, 4), t is cut from 1.3 to 1, giving a distance of 5.
                double t = len2 == 0 ? 0 : Math.Clamp(((x - xa) * dx + (y - ya) * dy) / len2, 0, 1);
                double ex = xa + t * dx - x, ey = ya + t * dy - y;
                best = Math.Min(best, ex * ex + ey * ey);
            }
        }
        return Math.Sqrt(best);
    }

    /// <summary>
    /// The whole-number point inside the outline nearest to (x, y) that lies at least
    /// <paramref name="margin"/> from its edge (so another flattening of the curves still holds it),
    /// searched within <paramref name="reach"/>; null when there is none.
    /// </summary>
    public (int X, int Y)? NearestInsidePoint(int x, int y, double margin, int reach)
    {
        (int X, int Y)? best = null;
        long bestD = long.MaxValue;
        for (int dy = -reach; dy <= reach; dy++)
        {
            for (int dx = -reach; dx <= reach; dx++)
            {
                long d = (long)dx * dx + (long)dy * dy;
                // Rejects cheaply before the outline is walked, and limits the square scan to a
                // circle: with reach 20, the offset (15, 15) gives 450 > 400. On a tie the first
                // point scanned wins, so lower dy, then lower dx.
                if (d > (long)reach * reach || d >= bestD) continue;
                int px = x + dx, py = y + dy;
                // Both tests are needed, as DistanceToEdge has no sign and a point well outside
                // would pass the margin alone.
                if (!Contains(px, py) || DistanceToEdge(px, py) < margin) continue;
                best = (px, py);
                bestD = d;
            }
        }
        return best;
    }

    /// <summary>Even-odd containment over all rings (each ring implicitly closed).</summary>
    public bool Contains(double x, double y)
    {
        bool inside = false;
        foreach (var ring in rings)
        {
            for (int a = 0, b = ring.Count - 1; a < ring.Count; b = a++)
            {
                var (xa, ya) = ring[a];
                var (xb, yb) = ring[b];
                // Counts edges crossed by a ray towards larger x. The one-sided comparison counts
                // a vertex shared by a rising pair of edges once and skips horizontal edges, so yb
                // - ya is never zero here. In a square from 0 to 10, (5, 5) crosses only the right
                // edge and is inside; (-5, 5) crosses two and is outside.
                if ((ya > y) != (yb > y) && x < (xb - xa) * (y - ya) / (yb - ya) + xa) inside = !inside;
            }
        }
        return inside;
    }
}
