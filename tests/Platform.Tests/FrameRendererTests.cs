using System.Numerics;
using Literacy.Platform;

namespace Platform.Tests;

/// <summary>The UI walk as the recording painter sees it: order, alpha, clips and culling.</summary>
public class UIRendererTests
{
    private static readonly PixelRect FullHd = new(0, 0, 1920, 1080);

    private static SceneObject Box(Engine e, string name, SceneObject parent, float x, float y, float w, float h, Rgba? color = null)
    {
        var o = new SceneObject(e, name, parent) { Size = new Vector2(w, h), LocalPosition = new Vector3(x, y, 0) };
        o.AddComponent<Image>().Color = color ?? Rgba.White;
        return o;
    }

    private static RecordingPainter Draw(Engine e, PixelRect? viewport = null)
    {
        var painter = new RecordingPainter();
        new UIRenderer().Draw(e, painter, viewport ?? FullHd);
        return painter;
    }

    private static string[] Drawn(RecordingPainter p) => p.Calls.Where(c => c.Kind is "FillRect" or "Text").Select(c => c.Element!).ToArray();

    [Fact]
    public void Canvases_draw_in_their_order_and_each_tree_parent_first_in_hierarchy_order()
    {
        using var e = TestEngine.Create();
        var top = TestEngine.Canvas(e);
        top.Name = "Top";
        top.GetComponent<Canvas>()!.SortOrder = 10;
        var under = TestEngine.Canvas(e);
        under.Name = "Under";
        Box(e, "Popup", top, 0, 0, 100, 100);
        var card = Box(e, "Card", under, 0, 0, 400, 300);
        Box(e, "Title", card, 0, 100, 300, 60);
        Box(e, "Button", card, 0, -100, 200, 60).SiblingIndex = 0; // moved before its sibling: drawn first
        var hidden = Box(e, "Hidden", card, 0, 0, 10, 10);
        hidden.SetActive(false);
        Box(e, "UnderHidden", hidden, 0, 0, 10, 10);
        var label = new SceneObject(e, "Label", card) { Size = new Vector2(200, 50) };
        label.AddComponent<Text>().Content = "天";
        e.Frame(0.016f); // canvases take their order

        var p = Draw(e);
        Assert.Equal(new[] { "Card", "Button", "Title", "Label", "Popup" }, Drawn(p));
        Assert.Equal("天", p.OfKind("Text").Single().Detail);
        Assert.Equal("BeginFrame", p.Calls[0].Kind);
        Assert.Equal("EndFrame", p.Calls[^1].Kind);
        // placed by the canvas mapping: layout centre to the viewport's centre, y up to y down
        var title = p.Calls.First(c => c.Element == "Title");
        Assert.Equal(new Vector2(960, 440), Vector2.Transform(Vector2.Zero, title.Placement));
    }

    [Fact]
    public void Group_alphas_multiply_down_the_tree_and_a_faded_out_subtree_is_not_walked()
    {
        using var e = TestEngine.Create();
        var canvas = TestEngine.Canvas(e);
        var panel = Box(e, "Panel", canvas, 0, 0, 400, 400, new Rgba(1, 0, 0, 0.8f));
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Box(e, "Inner", panel, 0, 0, 100, 100);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var gone = Box(e, "Gone", canvas, 0, 0, 100, 100);
        gone.AddComponent<CanvasGroup>().Alpha = 0.001f;
        Box(e, "UnderGone", gone, 0, 0, 100, 100);

        var p = Draw(e);
        var byName = p.OfKind("FillRect").ToDictionary(c => c.Element!, c => c.Color.A);
        Assert.Equal(0.4f, byName["Panel"], 4);
        Assert.Equal(0.25f, byName["Inner"], 4);
        Assert.False(byName.ContainsKey("Gone"));
        Assert.False(byName.ContainsKey("UnderGone"));
    }

