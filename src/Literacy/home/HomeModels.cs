using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// The map's 3D content made from simple shapes: floating grassy islands, a review flag, sky
/// puffs, the round bird and the little dragon, and the stage's dinosaur. Meshes are plain data
/// and shared by every object that shows them.
/// </summary>
public static class HomeModels
{
    public const int IslandVariants = 4;
    public const string LitShader = "Lit";
    public const string SkyShader = "Sky";

    /// <summary>
    /// Static fields are set in the order they are written, and the colours the builders read come
    /// further down. Lazy puts the building off until those are set; building right here would read
    /// default colours.
    /// </summary>
    private static readonly Lazy<Mesh[]> Islands = new(() => Enumerable.Range(0, IslandVariants).Select(BuildIsland).ToArray());
    private static readonly Lazy<Mesh> FlagMesh = new(BuildFlag);
    /// <summary>
    /// The count 3 is repeated in Puff, which wraps its argument by it; change both together.
    /// </summary>
    private static readonly Lazy<Mesh[]> Puffs = new(() => Enumerable.Range(0, 3).Select(BuildPuff).ToArray());
    private static readonly Lazy<Mesh> ShadowMesh = new(() => MeshBuilder.Disc(new Rgba(0.12f, 0.2f, 0.1f, 0.28f), 20));

    /// <summary>
    /// Takes whatever lesson or position index the caller has. The second modulo handles negatives,
    /// as C# keeps the sign: -1 % 4 is -1, plus 4 is 3, so -1 gives variant 3, while 5 gives
    /// variant 1.
    /// </summary>
    public static Mesh Island(int variant) => Islands.Value[((variant % IslandVariants) + IslandVariants) % IslandVariants];
    public static Mesh Flag => FlagMesh.Value;
    public static Mesh Puff(int variant) => Puffs.Value[((variant % 3) + 3) % 3];
    public static Mesh Shadow => ShadowMesh.Value;

    private static readonly Rgba Grass = Rgba.Hex("#86D160");
    private static readonly Rgba GrassEdge = Rgba.Hex("#5FB24A");
    private static readonly Rgba Earth = Rgba.Hex("#D39A5B");
    private static readonly Rgba EarthDeep = Rgba.Hex("#9C6840");

    /// <summary>A lit material with a soft haze towards the horizon colour.</summary>
    public static Material LitMaterial()
    {
        // A new material per call, unlike the shared meshes, so a caller can change its own
        // without touching others.
        var m = new Material(LitShader);
        m.SetColor("_Color", Rgba.White);
        m.SetColor("_FogColor", Theme.SkyHorizon.WithAlpha(0.55f));
        m.SetFloat("_FogStart", 24f);
        m.SetFloat("_FogEnd", 80f);
        return m;
    }

    public static Material SkyMaterial()
    {
        var m = new Material(SkyShader);
        m.SetColor("_TopColor", Theme.SkyTop);
        m.SetColor("_HorizonColor", Theme.SkyHorizon);
        m.SetColor("_CloudColor", Theme.Cloud);
        // The same property name that CameraMove.RotateSkybox reads and adds to on the skybox;
        // rename it in both places.
        m.SetFloat("_Rotation", 0f);
        return m;
    }

    // ---------- islands ----------

    private static void FlatTriangle(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Rgba color)
    {
        // The order of the corners decides which way the face looks: seen from outside they must
        // run counter-clockwise. Corners (0,0,0), (1,0,0), (0,1,0) give a normal along +z, and
        // swapping two of them turns it inward. The three vertices are not shared with
        // neighbouring triangles, so each facet keeps its own normal and the rock looks chiselled.
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        var a = b.Vertex(p0, n, color);
        var c1 = b.Vertex(p1, n, color);
        var c2 = b.Vertex(p2, n, color);
        b.Triangle(a, c1, c2);
    }

