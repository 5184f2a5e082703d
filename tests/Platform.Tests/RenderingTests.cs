using System.Numerics;

using Literacy.Platform;

namespace Platform.Tests;

public class MeshAndPassTests
{
    [Fact]
    public void Combining_meshes_places_each_part_by_its_own_matrix_in_one_index_list()
    {
        var tri = new Mesh2D([new(0, 0), new(10, 0), new(0, 10)], [0, 1, 2]);
        // The null mesh is skipped. The second triangle's indices are shifted by the three
        // vertices before it, so 0, 1, 2 become 3, 4, 5, and vertex 4 is (10, 0) moved up to (10,
        // 124).
        var combined = Mesh2D.Combine([(tri, Matrix4x4.Identity), (null, Matrix4x4.Identity), (tri, Matrix4x4.CreateTranslation(0, 124, 0))]);
        Assert.Equal(6, combined.Vertices.Length);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, combined.Indices);
        Assert.Equal(new Vector2(10, 124), combined.Vertices[4]);
        Assert.True(combined.Contains(new Vector2(2, 126)));
        // This point lies in the gap between the two triangles. Each has an area of 10 × 10 / 2 =
        // 50, hence the total of 100.
        Assert.False(combined.Contains(new Vector2(2, 20)));
        Assert.Equal(100f, combined.Area, 3);
        Assert.Empty(Mesh2D.Combine([]).Indices);
        // Three indices make a whole triangle, but index 1 points past the only vertex.
        Assert.Throws<ArgumentException>(() => new Mesh2D([Vector2.Zero], [0, 0, 1]));
    }

    [Fact]
    public void Headless_passes_are_counted_on_their_target_and_refused_on_a_given_back_one()
    {
        Literacy.Testing.ExpectedErrors.Allow("its target was given back");
        using var engine = new Engine(new EngineOptions());
        var rt = RenderTexture.GetTemporary(engine, 64, 64);
        var mat = new Material("clear");
        Graphics.Blit(engine, null, rt, mat);
        Graphics.Blit(engine, rt, rt, mat);
        Assert.Equal(2, rt.DrawCount);
        RenderTexture.ReleaseTemporary(rt);
        Log.ClearEntries();
        Graphics.Blit(engine, null, rt, mat);
        Assert.Equal(2, rt.DrawCount);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("given back"));
    }
}

public class SoftwareRendererTests
{
    /// <summary>
    /// The Radeon name also contains "LLVM", so that word alone must not mark a renderer as
    /// software. An empty name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49, 6.1.0-18-amd64)", false)]
    [InlineData("", false)]
    public void Only_cpu_rasterisers_count_as_software(string renderer, bool software) =>
        Assert.Equal(software, GlInfo.LooksSoftware(renderer));

    // decides whether the window opens once without antialiasing, before any context exists
    [Theory]
    [InlineData(null, true, false, true)]    // Linux without a GPU device node: Mesa can only draw in software
    [InlineData(null, true, true, false)]    // Linux with one: ask the context after opening
    [InlineData("1", true, true, true)]      // Mesa told to draw in software
    [InlineData("true", false, false, true)]
    [InlineData("0", true, true, false)]
    [InlineData("", true, true, false)]
    [InlineData(null, false, false, false)]  // Windows and macOS have no such nodes to look at
    public void Software_is_expected_only_when_the_machine_says_so(string? alwaysSoftware, bool linux, bool gpuNodes, bool expected) =>
        Assert.Equal(expected, GlInfo.ExpectSoftware(alwaysSoftware, linux, gpuNodes));

    // a soft shadow's corners: as few steps as keep the outline within a quarter pixel of the arc
    [Theory]
    [InlineData(0.5f)]
    [InlineData(4f)]
    [InlineData(43f)]
    [InlineData(150f)]
    [InlineData(2000f)]
    public void Shadow_corners_take_the_fewest_steps_that_stay_within_a_quarter_pixel(float radiusPx)
    {
        static float Miss(float r, int steps) => r * (1 - MathF.Cos(MathF.PI / 4 / steps));
        var k = RaylibPainter.CornerSteps(radiusPx);
        Assert.InRange(k, 3, 24);
        if (k < 24) Assert.True(Miss(radiusPx, k) <= 0.25f + 1e-4f, $"{k} steps miss the arc by {Miss(radiusPx, k)} px");
        if (k > 3) Assert.True(Miss(radiusPx, k - 1) > 0.25f, $"{k - 1} steps would do");
    }
}

public class HiddenWorldTests
{
    // A panel under the canvas: a plain image of the given size, colour alpha and group alpha.
    private static (Engine Engine, SceneObject Panel, Image Image) Panel(float w, float h, float colorAlpha = 1f, ImageShape shape = ImageShape.Rectangle)
    {
        var e = TestEngine.Create();
        var canvas = TestEngine.Canvas(e);
        var panel = new SceneObject(e, "Panel", canvas) { Size = new Vector2(w, h) };
        var img = panel.AddComponent<Image>();
        img.Shape = shape;
        img.Color = new Rgba(1, 0.97f, 0.9f, colorAlpha);
        return (e, panel, img);
    }

    [Fact]
    public void Only_an_opaque_plain_panel_over_the_whole_canvas_hides_the_3d_view()
    {
        var (e, panel, img) = Panel(1920, 1080);
        Assert.True(UIRenderer.HidesWorld(e));

        img.Color = img.Color with { A = 0.95f };
        Assert.False(UIRenderer.HidesWorld(e)); // a veil: the map shows through
        img.Color = img.Color with { A = 1f };

        panel.AddComponent<CanvasGroup>().Alpha = 0.5f; // fading in
        Assert.False(UIRenderer.HidesWorld(e));
        panel.GetComponent<CanvasGroup>()!.Alpha = 1f;
        Assert.True(UIRenderer.HidesWorld(e));

        panel.LocalScale = new Vector3(0.9f, 0.9f, 1); // still opening
        Assert.False(UIRenderer.HidesWorld(e));
        panel.LocalScale = Vector3.One;

        panel.SetActive(false);
        Assert.False(UIRenderer.HidesWorld(e));
        panel.SetActive(true);
        img.Enabled = false;
        Assert.False(UIRenderer.HidesWorld(e));
    }

    [Theory]
    [InlineData(1800, 1080, ImageShape.Rectangle)] // a card with the map beside it
    [InlineData(1920, 1080, ImageShape.Rounded)]   // its corners let the map through
    [InlineData(2400, 1400, ImageShape.Ellipse)]
    public void Cards_and_round_shapes_leave_the_3d_view_drawn(float w, float h, ImageShape shape) =>
        Assert.False(UIRenderer.HidesWorld(Panel(w, h, 1f, shape).Engine));
}