    [Fact]
    public void Clips_nest_as_intersections_cull_what_lies_outside_and_are_popped_in_turn()
    {
        using var e = TestEngine.Create();
        var canvas = TestEngine.Canvas(e);
        // a 400 × 200 list in the middle (window box 760..1160 × 440..640), a 200 × 400 column inside it
        var list = new SceneObject(e, "List", canvas) { Size = new Vector2(400, 200) };
        list.AddComponent<ClipRect>();
        Box(e, "Row", list, 0, 0, 300, 50);
        Box(e, "FarRow", list, 0, 400, 300, 50); // wholly outside, beyond the room kept for shadows
        Box(e, "NearRow", list, 0, 130, 300, 50); // just outside, within that room: drawn, the scissor cuts it
        var column = new SceneObject(e, "Column", list) { Size = new Vector2(200, 400) };
        column.AddComponent<ClipRect>();
        Box(e, "Cell", column, 0, 0, 50, 50);
        var away = new SceneObject(e, "Away", canvas) { Size = new Vector2(100, 100), LocalPosition = new Vector3(0, 2000, 0) };
        away.AddComponent<ClipRect>();
        Box(e, "UnderAway", away, 0, 0, 10, 10); // its clip is off the screen: nothing of it is walked
        Box(e, "After", canvas, 0, 0, 10, 10);

        var p = Draw(e);
        Assert.Equal(new[] { "Row", "NearRow", "Cell", "After" }, Drawn(p));
        var pushes = p.OfKind("PushClip").Select(c => c.Clip!.Value).ToArray();
        Assert.Equal(new[] { new PixelRect(760, 440, 400, 200), new PixelRect(860, 440, 200, 200) }, pushes);
        Assert.Equal(2, p.OfKind("PopClip").Count());
        Assert.Equal(new PixelRect(860, 440, 200, 200), p.Calls.Single(c => c.Element == "Cell").Clip);
        Assert.Equal(FullHd, p.Calls.Single(c => c.Element == "After").Clip); // back to the viewport
    }

    [Fact]
    public void What_lies_under_the_topmost_opaque_full_screen_panel_is_not_drawn()
    {
        using var e = TestEngine.Create();
        var banner = TestEngine.Canvas(e);
        banner.Name = "Banner";
        banner.GetComponent<Canvas>()!.SortOrder = -5;
        Box(e, "Strip", banner, 0, -500, 1920, 80);
        var app = TestEngine.Canvas(e);
        Box(e, "Map", app, 0, 0, 600, 600);
        var study = Box(e, "Study", app, 0, 0, 1920, 1080, Rgba.FromBytes(255, 248, 230));
        Box(e, "Word", study, 0, 0, 300, 300);
        Box(e, "Toast", app, 0, 300, 400, 80); // later than the panel: on top of it
        var top = TestEngine.Canvas(e);
        top.Name = "Top";
        top.GetComponent<Canvas>()!.SortOrder = 10;
        Box(e, "Ring", top, 0, 0, 100, 100);
        e.Frame(0.016f);
        Assert.Equal(new[] { "Study", "Word", "Toast", "Ring" }, Drawn(Draw(e)));

        // a veil lets what is under it show: everything is drawn again
        study.GetComponent<Image>()!.Color = new Rgba(0, 0, 0, 0.5f);
        Assert.Equal(new[] { "Strip", "Map", "Study", "Word", "Toast", "Ring" }, Drawn(Draw(e)));
    }

    [Fact]
    public void A_graphic_that_fails_to_draw_is_switched_off_and_the_frame_goes_on()
    {
        Literacy.Testing.ExpectedErrors.Allow("broken");
        Literacy.Testing.ExpectedErrors.Allow("switched off");
        using var e = TestEngine.Create();
        var canvas = TestEngine.Canvas(e);
        var bad = new SceneObject(e, "Bad", canvas) { Size = new Vector2(10, 10) };
        var faulty = bad.AddComponent<Faulty>();
        Box(e, "Next", canvas, 0, 0, 10, 10);
        Assert.Equal(new[] { "Next" }, Drawn(Draw(e)));
        Assert.False(faulty.Enabled);
        Assert.Equal(1, faulty.Calls);
        Assert.Equal(new[] { "Next" }, Drawn(Draw(e)));
        Assert.Equal(1, faulty.Calls);
    }

    private sealed class Faulty : Graphic
    {
        public int Calls;
        public override void Draw(IUIPainter painter, float alpha) { Calls++; throw new InvalidOperationException("broken"); }
    }
}

/// <summary>The world as the recording painter sees it: cameras, culling, order, the sky, and the UI hiding it.</summary>
public class WorldRendererTests
{
    private static readonly PixelRect FullHd = new(0, 0, 1920, 1080);

    private static Mesh Cube() => MeshBuilder.Box(Rgba.White);