    /// <summary>A grassy top on a rough, tapering rock, with trees, bushes and flowers kept to the back.</summary>
    private static Mesh BuildIsland(int variant)
    {
        // The fixed seed makes a variant come out the same whenever it is built. All later steps,
        // decorations included, draw from this one sequence, so adding or removing a draw changes
        // everything after it.
        var rnd = new Random(1000 + variant * 7919);
        var b = new MeshBuilder();
        const int sides = 15;
        var radius = new float[sides];
        // One radius per corner, from 2.55 to 3.0, used at every height, so the rock below follows
        // the outline of the grass.
        for (var i = 0; i < sides; i++) radius[i] = 2.55f + (float)rnd.NextDouble() * 0.45f;
        Vector3 Ring(int i, float scale, float y)
        {
            // Wraps the corner number, so corner 15 is corner 0 again. The minus on z makes rising
            // i run counter-clockwise seen from above, which the triangle orders below rely on to
            // face outward.
            var a = i % sides / (float)sides * MathF.Tau;
            return new Vector3(MathF.Cos(a) * radius[i % sides] * scale, y, -MathF.Sin(a) * radius[i % sides] * scale);
        }

        // grass top: a low dome, smooth shaded
        var centre = b.Vertex(new Vector3(0, 0.12f, 0), Vector3.UnitY, Grass);
        // The rim gets sides + 1 vertices, the last repeating the first one's place, so the fan
        // can use first + i + 1 without wrapping.
        var first = b.VertexCount;
        for (var i = 0; i <= sides; i++)
        {
            var p = Ring(i, 1f, 0f);
            // The normal leans outward a little, about 13° at radius 3. The triangles share these
            // vertices, so the light blends across the top instead of showing facets.
            b.Vertex(p, Vector3.Normalize(new Vector3(p.X * 0.08f, 1, p.Z * 0.08f)), Grass);
        }
        for (var i = 0; i < sides; i++) b.Triangle(centre, first + i, first + i + 1);

        // grass lip, then three rings of rock narrowing to a point
        float[] scales = [1f, 0.96f, 0.78f, 0.5f];
        // Pairs with scales by index: four rings bound three bands. Ring 0 has the size and height
        // of the grass rim, so the lip starts right at its edge.
        float[] heights = [0f, -0.32f, -1.1f, -1.9f];
        var drop = new float[scales.Length][];
        for (var ring = 0; ring < scales.Length; ring++)
        {
            drop[ring] = new float[sides];
            // Only rings 2 and 3 are roughened, by up to 0.22 downwards. Rings 0 and 1 keep a drop
            // of 0, so the lip stays level and meets the grass without a gap.
            if (ring >= 2)
                for (var i = 0; i < sides; i++) drop[ring][i] = (float)rnd.NextDouble() * 0.22f;
        }
        for (var ring = 0; ring < scales.Length - 1; ring++)
        {
            // The colour deepens band by band: grass edge, then a third and two thirds of the way
            // from Earth to EarthDeep, which the tip reaches in full.
            var top = ring == 0 ? GrassEdge : Rgba.Lerp(Earth, EarthDeep, ring / 3f);
            for (var i = 0; i < sides; i++)
            {
                // shared corners get the same drop on both sides, so the rock stays closed
                var a0 = Ring(i, scales[ring], heights[ring] - drop[ring][i % sides]);
                var a1 = Ring(i + 1, scales[ring], heights[ring] - drop[ring][(i + 1) % sides]);
                var b0 = Ring(i, scales[ring + 1], heights[ring + 1] - drop[ring + 1][i % sides]);
                var b1 = Ring(i + 1, scales[ring + 1], heights[ring + 1] - drop[ring + 1][(i + 1) % sides]);
                // One shade for both triangles of a quad, so the pair reads as a single slab of
                // rock.
                var shade = Rgba.Lerp(top, EarthDeep, (float)rnd.NextDouble() * 0.15f);
                // Upper corner, the one below it, then the next upper corner: this order faces
                // outward. The second triangle completes the quad along the shared edge b0 to a1.
                FlatTriangle(b, a0, b0, a1, shade);
                FlatTriangle(b, a1, b0, b1, shade);
            }
        }
        // The point leans sideways by variant, x being -0.3, -0.1, 0.1 and 0.3 for variants 0 to
        // 3, and hangs between 2.9 and 3.4 below the grass. The triangles that follow write out
        // the last ring's 0.5 and -1.9 again; they must equal the last entries of scales and
        // heights, or a gap opens above the tip.
        var tip = new Vector3(0.2f * (variant - 1.5f), -2.9f - (float)rnd.NextDouble() * 0.5f, 0);
        for (var i = 0; i < sides; i++)
            FlatTriangle(b, Ring(i, 0.5f, -1.9f - drop[3][i]), tip, Ring(i + 1, 0.5f, -1.9f - drop[3][(i + 1) % sides]), EarthDeep);

        AddDecorations(b, rnd, variant);
        return b.Build();
    }

