using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// The balloon game's 3D content made from simple shapes: shiny balloons with a knot and a string,
/// four small animals (chick, bunny, piglet, panda) in parts that can move, and the meadow they
/// float over. Meshes are plain data, built once and shared by every copy.
/// </summary>
public static class BalloonModels
{
    // the theme's own four first, so the balloons belong with the buttons and the stars
    public static readonly Rgba[] BalloonColors =
    [
        Theme.Close, Theme.Primary, Theme.Star, Theme.Done,
        Rgba.Hex("#4FB8FF"), Rgba.Hex("#A98BFF"), Rgba.Hex("#FF7EB6"),
    ];

    /// <summary>Balloon body radius (x) and half height (y), in world units.</summary>
    public const float BalloonRadius = 1f;
    public const float BalloonHalfHeight = 1.15f;
    /// <summary>Where the knot hangs below the balloon's centre.</summary>
    public const float KnotY = -1.3f;
    /// <summary>Where the string ends (on the animal's head) below the balloon's centre.</summary>
    public const float StringEndY = -2.0f;
    /// <summary>Height of the string's end (the top of the animal's head) above its feet.</summary>
    public const float StringEndHeight = 1.17f;
    /// <summary>How much larger than its model an animal is shown.</summary>
    public const float AnimalScale = 1.25f;
    /// <summary>Where the animal's feet hang below the balloon's centre.</summary>
    public const float AnimalFeetY = StringEndY - StringEndHeight * AnimalScale;

    private static readonly Lazy<Mesh[]> Balloons = new(() => BalloonColors.Select(BuildBalloon).ToArray());
    private static readonly Lazy<Mesh[]> Bits = new(() => BalloonColors.Select(c => MeshBuilder.Sphere(c, 6, 4)).ToArray());
    private static readonly Lazy<Dictionary<string, Mesh>> Parts = new(BuildAnimalParts);

    /// <summary>A whole balloon in one colour: body, shine, knot and string (one draw).</summary>
    public static Mesh Balloon(int color) => Balloons.Value[Wrap(color, BalloonColors.Length)];
    public static Mesh PopBit(int color) => Bits.Value[Wrap(color, BalloonColors.Length)];
    public static Mesh AnimalPart(string kind, string part) => Parts.Value[kind + "/" + part];

    public static readonly string[] AnimalKinds = ["chick", "bunny", "piglet", "panda"];

    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    /// <summary>The map's lit material (the same light and haze on every screen).</summary>
    public static Material LitMaterial() => HomeModels.LitMaterial();

    /// <summary>A mesh renderer on the game's layer under parent.</summary>
    public static SceneObject Renderer(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position = default)
    {
        var o = new SceneObject(parent.Engine, name, parent) { LocalPosition = position };
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.Layer = RenderLayers.Game;
        return o;
    }

    // ---------- balloon ----------

    private static Mesh BuildBalloon(Rgba color)
    {
        var b = new MeshBuilder();
        b.Add(BuildBalloonBody(color), Matrix4x4.Identity);
        b.Add(BuildShine(), Matrix4x4.Identity);
        b.Add(BuildKnotAndString(color), Matrix4x4.Identity);
        return b.Build();
    }

    // A sphere pulled into a balloon: a little taller than wide, narrowing towards the knot.
    private static Mesh BuildBalloonBody(Rgba color)
    {
        var s = MeshBuilder.Sphere(color, 24, 16);
        var pos = new Vector3[s.VertexCount];
        var nrm = new Vector3[s.VertexCount];
        for (var i = 0; i < pos.Length; i++)
        {
            var p = s.Positions[i];
            var taper = p.Y < 0 ? 1f - 0.28f * p.Y * p.Y : 1f + 0.03f * (1 - p.Y * p.Y);
            pos[i] = new Vector3(p.X * BalloonRadius * taper, p.Y * BalloonHalfHeight, p.Z * BalloonRadius * taper);
            nrm[i] = Vector3.Normalize(new Vector3(p.X, p.Y * 0.85f + (p.Y < 0 ? -0.2f * p.Y : 0), p.Z));
        }
        return new Mesh(pos, nrm, s.Colors, s.Uvs, s.Indices);
    }

    // The glossy spot: a flat white ellipsoid on the upper left front of the balloon.
    private static Mesh BuildShine()
    {
        var b = new MeshBuilder();
        var white = new Rgba(1, 1, 1);
        var m = Matrix4x4.CreateScale(0.16f, 0.3f, 0.05f) * Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateTranslation(-0.45f, 0.45f, 0.8f);
        b.Add(MeshBuilder.Sphere(white, 10, 6), m);
        b.Add(MeshBuilder.Sphere(white, 8, 5), Matrix4x4.CreateScale(0.07f) * Matrix4x4.CreateTranslation(-0.25f, 0.78f, 0.62f));
        return b.Build();
    }