    private static MeshRenderer Thing(Engine e, string name, Vector3 at, bool transparent = false, int layer = RenderLayers.Default)
    {
        var o = new SceneObject(e, name) { LocalPosition = at };
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Cube();
        r.Material = new Material("Lit");
        r.Transparent = transparent;
        r.Layer = layer;
        return r;
    }

    private static Camera Cam(Engine e, string name, float depth, Vector3 at, CameraClear clear = CameraClear.Sky)
    {
        var c = new SceneObject(e, name) { LocalPosition = at }.AddComponent<Camera>();
        c.Depth = depth;
        c.Clear = clear;
        return c;
    }

    private static RecordingPainter Frame(Engine e, FrameRenderer frame)
    {
        var p = new RecordingPainter();
        frame.Draw(e, p, p, FullHd);
        return p;
    }

    private static string[] Script(RecordingPainter p) =>
        p.Calls.TakeWhile(c => c.Kind != "BeginFrame")
            .Select(c => c.Kind is "Mesh" or "TransparentMesh" ? $"{c.Kind} {c.Element}" : c.Element is { } n ? $"{c.Kind} {n}" : c.Kind).ToArray();

    [Fact]
    public void Cameras_draw_by_depth_targets_first_and_each_sees_what_its_mask_and_view_take()
    {
        using var e = TestEngine.Create();
        World3D.For(e).Skybox = new Material("Sky");
        var stage = Cam(e, "Stage", 5, new Vector3(0, 0, 10), CameraClear.SolidColor);
        stage.CullingMask = RenderLayers.Stage;
        stage.TargetTexture = new RenderTexture(64, 64);
        Cam(e, "Overlay", 3, new Vector3(0, 0, 10), CameraClear.DepthOnly).CullingMask = RenderLayers.Game;
        Cam(e, "Main", 0, new Vector3(0, 0, 10)).CullingMask = RenderLayers.Default;
        Thing(e, "Far", new Vector3(0, 0, -20));
        Thing(e, "Near", new Vector3(0, 0, 2));
        Thing(e, "Behind", new Vector3(0, 0, 30)); // behind every camera
        Thing(e, "Aside", new Vector3(500, 0, 0)); // outside the view
        Thing(e, "Model", Vector3.Zero, layer: RenderLayers.Stage);
        Thing(e, "Balloon", Vector3.Zero, layer: RenderLayers.Game);
        var frame = new FrameRenderer();
        var drawsBefore = stage.TargetTexture.DrawCount;

        var p = Frame(e, frame);
        Assert.Equal(new[]
        {
            "BeginWorld",
            "Camera Stage", "Mesh Model", "EndCamera Stage",
            "Camera Main", "Sky+Redraw Main", "Mesh Near", "Mesh Far", "EndCamera Main",
            "Camera+ClearDepth Overlay", "Mesh Balloon", "EndCamera Overlay",
            "EndWorld",
        }, Script(p));
        Assert.Equal(drawsBefore + 1, stage.TargetTexture.DrawCount);
    }

    [Theory]
    [InlineData(CameraClear.Sky, "Camera Game,Sky+Redraw Game,Mesh Balloon,EndCamera Game")]
    [InlineData(CameraClear.SolidColor, "Camera Game,Mesh Balloon,EndCamera Game")]
    [InlineData(CameraClear.DepthOnly, "Camera Main,Sky+Redraw Main,Mesh Island,EndCamera Main,Camera+ClearDepth Game,Mesh Balloon,EndCamera Game")]
    public void A_screen_camera_that_paints_the_whole_view_hides_the_cameras_before_it(CameraClear gameClear, string expected)
    {
        using var e = TestEngine.Create();
        World3D.For(e).Skybox = new Material("Sky");
        Cam(e, "Main", 0, new Vector3(0, 0, 10)).CullingMask = RenderLayers.Default;
        Cam(e, "Game", 3, new Vector3(0, 0, 10), gameClear).CullingMask = RenderLayers.Game;
        Thing(e, "Island", Vector3.Zero);
        Thing(e, "Balloon", Vector3.Zero, layer: RenderLayers.Game);

        var p = Frame(e, new FrameRenderer());
        Assert.Equal(expected.Split(','), Script(p).Where(s => s is not ("BeginWorld" or "EndWorld" or "FillViewport")));
    }