    private static void AddDecorations(MeshBuilder b, Random rnd, int variant)
    {
        var trunk = MeshBuilder.Frustum(Rgba.Hex("#9A6B43"), 0.13f, 0.09f, 8);
        var leaf = new SphereSet(10, 7, 0.62f);
        Rgba[] leafColors = [Rgba.Hex("#4FAF5B"), Rgba.Hex("#63C46A"), Rgba.Hex("#3E9E58")];
        Rgba[] flowerColors = [Rgba.Hex("#FF8FB1"), Rgba.Hex("#FFD84D"), Rgba.White, Rgba.Hex("#B79CFF")];

        // spots at the back half and the sides, away from where the animal stands
        float Angle() => (float)(rnd.NextDouble() * MathF.PI * 1.1 - 0.05); // 0..~200°: behind (−z) and the sides
        Vector3 Spot(float rMin, float rMax)
        {
            var a = Angle();
            var r = rMin + (float)rnd.NextDouble() * (rMax - rMin);
            return new Vector3(MathF.Cos(a) * r, 0, -MathF.Sin(a) * r);
        }

        var trees = 1 + variant % 2;
        for (var t = 0; t < trees; t++)
        {
            var p = Spot(1.2f, 1.9f);
            var h = 0.8f + (float)rnd.NextDouble() * 0.5f;
            b.Add(trunk, Matrix4x4.CreateScale(1, h, 1) * Matrix4x4.CreateTranslation(p));
            var c = leafColors[rnd.Next(leafColors.Length)];
            leaf.Add(b, 0.62f, 0.56f, 0.62f, Matrix4x4.CreateTranslation(p + new Vector3(0, h + 0.32f, 0)), c);
            leaf.Add(b, 0.42f, Matrix4x4.CreateTranslation(p + new Vector3(0.28f, h + 0.1f, 0.12f)), Rgba.Lerp(c, Rgba.White, 0.12f));
            leaf.Add(b, 0.38f, Matrix4x4.CreateTranslation(p + new Vector3(-0.3f, h + 0.12f, -0.05f)), Rgba.Lerp(c, Rgba.Black, 0.08f));
        }
        for (var k = 0; k < 3; k++)
        {
            var p = Spot(1.0f, 2.2f);
            var s = 0.25f + (float)rnd.NextDouble() * 0.2f;
            leaf.Add(b, s * 1.3f, s, s * 1.2f, Matrix4x4.CreateTranslation(p + new Vector3(0, s * 0.55f, 0)), leafColors[(k + variant) % leafColors.Length]);
        }
        if (variant % 2 == 0)
        {
            var p = Spot(1.5f, 2.1f);
            leaf.Add(b, 0.32f, 0.2f, 0.28f, Matrix4x4.CreateTranslation(p + new Vector3(0, 0.1f, 0)), Rgba.Hex("#C9CED8"));
        }
        // flowers anywhere on the grass, small enough never to hide the animal
        for (var k = 0; k < 9; k++)
        {
            var a = (float)(rnd.NextDouble() * MathF.Tau);
            var r = 0.9f + (float)rnd.NextDouble() * 1.4f;
            var p = new Vector3(MathF.Cos(a) * r, 0.09f, -MathF.Sin(a) * r);
            leaf.Add(b, 0.09f, Matrix4x4.CreateTranslation(p), flowerColors[k % flowerColors.Length]);
        }
    }

