using System.Numerics;

namespace Literacy.Platform;

/// <summary>
/// A flat triangle mesh in a UI element's local units: vertices and indices in threes. Meshes are
/// combined into one by transforming each part's vertices with that part's own placement matrix.
/// </summary>
public sealed class Mesh2D
{
    public static readonly Mesh2D Empty = new([], []);

    public Mesh2D(Vector2[] vertices, int[] indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must come in threes", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException("index out of range", nameof(indices));
        Vertices = vertices;
        Indices = indices;
    }

    public Vector2[] Vertices { get; }
    public int[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Sum of the triangles' areas (unsigned).</summary>
    public float Area
    {
        get
        {
            double a = 0;
            for (var i = 0; i < Indices.Length; i += 3)
            {
                Vector2 p = Vertices[Indices[i]], q = Vertices[Indices[i + 1]], r = Vertices[Indices[i + 2]];
                a += Math.Abs((q.X - p.X) * (double)(r.Y - p.Y) - (q.Y - p.Y) * (double)(r.X - p.X)) / 2;
            }
            return (float)a;
        }
    }

    /// <summary>Whether the point lies in (or on the edge of) one of the triangles.</summary>
    public bool Contains(Vector2 point)
    {
        for (var i = 0; i < Indices.Length; i += 3)
            if (MeshMath.InTriangle(point, Vertices[Indices[i]], Vertices[Indices[i + 1]], Vertices[Indices[i + 2]])) return true;
        return false;
    }

    /// <summary>One mesh of all parts, every part's vertices transformed by its own matrix, in one index list.</summary>
    public static Mesh2D Combine(IReadOnlyList<(Mesh2D? Mesh, Matrix4x4 Transform)> parts)
    {
        int nv = 0, ni = 0;
        foreach (var (m, _) in parts)
        {
            if (m == null) continue;
            nv += m.Vertices.Length;
            ni += m.Indices.Length;
        }
        if (ni == 0) return new Mesh2D([], []);
        var verts = new Vector2[nv];
        var idx = new int[ni];
        int vo = 0, io = 0;
        foreach (var (m, t) in parts)
        {
            if (m == null) continue;
            for (var i = 0; i < m.Vertices.Length; i++) verts[vo + i] = Vector2.Transform(m.Vertices[i], t);
            for (var i = 0; i < m.Indices.Length; i++) idx[io + i] = m.Indices[i] + vo;
            vo += m.Vertices.Length;
            io += m.Indices.Length;
        }
        return new Mesh2D(verts, idx);
    }
}

internal static class MeshMath
{
    public static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        var d1 = Cross(a, b, p); var d2 = Cross(b, c, p); var d3 = Cross(c, a, p);
        var neg = d1 < 0 || d2 < 0 || d3 < 0;
        var pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