    [Fact]
    public void Opaque_meshes_go_nearest_first_and_transparent_ones_after_them_farthest_first()
    {
        using var e = TestEngine.Create();
        Cam(e, "Main", 0, new Vector3(0, 0, 10), CameraClear.SolidColor);
        Thing(e, "GlowNear", new Vector3(0, 0, 5), transparent: true);
        Thing(e, "Island", new Vector3(0, 0, 0));
        Thing(e, "Tree", new Vector3(2, 0, 4));
        Thing(e, "Hill", new Vector3(0, 0, -40));
        Thing(e, "GlowFar", new Vector3(0, 0, -30), transparent: true);
        Thing(e, "GlowMid", new Vector3(1, 0, -5), transparent: true);
        var p = Frame(e, new FrameRenderer());
        Assert.Equal(new[] { "Mesh Tree", "Mesh Island", "Mesh Hill", "TransparentMesh GlowFar", "TransparentMesh GlowMid", "TransparentMesh GlowNear" },
            Script(p).Where(s => s.Contains("Mesh")).ToArray());
    }

    [Fact]
    public void The_sky_is_redrawn_when_the_view_turns_or_its_time_is_up_and_shown_as_it_was_otherwise()
    {
        using var e = TestEngine.Create();
        var sky = new Material("Sky");
        World3D.For(e).Skybox = sky;
        var cam = Cam(e, "Main", 0, Vector3.Zero);
        var frame = new FrameRenderer();
        var p = new RecordingPainter();
        string Next()
        {
            p.Clear();
            frame.Draw(e, p, p, FullHd);
            return p.Calls.Single(c => c.Kind.StartsWith("Sky", StringComparison.Ordinal)).Kind;
        }
        Assert.Equal("Sky+Redraw", Next());
        Assert.Equal("Sky", Next());
        e.Frame(0.1f);
        Assert.Equal("Sky", Next());
        e.Frame(0.11f);
        Assert.Equal("Sky+Redraw", Next()); // 0.2 s since it was drawn
        cam.Owner.LocalEulerAngles = new Vector3(0, 5, 0);
        Assert.Equal("Sky+Redraw", Next()); // the view turned
        sky.SetFloat("_Rotation", 3);
        Assert.Equal("Sky+Redraw", Next());
        Assert.Equal("Sky", Next());
        // a painter that lost its picture (a new window size) draws it again whatever the renderer says
        p.KeepsSky = false;
        Assert.Equal("Sky+Redraw", Next());
    }

    [Fact]
    public void An_opaque_full_screen_panel_hides_the_world_but_cameras_into_textures_still_draw()
    {
        using var e = TestEngine.Create();
        var main = Cam(e, "Main", 0, new Vector3(0, 0, 10), CameraClear.DepthOnly);
        var portrait = Cam(e, "Portrait", 1, new Vector3(0, 0, 10), CameraClear.SolidColor);
        portrait.TargetTexture = new RenderTexture(32, 32);
        Thing(e, "Island", Vector3.Zero);
        var canvas = TestEngine.Canvas(e);
        var paper = new SceneObject(e, "Paper", canvas) { Size = new Vector2(1920, 1080) };
        var image = paper.AddComponent<Image>();
        image.Color = Rgba.FromBytes(255, 248, 230);
        new SceneObject(e, "Word", paper) { Size = new Vector2(200, 100) }.AddComponent<Text>().Content = "山";
        var frame = new FrameRenderer();

        var p = Frame(e, frame);
        Assert.True(frame.WorldHidden);
        Assert.Equal(new[] { "BeginWorld", "Camera Portrait", "Mesh Island", "EndCamera Portrait", "EndWorld" }, Script(p));
        Assert.Equal(new[] { "Paper", "Word" }, p.Calls.Where(c => c.Kind is "FillRect" or "Text").Select(c => c.Element).ToArray());

        // the panel fading: the world shows through, painted first, with the empty view filled under a camera that clears nothing
        paper.AddComponent<CanvasGroup>().Alpha = 0.9f;
        p = Frame(e, frame);
        Assert.False(frame.WorldHidden);
        Assert.Equal(new[] { "FillViewport", "BeginWorld", "Camera Portrait", "Mesh Island", "EndCamera Portrait", "Camera Main", "Mesh Island", "EndCamera Main", "EndWorld" }, Script(p));
        Assert.Equal(FrameRenderer.EmptyView, p.Calls[0].Color);
        main.Clear = CameraClear.SolidColor; // now the camera paints the view itself
        Assert.DoesNotContain("FillViewport", Script(Frame(e, frame)));
    }

