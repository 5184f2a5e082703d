using System.Numerics;

namespace Literacy.Platform;

/// <summary>
/// A triangle mesh made in code: positions, normals, vertex colours, texture coordinates and
/// indices (counter-clockwise front faces). The windowed backend uploads it on first draw and
/// again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535; // 16-bit indices on the device

    public Mesh(Vector3[] positions, Vector3[] normals, Rgba[] colors, Vector2[] uvs, int[] indices)
    {
        if (normals.Length != positions.Length || colors.Length != positions.Length || uvs.Length != positions.Length)
            throw new ArgumentException("every vertex needs a normal, a colour and a uv");
        if (positions.Length > MaxVertices) throw new ArgumentException($"a mesh holds at most {MaxVertices} vertices");
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must come in threes");
        foreach (var i in indices)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException("index out of range");
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Uvs = uvs;
        Indices = indices;
        Bounds = BoundingSphere.Of(positions);
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Rgba[] Colors { get; }
    public Vector2[] Uvs { get; }
    public int[] Indices { get; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
    /// <summary>Local bounds, for culling.</summary>
    public BoundingSphere Bounds { get; private set; }

    /// <summary>Bumped when vertex data was changed in place, so the device copy is refreshed.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's object for this mesh (null headless or before first draw).</summary>
    internal object? DeviceHandle { get; set; }
}

public readonly record struct BoundingSphere(Vector3 Center, float Radius)
{
    public static BoundingSphere Of(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return new BoundingSphere(Vector3.Zero, 0);
        var min = points[0];
        var max = points[0];
        foreach (var p in points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        var c = (min + max) / 2;
        var r = 0f;
        foreach (var p in points) r = MathF.Max(r, Vector3.DistanceSquared(p, c));
        return new BoundingSphere(c, MathF.Sqrt(r));
    }

    /// <summary>The sphere after a placement (scale taken as its largest axis).</summary>
    public BoundingSphere Transform(Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var sx = new Vector3(m.M11, m.M12, m.M13).Length();
        var sy = new Vector3(m.M21, m.M22, m.M23).Length();
        var sz = new Vector3(m.M31, m.M32, m.M33).Length();
        return new BoundingSphere(c, Radius * MathF.Max(sx, MathF.Max(sy, sz)));
    }
}

/// <summary>
/// Builds meshes from simple shapes, each part placed by its own matrix and coloured, all joined
/// into one mesh (one draw call for a whole island or animal part).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<Rgba> _col = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _idx = new();

    public int VertexCount => _pos.Count;

    public Mesh Build() => new(_pos.ToArray(), _nrm.ToArray(), _col.ToArray(), _uv.ToArray(), _idx.ToArray());

    /// <summary>Adds another mesh placed by a matrix; a colour, when given, replaces its vertex colours.</summary>
    public MeshBuilder Add(Mesh part, Matrix4x4 placement, Rgba? color = null)
    {
        var start = _pos.Count;
        var normalMatrix = NormalMatrix(placement);
        var flip = placement.GetDeterminant() < 0;
        for (var i = 0; i < part.VertexCount; i++)
        {
            _pos.Add(Vector3.Transform(part.Positions[i], placement));
            _nrm.Add(SafeNormalize(Vector3.TransformNormal(part.Normals[i], normalMatrix)));
            _col.Add(color ?? part.Colors[i]);
            _uv.Add(part.Uvs[i]);
        }
        for (var i = 0; i < part.Indices.Length; i += 3)
        {
            _idx.Add(start + part.Indices[i]);
            // a mirroring placement turns the winding around; keep faces pointing out
            _idx.Add(start + part.Indices[flip ? i + 2 : i + 1]);
            _idx.Add(start + part.Indices[flip ? i + 1 : i + 2]);
        }
        return this;
    }

    /// <summary>Adds a vertex and returns its index (for hand-made shapes).</summary>
    public int Vertex(Vector3 p, Vector3 n, Rgba c, Vector2 uv = default)
    {
        _pos.Add(p); _nrm.Add(SafeNormalize(n)); _col.Add(c); _uv.Add(uv);
        return _pos.Count - 1;
    }

    public void Triangle(int a, int b, int c) { _idx.Add(a); _idx.Add(b); _idx.Add(c); }

    private static Matrix4x4 NormalMatrix(Matrix4x4 m)
    {
        var linear = m with { M41 = 0, M42 = 0, M43 = 0 };
        return Matrix4x4.Invert(linear, out var inv) ? Matrix4x4.Transpose(inv) : linear;
    }

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.UnitY;

    // ---------- shapes (unit sized, centred at the origin, one colour) ----------

    /// <summary>A sphere of radius 1; scale it for an ellipsoid.</summary>
    public static Mesh Sphere(Rgba color, int slices = 16, int stacks = 10)
    {
        var b = new MeshBuilder();
        for (var s = 0; s <= stacks; s++)
        {
            var v = s / (float)stacks;
            var phi = v * MathF.PI;
            for (var i = 0; i <= slices; i++)
            {
                var u = i / (float)slices;
                var th = u * MathF.Tau;
                var p = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Sin(th));
                b.Vertex(p, p, color, new Vector2(u, v));
            }
        }
        var row = slices + 1;
        for (var s = 0; s < stacks; s++)
            for (var i = 0; i < slices; i++)
            {
                var a = s * row + i;
                var c = a + row;
                if (s > 0) b.Triangle(a, c, a + 1);
                if (s < stacks - 1) b.Triangle(a + 1, c, c + 1);
            }
        return b.Build();
    }

    /// <summary>
    /// A closed tapered tube along +y from y = 0 to y = 1 with bottom radius r0 and top radius r1
    /// (r1 = 0 makes a cone). Flat shaded sides when sides are few, smooth otherwise.
    /// </summary>
    public static Mesh Frustum(Rgba color, float r0, float r1, int sides = 16, bool caps = true)
    {
        var b = new MeshBuilder();
        var slope = (r0 - r1); // normal tilts up as the radius shrinks
        for (var i = 0; i <= sides; i++)
        {
            var th = i / (float)sides * MathF.Tau;
            var dir = new Vector3(MathF.Cos(th), 0, -MathF.Sin(th));
            var n = dir + new Vector3(0, slope, 0);
            b.Vertex(dir * r0, n, color, new Vector2(i / (float)sides, 0));
            b.Vertex(dir * r1 + Vector3.UnitY, n, color, new Vector2(i / (float)sides, 1));
        }
        for (var i = 0; i < sides; i++)
        {
            var a = i * 2;
            b.Triangle(a, a + 2, a + 1);
            b.Triangle(a + 1, a + 2, a + 3);
        }
        if (caps)
        {
            if (r0 > 0) Cap(b, color, r0, 0, -1, sides);
            if (r1 > 0) Cap(b, color, r1, 1, 1, sides);
        }
        return b.Build();
    }

    private static void Cap(MeshBuilder b, Rgba color, float r, float y, int facing, int sides)
    {
        var n = new Vector3(0, facing, 0);
        var centre = b.Vertex(new Vector3(0, y, 0), n, color, new Vector2(0.5f, 0.5f));
        var first = b.VertexCount;
        for (var i = 0; i <= sides; i++)
        {
            var th = i / (float)sides * MathF.Tau;
            b.Vertex(new Vector3(MathF.Cos(th) * r, y, -MathF.Sin(th) * r), n, color);
        }
        for (var i = 0; i < sides; i++)
        {
            if (facing > 0) b.Triangle(centre, first + i, first + i + 1);
            else b.Triangle(centre, first + i + 1, first + i);
        }
    }

    /// <summary>An axis-aligned box of size 1 centred at the origin, flat shaded.</summary>
    public static Mesh Box(Rgba color)
    {
        var b = new MeshBuilder();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            var i0 = b.Vertex(c - u * 0.5f - v * 0.5f, n, color, new Vector2(0, 0));
            var i1 = b.Vertex(c + u * 0.5f - v * 0.5f, n, color, new Vector2(1, 0));
            var i2 = b.Vertex(c + u * 0.5f + v * 0.5f, n, color, new Vector2(1, 1));
            var i3 = b.Vertex(c - u * 0.5f + v * 0.5f, n, color, new Vector2(0, 1));
            // u × v = n, so (i0, i1, i2) runs counter-clockwise seen from outside
            b.Triangle(i0, i1, i2);
            b.Triangle(i0, i2, i3);
        }
        return b.Build();
    }

    /// <summary>A flat triangle fan of radius 1 in the xz plane facing +y, optionally facing both ways.</summary>
    public static Mesh Disc(Rgba color, int sides = 24, bool twoSided = false)
    {
        var b = new MeshBuilder();
        Cap(b, color, 1, 0, 1, sides);
        if (twoSided) Cap(b, color, 1, 0, -1, sides);
        return b.Build();
    }
}