    private static Mesh BuildKnotAndString(Rgba color)
    {
        var b = new MeshBuilder();
        var knot = Rgba.Lerp(color, Rgba.Black, 0.12f);
        b.Add(MeshBuilder.Frustum(knot, 0.05f, 0.16f, 10), Matrix4x4.CreateScale(1f, 0.16f, 1f) * Matrix4x4.CreateTranslation(0, KnotY - 0.02f, 0));
        b.Add(MeshBuilder.Sphere(knot, 8, 5), Matrix4x4.CreateScale(0.07f) * Matrix4x4.CreateTranslation(0, KnotY - 0.05f, 0));
        var top = KnotY - 0.05f;
        var bottom = StringEndY;
        b.Add(MeshBuilder.Frustum(Rgba.Hex("#F4F1EA"), 0.018f, 0.018f, 6, caps: false),
            Matrix4x4.CreateScale(1f, top - bottom, 1f) * Matrix4x4.CreateTranslation(0, bottom, 0));
        return b.Build();
    }

    // ---------- animals ----------
    // Each animal has parts placed around the top of its head, where the string is tied, so a swing
    // turns it about the string: "torso" (body, head, face, ears), "armL"/"armR" (from the shoulder)
    // and "legL"/"legR" (from the hip). Feet rest at y = −StringEndHeight in that frame.

    private sealed record Look(Rgba Fur, Rgba Belly, Rgba Limb, Rgba Accent);

    private static readonly Rgba Eye = Rgba.Hex("#2E2A36");
    private static readonly Rgba Cheek = Rgba.Hex("#FF9AA8");

    private static Dictionary<string, Mesh> BuildAnimalParts()
    {
        var parts = new Dictionary<string, Mesh>();
        var looks = new Dictionary<string, Look>
        {
            ["chick"] = new(Rgba.Hex("#FFD84D"), Rgba.Hex("#FFE98F"), Rgba.Hex("#FF9F43"), Rgba.Hex("#FF8C2E")),
            ["bunny"] = new(Rgba.Hex("#FAF7F2"), Rgba.Hex("#FFFFFF"), Rgba.Hex("#F1ECE4"), Rgba.Hex("#FFB3C1")),
            ["piglet"] = new(Rgba.Hex("#FFB6C8"), Rgba.Hex("#FFCCD8"), Rgba.Hex("#FFA3BA"), Rgba.Hex("#F58DA8")),
            ["panda"] = new(Rgba.Hex("#FAFAF7"), Rgba.Hex("#FFFFFF"), Rgba.Hex("#34313D"), Rgba.Hex("#34313D")),
        };
        foreach (var (kind, look) in looks)
        {
            parts[kind + "/torso"] = Torso(kind, look);
            parts[kind + "/armL"] = Limb(look.Limb, 0.07f, 0.3f);
            parts[kind + "/armR"] = Limb(look.Limb, 0.07f, 0.3f);
            parts[kind + "/legL"] = Limb(kind == "chick" ? look.Accent : look.Limb, 0.08f, 0.28f, foot: true);
            parts[kind + "/legR"] = Limb(kind == "chick" ? look.Accent : look.Limb, 0.08f, 0.28f, foot: true);
        }
        return parts;
    }

    /// <summary>Shoulder of the arm on side s (−1 left, +1 right), hip of the leg, in the hands frame.</summary>
    public static Vector3 Shoulder(int s) => new(0.24f * s, -0.62f, 0.02f);
    public static Vector3 Hip(int s) => new(0.14f * s, -0.8f, 0f);