    [Fact]
    public void A_hidden_world_with_meshes_never_drawn_is_drawn_under_its_cover_twice_once()
    {
        using var e = TestEngine.Create();
        Cam(e, "Main", 0, new Vector3(0, 0, 10), CameraClear.SolidColor);
        Thing(e, "IslandA", new Vector3(-2, 0, 0)).Mesh = MeshBuilder.Box(Rgba.White);
        Thing(e, "IslandB", new Vector3(2, 0, -3)).Mesh = MeshBuilder.Box(Rgba.White);
        var canvas = TestEngine.Canvas(e);
        new SceneObject(e, "Curtain", canvas) { Size = new Vector2(1920, 1080) }.AddComponent<Image>().Color = Rgba.White;
        var frame = new FrameRenderer();
        var drawn = new HashSet<Mesh>();
        string Next()
        {
            var p = new RecordingPainter { DrawnMeshes = drawn, KeepsStillPictures = true };
            var skips = frame.SkipsWorld(e, p);
            frame.Draw(e, p, p, FullHd);
            Assert.Equal(skips, frame.WorldHidden); // what a frame plan is told beforehand is what happens
            return string.Join(" ", p.Calls.Where(c => c.Kind is "Camera" or "Mesh" or "StillMesh" or "DrawStill").Select(c => c.Kind == "Camera" ? "|" : c.Kind == "DrawStill" ? "picture" : c.Kind == "StillMesh" ? $"[{c.Element}]" : c.Element));
        }

        // under the curtain: each new mesh drawn once, then the still ones kept as a picture
        Assert.Equal("| IslandA IslandB | [IslandA] [IslandB] picture", Next());
        Assert.Equal("", Next()); // nothing new: the hidden world is skipped
        Thing(e, "Behind", new Vector3(0, 0, 40)).Mesh = MeshBuilder.Box(Rgba.White); // out of view: never drawn
        Assert.Equal("| picture | picture", Next()); // a change with a new mesh: drawn again, once (the still ones from their picture)
        Assert.Equal("", Next()); // the mesh out of view stays new but does not draw every hidden frame
        ((Image)e.Find("Curtain")!.GetComponent<Image>()!).Enabled = false;
        Assert.Equal("| picture", Next()); // uncovered: the picture made under the curtain, at once
    }
}

/// <summary>Still panels kept as pictures: when they are drawn into one, when it is laid over instead, and when they are drawn as they are.</summary>
public class UILayerTests
{
    private static readonly PixelRect View = new(0, 0, 1280, 720);

    // a panel of n boxes: enough paint calls to be worth a picture
    private static SceneObject Panel(Engine e, SceneObject canvas, string name, int boxes = 30)
    {
        var panel = new SceneObject(e, name, canvas) { Size = new Vector2(600, 400) };
        panel.AddComponent<Image>().Color = Rgba.White;
        for (var i = 0; i < boxes; i++)
        {
            var b = new SceneObject(e, $"{name}{i}", panel) { Size = new Vector2(20, 20), LocalPosition = new Vector3(i * 5, 0, 0) };
            b.AddComponent<Image>().Color = Rgba.FromBytes(200, 100, 50);
        }
        return panel;
    }

    // what the frame showed, in order: a panel's name once per run of its own calls, "layer N" for a laid-over picture
    private static string Shown(RecordingPainter p)
    {
        var shown = new List<string>();
        var inLayer = false;
        foreach (var c in p.Calls)
        {
            if (c.Kind == "BeginLayer") { inLayer = true; shown.Add($"into {c.Detail}"); continue; }
            if (c.Kind == "EndLayer") { inLayer = false; continue; }
            if (c.Kind == "DrawLayer") { shown.Add($"layer {c.Detail}"); continue; }
            if (c.Kind != "FillRect") continue;
            var panel = new string(c.Element!.TakeWhile(char.IsLetter).ToArray());
            var label = inLayer ? $"({panel})" : panel;
            if (shown.Count == 0 || shown[^1] != label) shown.Add(label);
        }
        return string.Join(" ", shown);
    }

    // one frame, with the moving panel's colour changed as a clock would change it
    private static string Frame(Engine e, UIRenderer renderer, SceneObject moving, int frame, int slots)
    {
        moving.GetComponent<Image>()!.Color = Rgba.FromBytes((byte)frame, 0, 0);
        var p = new RecordingPainter { LayerSlots = slots };
        renderer.Draw(e, p, View);
        return Shown(p);
    }

