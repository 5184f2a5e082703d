using System.Numerics;
using Clipper2Lib;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// Turns a parsed outline into a filled triangle mesh with Clipper2's constrained triangulation.
/// Holes are filled by the even-odd rule of the contours; crossing contours are merged first.
/// </summary>
public static class PathFiller
{
    // Clipper works on integers: points are kept to 1/16 of a path unit.
    private const double Scale = 16.0;

    /// <summary>The filled mesh of the outline; null (logged by the caller) when it encloses no area.</summary>
    public static Mesh2D? Fill(SvgPathData path, out string? error)
    {
        error = null;
        var polys = ToPaths(path);
        // The triangulator can stall on spikes and crossings, so it only ever sees simple
        // polygons: tidied outlines as they are (the common case, cheap), anything else after
        // a non-zero union, which returns simple polygons.
        Paths64 input = polys;
        if (!AllSimple(polys)) input = Clipper.Union(polys, FillRule.NonZero);
        if (input.Count == 0) { error = "outline encloses no area"; return null; }
        var result = Clipper.Triangulate(input, out var triangles, false);
        if (result != TriangulateResult.success || triangles.Count == 0)
        {
            error = "triangulation failed: " + result;
            return null;
        }
        return ToMesh(triangles);
    }

    /// <summary>The triangulator alone on already prepared paths (for measuring its share of the work).</summary>
    public static int TriangulateOnly(Paths64 polygons)
    {
        Clipper.Triangulate(polygons, out var triangles, false);
        return triangles.Count;
    }

    /// <summary>The outline's contours as the integer paths the triangulator takes.</summary>
    public static Paths64 ToPaths(SvgPathData path)
    {
        var polys = new Paths64(path.Contours.Count);
        foreach (var contour in path.Contours)
        {
            var p = new Path64(contour.Length);
            foreach (var v in contour) p.Add(new Point64(Math.Round(v.X * Scale), Math.Round(v.Y * Scale)));
            Tidy(p);
            if (p.Count >= 3) polys.Add(p);
        }
        return polys;
    }

    // Drops repeated points, back-and-forth spikes and points on a straight run, in one pass over
    // the ring with a stack (a removal can expose a new spike just behind, which the stack sees).
    private static void Tidy(Path64 p)
    {
        var n = p.Count;
        if (n < 3) return;
        var kept = new List<Point64>(n);
        foreach (var c in p)
        {
            kept.Add(c);
            while (kept.Count >= 3 && Degenerate(kept[^3], kept[^2], kept[^1])) kept.RemoveAt(kept.Count - 2);
            if (kept.Count >= 2 && kept[^1] == kept[^2]) kept.RemoveAt(kept.Count - 1);
        }
        // then the seam where the ring closes
        var changed = true;
        while (changed && kept.Count >= 3)
        {
            changed = false;
            if (kept[^1] == kept[0] || Degenerate(kept[^2], kept[^1], kept[0])) { kept.RemoveAt(kept.Count - 1); changed = true; }
            else if (Degenerate(kept[^1], kept[0], kept[1])) { kept.RemoveAt(0); changed = true; }
        }
        p.Clear();
        if (kept.Count >= 3) p.AddRange(kept);
    }

    private static bool Degenerate(Point64 a, Point64 b, Point64 c) => b == a || Cross(a, b, c) == 0;

    /// <summary>True when no contour touches or crosses itself or another (edges meet only at shared corners of neighbours).</summary>
    public static bool AllSimple(Paths64 polys)
    {
        var total = 0;
        foreach (var p in polys)
        {
            if (p.Count < 3) return false;
            total += p.Count;
        }
        // a sweep over x: edges sorted by their left end, each compared only with edges it overlaps in x
        var edges = new Edge[total];
        var n = 0;
        for (var pi = 0; pi < polys.Count; pi++)
        {
            var p = polys[pi];
            for (var i = 0; i < p.Count; i++) edges[n++] = new Edge(p[i], p[(i + 1) % p.Count], pi, i, p.Count);
        }
        var keys = new long[edges.Length];
        for (var i = 0; i < edges.Length; i++) keys[i] = edges[i].MinX;
        Array.Sort(keys, edges);
        for (var i = 0; i < edges.Length; i++)
        {
            var e = edges[i];
            for (var j = i + 1; j < edges.Length; j++)
            {
                var f = edges[j];
                if (f.MinX > e.MaxX) break;
                if (f.MaxY < e.MinY || f.MinY > e.MaxY) continue;
                if (e.Path == f.Path && (Next(e, f) || Next(f, e)))
                {
                    // neighbours share one corner; they must not fold back over each other
                    var (first, second) = Next(e, f) ? (e, f) : (f, e);
                    if (Cross(first.A, first.B, second.B) == 0) return false;
                    continue;
                }
                if (SegmentsTouch(e.A, e.B, f.A, f.B)) return false;
            }
        }
        return true;

        static bool Next(in Edge a, in Edge b) => b.Index == (a.Index + 1) % a.Count;
    }

    private readonly record struct Edge(Point64 A, Point64 B, int Path, int Index, int Count)
    {
        public long MinX => Math.Min(A.X, B.X);
        public long MaxX => Math.Max(A.X, B.X);
        public long MinY => Math.Min(A.Y, B.Y);
        public long MaxY => Math.Max(A.Y, B.Y);
    }

    private static long Cross(Point64 o, Point64 a, Point64 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private static bool SegmentsTouch(Point64 p1, Point64 p2, Point64 q1, Point64 q2)
    {
        var d1 = Math.Sign(Cross(q1, q2, p1)); var d2 = Math.Sign(Cross(q1, q2, p2));
        var d3 = Math.Sign(Cross(p1, p2, q1)); var d4 = Math.Sign(Cross(p1, p2, q2));
        if (d1 * d2 < 0 && d3 * d4 < 0) return true;
        return (d1 == 0 && OnSegment(q1, q2, p1)) || (d2 == 0 && OnSegment(q1, q2, p2))
            || (d3 == 0 && OnSegment(p1, p2, q1)) || (d4 == 0 && OnSegment(p1, p2, q2));
    }

    private static bool OnSegment(Point64 a, Point64 b, Point64 p) =>
        Math.Min(a.X, b.X) <= p.X && p.X <= Math.Max(a.X, b.X) && Math.Min(a.Y, b.Y) <= p.Y && p.Y <= Math.Max(a.Y, b.Y);

    private static Mesh2D ToMesh(Paths64 triangles)
    {
        var verts = new Vector2[triangles.Count * 3];
        var idx = new int[triangles.Count * 3];
        var n = 0;
        foreach (var t in triangles)
        {
            if (t.Count != 3) continue;
            for (var k = 0; k < 3; k++)
            {
                verts[n] = new Vector2((float)(t[k].X / Scale), (float)(t[k].Y / Scale));
                idx[n] = n;
                n++;
            }
        }
        if (n != verts.Length)
        {
            Array.Resize(ref verts, n);
            Array.Resize(ref idx, n);
        }
        return new Mesh2D(verts, idx);
    }
}