    /// <summary>A little flag on a pole: marks a review lesson.</summary>
    private static Mesh BuildFlag()
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Frustum(Rgba.White, 0.05f, 0.04f, 6), Matrix4x4.CreateScale(1, 1.7f, 1));
        // The knob sits just above the end of the pole, which is stretched to 1.7; change the two
        // heights together.
        b.Add(MeshBuilder.Sphere(Theme.Star, 8, 6), Matrix4x4.CreateScale(0.09f) * Matrix4x4.CreateTranslation(0, 1.74f, 0));
        var c = Theme.Close;
        var p0 = new Vector3(0.04f, 1.65f, 0);
        var p1 = new Vector3(0.04f, 1.1f, 0);
        var p2 = new Vector3(0.8f, 1.4f, 0.05f);
        var front = Vector3.UnitZ;
        int V(Vector3 p, Vector3 n) => b.Vertex(p, n, c);
        // The cloth is flat, so it is laid twice, with opposite corner order and opposite normals,
        // to be seen and lit from both sides. V makes a new vertex per call, because a shared one
        // could hold only one of the two normals.
        b.Triangle(V(p0, front), V(p1, front), V(p2, front));
        b.Triangle(V(p0, -front), V(p2, -front), V(p1, -front));
        return b.Build();
    }

    /// <summary>A cloud of a few white puffs, for the distant sky.</summary>
    private static Mesh BuildPuff(int variant)
    {
        var rnd = new Random(77 + variant * 31);
        var b = new MeshBuilder();
        var sphere = MeshBuilder.Sphere(Rgba.White, 12, 8);
        // Four, five or six puffs for variants 0, 1 and 2.
        var count = 4 + variant;
        for (var i = 0; i < count; i++)
        {
            // Spreads the puffs evenly about x = 0, then shifts each by up to 0.4. With four of
            // them the places before the shift are -1.875, -0.625, 0.625 and 1.875.
            var x = (i - (count - 1) / 2f) * 1.25f + (float)rnd.NextDouble() * 0.4f;
            // Puffs shrink towards the ends. In the widest cloud, six puffs, an end one loses 2.5
            // * 0.25 = 0.625, so its size is still at least 0.475; many more puffs would bring it
            // to zero or below.
            var s = 1.1f + (float)rnd.NextDouble() * 0.8f - MathF.Abs(i - (count - 1) / 2f) * 0.25f;
            b.Add(sphere, Matrix4x4.CreateScale(s * 1.2f, s * 0.85f, s) * Matrix4x4.CreateTranslation(x, s * 0.3f, (float)rnd.NextDouble() * 0.5f));
        }
        // A flat, faintly blue ball along the bottom ties the puffs together. Its width grows with
        // count, so it keeps pace with the row.
        b.Add(sphere, Matrix4x4.CreateScale(count * 0.75f, 0.55f, 1.1f) * Matrix4x4.CreateTranslation(0, 0, 0), Rgba.Hex("#EEF6FF"));
        return b.Build();
    }

    // ---------- animals ----------

    /// <summary>The parts of an animal: body (one mesh), two wings and a tail, each placed under a rig.</summary>
    public sealed record AnimalParts(Mesh Body, Mesh? Wing, Vector3 WingLeftPivot, Mesh? Tail, Vector3 TailPivot);

    private static readonly Lazy<AnimalParts> BirdParts = new(BuildBird);
    private static readonly Lazy<AnimalParts> DragonParts = new(BuildDragon);
    private static readonly Lazy<AnimalParts> DinoParts = new(BuildDino);
    public static AnimalParts Bird => BirdParts.Value;
    public static AnimalParts Dragon => DragonParts.Value;
    public static AnimalParts Dino => DinoParts.Value;

    /// <summary>
    /// Spheres for the parts of one model, each as fine as its size needs: the outline of a sphere
    /// of n slices stands off the true circle by about r·π²/2n², so a part k times smaller than the
    /// model's largest keeps the same smoothness on screen with √k times the slices. Eyes, sparkles,
    /// feet and flowers made with the largest part's slices held most of the triangles and showed no more.
    /// </summary>
    private sealed class SphereSet(int slices, int stacks, float largest)
    {
        private readonly Dictionary<(int, int), Mesh> _made = new();

        /// <summary>A part: a sphere scaled by (x, y, z), then placed, in a colour.</summary>
        public MeshBuilder Add(MeshBuilder b, float x, float y, float z, Matrix4x4 place, Rgba color) =>
            b.Add(For(x, y, z), Matrix4x4.CreateScale(x, y, z) * place, color);

        public MeshBuilder Add(MeshBuilder b, float scale, Matrix4x4 place, Rgba color) => Add(b, scale, scale, scale, place, color);

        // a unit sphere fine enough for a part scaled by (x, y, z)
        private Mesh For(float x, float y, float z)
        {
            var k = MathF.Sqrt(MathF.Min(1f, MathF.Max(x, MathF.Max(y, z)) / largest));
            var key = (Math.Max(6, (int)MathF.Ceiling(slices * k)), Math.Max(4, (int)MathF.Ceiling(stacks * k)));
            if (!_made.TryGetValue(key, out var mesh)) _made[key] = mesh = MeshBuilder.Sphere(Rgba.White, key.Item1, key.Item2);
            return mesh;
        }
    }

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
    private static Matrix4x4 Scale(float x, float y, float z) => Matrix4x4.CreateScale(x, y, z);
    // turns a +y shape (a cone) to point along +z
    private static readonly Matrix4x4 PointForward = Matrix4x4.CreateRotationX(MathF.PI / 2);

    private static void Eyes(MeshBuilder b, SphereSet s, float x, float y, float z, float size)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            s.Add(b, size, size * 1.1f, size * 0.7f, At(side * x, y, z), Rgba.White);
            s.Add(b, size * 0.58f, size * 0.66f, size * 0.4f, At(side * x * 1.02f, y + size * 0.05f, z + size * 0.42f), Rgba.Hex("#2B2B3A"));
            s.Add(b, size * 0.2f, size * 0.2f, size * 0.2f, At(side * x * 1.02f + size * 0.16f, y + size * 0.28f, z + size * 0.72f), Rgba.White);
        }
    }

    /// <summary>A round sky-blue bird with a cream belly, big eyes, rosy cheeks and an orange beak (faces +z).</summary>
    private static AnimalParts BuildBird()
    {
        var s = new SphereSet(18, 12, 0.62f);
        var cone = MeshBuilder.Frustum(Rgba.White, 1f, 0f, 12);
        var blue = Rgba.Hex("#5DB8F0");
        var b = new MeshBuilder();
        s.Add(b, 0.62f, 0.58f, 0.6f, Matrix4x4.Identity, blue);
        s.Add(b, 0.46f, 0.42f, 0.32f, At(0, -0.12f, 0.33f), Rgba.Hex("#FFF1D6"));
        Eyes(b, s, 0.21f, 0.16f, 0.48f, 0.13f);
        s.Add(b, 0.09f, 0.06f, 0.04f, At(-0.36f, -0.02f, 0.45f), Rgba.Hex("#FF9DB5"));
        s.Add(b, 0.09f, 0.06f, 0.04f, At(0.36f, -0.02f, 0.45f), Rgba.Hex("#FF9DB5"));
        b.Add(cone, Scale(0.1f, 0.22f, 0.08f) * PointForward * At(0, 0.02f, 0.56f), Rgba.Hex("#FFA53B"));
        s.Add(b, 0.08f, 0.16f, 0.08f, Matrix4x4.CreateRotationZ(0.35f) * At(-0.04f, 0.62f, 0.05f), blue);
        s.Add(b, 0.07f, 0.13f, 0.07f, Matrix4x4.CreateRotationZ(-0.4f) * At(0.07f, 0.6f, 0.0f), Rgba.Hex("#7CC8F5"));
        s.Add(b, 0.1f, 0.06f, 0.14f, At(-0.18f, -0.56f, 0.12f), Rgba.Hex("#FFA53B"));
        s.Add(b, 0.1f, 0.06f, 0.14f, At(0.18f, -0.56f, 0.12f), Rgba.Hex("#FFA53B"));
        var wing = s.Add(new MeshBuilder(), 0.3f, 0.09f, 0.26f, Matrix4x4.CreateRotationZ(-0.25f) * At(-0.26f, 0, 0), Rgba.Hex("#3FA1E0")).Build();
        var tail = s.Add(new MeshBuilder(), 0.16f, 0.08f, 0.26f, Matrix4x4.CreateRotationX(-0.5f) * At(0, 0.08f, -0.2f), Rgba.Hex("#3FA1E0")).Build();
        return new AnimalParts(b.Build(), wing, new Vector3(-0.5f, 0.02f, -0.02f), tail, new Vector3(0, -0.05f, -0.5f));
    }

    /// <summary>A little mint dragon with soft horns, a pale belly, lilac wings and a curling tail (faces +z).</summary>
    private static AnimalParts BuildDragon()
    {
        var s = new SphereSet(16, 11, 0.58f);
        var cone = MeshBuilder.Frustum(Rgba.White, 1f, 0f, 10);
        var mint = Rgba.Hex("#6FD6A8");
        var b = new MeshBuilder();
        s.Add(b, 0.5f, 0.48f, 0.58f, At(0, -0.1f, 0), mint);
        s.Add(b, 0.36f, 0.36f, 0.3f, At(0, -0.16f, 0.3f), Rgba.Hex("#FFF4C8"));
        s.Add(b, 0.44f, 0.4f, 0.42f, At(0, 0.42f, 0.22f), mint);
        s.Add(b, 0.26f, 0.18f, 0.22f, At(0, 0.32f, 0.56f), Rgba.Hex("#8BE2BA"));
        s.Add(b, 0.03f, 0.03f, 0.02f, At(-0.08f, 0.36f, 0.77f), Rgba.Hex("#2B2B3A"));
        s.Add(b, 0.03f, 0.03f, 0.02f, At(0.08f, 0.36f, 0.77f), Rgba.Hex("#2B2B3A"));
        Eyes(b, s, 0.19f, 0.54f, 0.52f, 0.11f);
        b.Add(cone, Scale(0.07f, 0.26f, 0.07f) * Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateRotationZ(0.3f) * At(-0.2f, 0.74f, 0.12f), Rgba.Hex("#FFE08A"));
        b.Add(cone, Scale(0.07f, 0.26f, 0.07f) * Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateRotationZ(-0.3f) * At(0.2f, 0.74f, 0.12f), Rgba.Hex("#FFE08A"));
        for (var i = 0; i < 3; i++)
            b.Add(cone, Scale(0.08f, 0.16f, 0.08f) * At(0, 0.34f - i * 0.2f, -0.42f - i * 0.08f + 0.1f), Rgba.Hex("#FF9F6B"));
        s.Add(b, 0.12f, 0.1f, 0.16f, At(-0.22f, -0.55f, 0.1f), mint);
        s.Add(b, 0.12f, 0.1f, 0.16f, At(0.22f, -0.55f, 0.1f), mint);
        var wing = s.Add(new MeshBuilder(), 0.36f, 0.06f, 0.24f, Matrix4x4.CreateRotationZ(-0.3f) * At(-0.3f, 0.05f, 0), Rgba.Hex("#B9A4F2"))
            .Add(cone, Scale(0.05f, 0.3f, 0.05f) * Matrix4x4.CreateRotationZ(MathF.PI / 2 + 0.2f) * At(-0.05f, 0.06f, 0.1f), Rgba.Hex("#9C84E6"))
            .Build();
        var tail = new MeshBuilder()
            .Add(cone, Scale(0.17f, 0.6f, 0.17f) * Matrix4x4.CreateRotationX(-MathF.PI / 2 - 0.5f) * At(0, 0, 0), mint)
            .Add(cone, Scale(0.1f, 0.18f, 0.04f) * Matrix4x4.CreateRotationX(-MathF.PI / 2 - 0.9f) * At(0, 0.3f, -0.48f), Rgba.Hex("#FF9F6B"))
            .Build();
        return new AnimalParts(b.Build(), wing, new Vector3(-0.4f, 0.1f, -0.1f), tail, new Vector3(0, -0.2f, -0.45f));
    }

    /// <summary>A small round dinosaur that stands on the ground (faces +z).</summary>
    private static AnimalParts BuildDino()
    {
        var s = new SphereSet(16, 11, 0.7f);
        var cone = MeshBuilder.Frustum(Rgba.White, 1f, 0f, 10);
        var leg = MeshBuilder.Frustum(Rgba.White, 1f, 0.9f, 10);
        var green = Rgba.Hex("#8CCF5C");
        var b = new MeshBuilder();
        s.Add(b, 0.55f, 0.5f, 0.7f, At(0, 0.75f, 0), green);
        s.Add(b, 0.38f, 0.36f, 0.4f, At(0, 1.25f, 0.55f), green);
        s.Add(b, 0.3f, 0.2f, 0.28f, At(0, 1.12f, 0.8f), Rgba.Hex("#A6DD7A"));
        s.Add(b, 0.42f, 0.36f, 0.4f, At(0, 0.62f, 0.3f), Rgba.Hex("#FFF1C9"));
        Eyes(b, s, 0.17f, 1.36f, 0.82f, 0.09f);
        foreach (var side in new[] { -1f, 1f })
            b.Add(leg, Scale(0.14f, 0.4f, 0.14f) * At(side * 0.28f, 0, 0.1f), green);
        for (var i = 0; i < 4; i++)
            b.Add(cone, Scale(0.1f, 0.2f, 0.05f) * At(0, 1.18f - i * 0.12f, 0.15f - i * 0.26f), Rgba.Hex("#FFB65C"));
        var tail = new MeshBuilder().Add(cone, Scale(0.22f, 0.8f, 0.22f) * Matrix4x4.CreateRotationX(-MathF.PI / 2 - 0.35f), green).Build();
        return new AnimalParts(b.Build(), null, Vector3.Zero, tail, new Vector3(0, 0.7f, -0.55f));
    }
}