    [Fact]
    public void Still_panels_are_drawn_into_a_picture_once_then_laid_over_until_they_change()
    {
        using var e = TestEngine.Create();
        var canvas = TestEngine.Canvas(e);
        Panel(e, canvas, "Map");
        var clock = Panel(e, canvas, "Clock", boxes: 2); // changes every frame
        var dialog = Panel(e, canvas, "Dialog");
        var renderer = new UIRenderer();
        var frame = 0;
        string Next() => Frame(e, renderer, clock, ++frame, slots: 3);

        var frames = new[]
        {
            Next(), // nothing seen before: all drawn
            Next(), // Map and Dialog as last frame, once: still drawn (one still frame between two changes is not worth a picture)
            Next(), // still a second time: each drawn into a picture and laid over, the clock between them
            Next(), // only the pictures
            ((Func<string>)(() => { dialog.ChildList[3].GetComponent<Image>()!.Color = Rgba.Black; return Next(); }))(),
            Next(),
            Next(), // the dialog still twice again: into a picture once more
        };
        Assert.Equal(new[]
        {
            "Map Clock Dialog",
            "Map Clock Dialog",
            "into 0 (Map) layer 0 Clock into 1 (Dialog) layer 1",
            "layer 0 Clock layer 1",
            "layer 0 Clock Dialog",
            "layer 0 Clock Dialog",
            "layer 0 Clock into 2 (Dialog) layer 2",
        }, frames);
        Assert.Equal(3, renderer.LayersRendered);
    }

    [Fact]
    public void A_big_panel_that_changes_keeps_its_still_parts_as_pictures_and_a_moved_clip_makes_them_anew()
    {
        using var e = TestEngine.Create();
        var canvas = TestEngine.Canvas(e);
        var study = new SceneObject(e, "Study", canvas) { Size = new Vector2(1000, 600) };
        study.AddComponent<Image>().Color = Rgba.White;
        var clip = study.AddComponent<ClipRect>();
        Panel(e, study, "Grid", boxes: 40);
        var brush = Panel(e, study, "Brush", boxes: 20); // a stroke being painted: changes every frame
        Panel(e, study, "Buttons", boxes: 30);
        var renderer = new UIRenderer();
        var frame = 0;
        string Next() => Frame(e, renderer, brush, ++frame, slots: 4);

        Next();
        Next();
        Next();
        Assert.Equal("Study layer 0 Brush layer 1", Next());
        study.Size = new Vector2(900, 600); // the clip narrows, and the panel's own box with it
        Assert.Equal("Study into 2 (Grid) layer 2 Brush into 3 (Buttons) layer 3", Next());
        Assert.Equal("Study layer 2 Brush layer 3", Next());
    }

    [Theory]
    [InlineData("small")]        // too few calls to be worth a full-view picture
    [InlineData("drawn into")]   // a texture drawn into each frame (a camera's view) changes its panel
    [InlineData("no slots")]     // a painter that keeps no pictures
    public void Panels_that_a_picture_would_not_serve_are_drawn_as_they_are(string why)
    {
        using var e = TestEngine.Create();
        var canvas = TestEngine.Canvas(e);
        var panel = Panel(e, canvas, "Panel", boxes: why == "small" ? 3 : 30);
        var view = new RenderTexture(64, 64);
        if (why == "drawn into") panel.AddComponent<RawImage>().Texture = view;
        var renderer = new UIRenderer();
        for (var i = 0; i < 4; i++)
        {
            view.MarkDrawn();
            var p = new RecordingPainter { LayerSlots = why == "no slots" ? 0 : 3 };
            renderer.Draw(e, p, View);
            Assert.Equal("Panel", Shown(p));
        }
        Assert.Equal(0, renderer.LayersRendered);
    }
}

/// <summary>A screen camera's still meshes kept as a picture (colour and depth) while the view and they stay as they were.</summary>
public class StillWorldTests
{
    private static readonly PixelRect View = new(0, 0, 1280, 720);

    private static MeshRenderer Thing(Engine e, string name, Vector3 at)
    {
        var r = new SceneObject(e, name) { LocalPosition = at }.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(Rgba.White);
        r.Material = new Material("Lit");
        return r;
    }