    // A limb hanging down from its joint at the origin, with a round end (and a flat foot).
    private static Mesh Limb(Rgba c, float r, float length, bool foot = false)
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Frustum(c, r, r * 0.9f, 10), Matrix4x4.CreateScale(1, length, 1) * Matrix4x4.CreateTranslation(0, -length, 0));
        b.Add(MeshBuilder.Sphere(c, 10, 6), Matrix4x4.CreateScale(r * 1.25f) * Matrix4x4.CreateTranslation(0, -length, 0));
        if (foot) b.Add(MeshBuilder.Sphere(c, 10, 6), Matrix4x4.CreateScale(r * 1.5f, r * 0.9f, r * 2f) * Matrix4x4.CreateTranslation(0, -length - r * 0.3f, r * 0.7f));
        return b.Build();
    }

    private static Mesh Torso(string kind, Look look)
    {
        var b = new MeshBuilder();
        var sphere = MeshBuilder.Sphere(Rgba.White, 18, 12);
        var small = MeshBuilder.Sphere(Rgba.White, 10, 6);
        void Blob(Vector3 at, Vector3 scale, Rgba c, bool fine = false, float rotZ = 0, float rotX = 0) =>
            b.Add(fine ? sphere : small, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationX(rotX) * Matrix4x4.CreateRotationZ(rotZ) * Matrix4x4.CreateTranslation(at), c);

        var bodyY = -0.72f;
        var headY = -0.32f;
        var chick = kind == "chick";
        // body and belly; the chick is one round ball with a head on top
        Blob(new Vector3(0, bodyY, 0), new Vector3(0.3f, 0.3f, 0.27f), look.Fur, true);
        Blob(new Vector3(0, bodyY - 0.03f, 0.14f), new Vector3(0.21f, 0.22f, 0.15f), look.Belly, true);
        // head
        var headR = chick ? 0.27f : 0.3f;
        Blob(new Vector3(0, headY, 0.02f), new Vector3(headR, headR * 0.94f, headR * 0.92f), look.Fur, true);
        var face = new Vector3(0, headY, 0.02f + headR * 0.9f);
        // eyes with a sparkle, and rosy cheeks
        foreach (var s in new[] { -1, 1 })
        {
            var eye = face + new Vector3(0.105f * s, 0.04f, -0.03f);
            if (kind == "panda") Blob(eye + new Vector3(0.012f * s, -0.01f, -0.025f), new Vector3(0.085f, 0.1f, 0.05f), look.Accent, rotZ: 0.5f * s);
            Blob(eye, new Vector3(0.045f, 0.055f, 0.035f), Eye);
            Blob(eye + new Vector3(0.014f, 0.022f, 0.025f), new Vector3(0.014f), Rgba.White);
            if (kind != "panda") Blob(face + new Vector3(0.17f * s, -0.06f, -0.07f), new Vector3(0.055f, 0.035f, 0.02f), Cheek);
        }
        switch (kind)
        {
            case "chick":
                Blob(face + new Vector3(0, -0.04f, 0.01f), new Vector3(0.07f, 0.045f, 0.08f), look.Accent);
                Blob(new Vector3(0, headY + headR * 0.95f, 0), new Vector3(0.05f, 0.1f, 0.05f), look.Accent, rotZ: 0.3f);
                Blob(new Vector3(0.04f, headY + headR * 0.9f, 0), new Vector3(0.04f, 0.08f, 0.04f), look.Accent, rotZ: -0.5f);
                break;
            case "bunny":
                Blob(face + new Vector3(0, -0.035f, 0.0f), new Vector3(0.04f, 0.03f, 0.03f), look.Accent);
                foreach (var s in new[] { -1, 1 })
                {
                    var ear = new Vector3(0.11f * s, headY + headR + 0.2f, -0.02f);
                    Blob(ear, new Vector3(0.075f, 0.25f, 0.06f), look.Fur, true, rotZ: -0.15f * s);
                    Blob(ear + new Vector3(0, 0.0f, 0.04f), new Vector3(0.04f, 0.19f, 0.03f), look.Accent, rotZ: -0.15f * s);
                }
                Blob(new Vector3(0, bodyY - 0.1f, -0.28f), new Vector3(0.09f), look.Belly);
                break;
            case "piglet":
                Blob(face + new Vector3(0, -0.05f, 0.02f), new Vector3(0.1f, 0.075f, 0.05f), look.Accent);
                foreach (var s in new[] { -1, 1 })
                {
                    Blob(face + new Vector3(0.035f * s, -0.05f, 0.065f), new Vector3(0.018f, 0.026f, 0.01f), Rgba.Hex("#C2607A"));
                    Blob(new Vector3(0.19f * s, headY + headR * 0.85f, 0), new Vector3(0.085f, 0.11f, 0.04f), look.Accent, rotZ: -0.5f * s, rotX: 0.3f);
                }
                break;
            case "panda":
                Blob(face + new Vector3(0, -0.06f, 0.0f), new Vector3(0.045f, 0.032f, 0.03f), look.Accent);
                foreach (var s in new[] { -1, 1 })
                    Blob(new Vector3(0.2f * s, headY + headR * 0.82f, -0.02f), new Vector3(0.1f, 0.1f, 0.06f), look.Accent, true);
                // panda arms and legs are dark; a dark band across the shoulders ties them together
                Blob(new Vector3(0, bodyY + 0.14f, 0), new Vector3(0.29f, 0.12f, 0.25f), look.Accent, true);
                break;
        }
        return b.Build();
    }

    // ---------- the meadow ----------

    /// <summary>Ground, distant hills, trees and flowers, under parent; the ground's top at groundY.</summary>
    public static void BuildMeadow(SceneObject parent, float groundY, Material material)
    {
        var ground = new MeshBuilder();
        ground.Add(MeshBuilder.Disc(Rgba.Hex("#6EBF4E"), 48), Matrix4x4.CreateScale(70f, 1f, 40f) * Matrix4x4.CreateTranslation(0, groundY, -14f));
        Renderer(parent, "ground", ground.Build(), material);

        var hills = new MeshBuilder();
        var hillGreens = new[] { Rgba.Hex("#8FD06A"), Rgba.Hex("#7DC75C"), Rgba.Hex("#9CD878") };
        (float X, float Z, float R, float H)[] hillSpots = [(-26, -44, 16, 7), (-6, -50, 18, 9), (16, -46, 15, 7.5f), (34, -42, 14, 6), (-40, -38, 12, 5)];
        for (var i = 0; i < hillSpots.Length; i++)
        {
            var (x, z, r, h) = hillSpots[i];
            hills.Add(MeshBuilder.Sphere(hillGreens[i % 3], 24, 12), Matrix4x4.CreateScale(r, h, r * 0.6f) * Matrix4x4.CreateTranslation(x, groundY - 1f, z));
        }
        Renderer(parent, "hills", hills.Build(), material);

        var trees = new MeshBuilder();
        (float X, float Z, float S)[] treeSpots = [(-17, -14, 1.3f), (-11, -22, 1.1f), (9, -16, 1.2f), (18, -24, 1.4f), (-24, -26, 1.2f), (2, -28, 1f), (25, -12, 1.1f)];
        foreach (var (x, z, s) in treeSpots)
        {
            var at = Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(x, groundY, z);
            trees.Add(MeshBuilder.Frustum(Rgba.Hex("#B07A4A"), 0.28f, 0.2f, 8), Matrix4x4.CreateScale(1, 1.6f, 1) * at);
            trees.Add(MeshBuilder.Sphere(Rgba.Hex("#5FB24A"), 14, 9), Matrix4x4.CreateScale(1.3f, 1.2f, 1.3f) * Matrix4x4.CreateTranslation(0, 2.4f, 0) * at);
            trees.Add(MeshBuilder.Sphere(Rgba.Hex("#6CC257"), 12, 8), Matrix4x4.CreateScale(0.9f) * Matrix4x4.CreateTranslation(0.7f, 2.0f, 0.4f) * at);
        }
        Renderer(parent, "trees", trees.Build(), material);

        var flowers = new MeshBuilder();
        var petals = new[] { Rgba.Hex("#FFFFFF"), Rgba.Hex("#FFC83D"), Rgba.Hex("#FF7EB6"), Rgba.Hex("#A98BFF") };
        var rnd = new Random(7); // the same meadow every time
        for (var i = 0; i < 50; i++)
        {
            var x = -22f + (float)rnd.NextDouble() * 44f;
            var z = -12f + (float)rnd.NextDouble() * 17f;
            var at = Matrix4x4.CreateTranslation(x, groundY, z);
            flowers.Add(MeshBuilder.Frustum(Rgba.Hex("#4E9E3C"), 0.03f, 0.03f, 4, caps: false), Matrix4x4.CreateScale(1, 0.3f, 1) * at);
            flowers.Add(MeshBuilder.Sphere(petals[i % petals.Length], 7, 4), Matrix4x4.CreateScale(0.16f, 0.09f, 0.16f) * Matrix4x4.CreateTranslation(0, 0.32f, 0) * at);
            flowers.Add(MeshBuilder.Sphere(Rgba.Hex("#FFB23D"), 5, 3), Matrix4x4.CreateScale(0.06f) * Matrix4x4.CreateTranslation(0, 0.38f, 0) * at);
        }
        for (var i = 0; i < 40; i++)
        {
            var x = -24f + (float)rnd.NextDouble() * 48f;
            var z = -16f + (float)rnd.NextDouble() * 20f;
            flowers.Add(MeshBuilder.Sphere(Rgba.Hex("#5FB043"), 7, 4), Matrix4x4.CreateScale(0.5f, 0.22f, 0.4f) * Matrix4x4.CreateTranslation(x, groundY, z));
        }
        Renderer(parent, "flowers", flowers.Build(), material);
    }

    /// <summary>A soft cloud of a few white puffs.</summary>
    public static Mesh Cloud(int seed)
    {
        var b = new MeshBuilder();
        var rnd = new Random(seed);
        var white = new Rgba(1, 1, 1);
        var n = 4 + seed % 2;
        for (var i = 0; i < n; i++)
        {
            var x = (i - (n - 1) / 2f) * 1.1f;
            var r = 1.0f + (float)rnd.NextDouble() * 0.6f - MathF.Abs(x) * 0.18f;
            b.Add(MeshBuilder.Sphere(white, 14, 9), Matrix4x4.CreateScale(r, r * 0.8f, r * 0.7f) * Matrix4x4.CreateTranslation(x, r * 0.2f, 0));
        }
        return b.Build();
    }
}