    private static string Frame(Engine e, FrameRenderer frame, bool keeps = true)
    {
        var p = new RecordingPainter { KeepsStillPictures = keeps };
        frame.Draw(e, p, p, View);
        var calls = p.Calls.TakeWhile(c => c.Kind != "BeginFrame").Where(c => c.Kind is "Mesh" or "StillMesh" or "DrawStill" or "DrawStill+Sky");
        return string.Join(" ", calls.Select(c => c.Kind.StartsWith("DrawStill", StringComparison.Ordinal) ? "picture" : c.Kind == "StillMesh" ? $"[{c.Element}]" : c.Element));
    }

    [Fact]
    public void Still_meshes_go_into_a_picture_once_and_what_moves_is_drawn_over_it_each_frame()
    {
        using var e = TestEngine.Create();
        World3D.For(e).Skybox = new Material("Sky");
        var cam = new SceneObject(e, "Main") { LocalPosition = new Vector3(0, 0, 10) }.AddComponent<Camera>();
        Thing(e, "IslandA", new Vector3(-2, 0, 0));
        Thing(e, "IslandB", new Vector3(2, 0, -3));
        var bird = Thing(e, "Bird", new Vector3(0, 0, 2));
        var frame = new FrameRenderer();
        var y = 0f;
        string Next()
        {
            bird.Owner.LocalPosition = new Vector3(0, y += 0.1f, 2); // the bird bobs every frame
            return Frame(e, frame);
        }

        Assert.Equal("Bird IslandA IslandB", Next()); // nothing seen before
        Assert.Equal("[IslandA] [IslandB] picture Bird", Next());
        Assert.Equal("picture Bird", Next());
        cam.Owner.LocalPosition = new Vector3(1, 0, 10); // the view moves: everything drawn as it is
        Assert.Equal("Bird IslandA IslandB", Next());
        Assert.Equal("[IslandA] [IslandB] picture Bird", Next());
        ((MeshRenderer)e.Find("IslandB")!.GetComponent<MeshRenderer>()!).Material!.SetColor("_Color", Rgba.FromBytes(200, 0, 0)); // a flash
        Assert.Equal("Bird IslandA IslandB", Next()); // one still mesh is too few for a picture
        Assert.Equal("[IslandA] [IslandB] picture Bird", Next());
        Assert.Equal(3, frame.World.StillPicturesDrawn);
        Assert.Equal("Bird IslandA IslandB", Frame(e, frame, keeps: false)); // a painter without pictures
    }

    [Fact]
    public void Under_a_still_picture_the_sky_keeps_its_redraw_times_and_is_laid_with_the_picture()
    {
        using var e = TestEngine.Create();
        World3D.For(e).Skybox = new Material("Sky");
        var cam = new SceneObject(e, "Main") { LocalPosition = new Vector3(0, 0, 10) }.AddComponent<Camera>();
        cam.Clear = CameraClear.Sky;
        Thing(e, "IslandA", new Vector3(-2, 0, 0));
        Thing(e, "IslandB", new Vector3(2, 0, -3));
        var frame = new FrameRenderer();
        var p = new RecordingPainter { KeepsStillPictures = true };
        string Next()
        {
            p.Clear();
            frame.Draw(e, p, p, View);
            var calls = p.Calls.Where(c => c.Kind.StartsWith("Sky", StringComparison.Ordinal) || c.Kind.StartsWith("DrawStill", StringComparison.Ordinal) || c.Kind == "Mesh");
            return string.Join(" ", calls.Select(c => c.Kind == "Mesh" ? c.Element : c.Kind));
        }

        Assert.Equal("Sky+Redraw IslandA IslandB", Next()); // no picture yet: the sky is painted, the meshes drawn over it
        Assert.Equal("SkyPicture DrawStill+Sky", Next());
        e.Frame(0.21f);
        Assert.Equal("SkyPicture+Redraw DrawStill+Sky", Next()); // the sky's own time is up
        Assert.Equal("SkyPicture DrawStill+Sky", Next());
        cam.Clear = CameraClear.SolidColor;
        Assert.Equal("DrawStill", Next()); // no sky behind the picture
        cam.Clear = CameraClear.Sky;
        cam.Owner.LocalPosition = new Vector3(1, 0, 10);
        Assert.Equal("Sky IslandA IslandB", Next()); // the view moved: no picture, the sky painted under the meshes again
    }
}
