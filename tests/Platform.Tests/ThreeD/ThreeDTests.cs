/*
 * Checks the 3D camera, the animator's state machine, mesh building and the highlight blend with
 * no real display. CameraTests and AnimatorTests hold a headless engine in a field; the test
 * framework makes a new class instance per test, so no engine is shared and Dispose ends it
 * afterwards. Their helpers attach a component to a new object in that engine, and the test reads
 * its state at once or after stepping frames. MeshTests needs no engine and works on plain vertex
 * data.
 */
using System.Numerics;
using Literacy.Platform;

namespace Literacy.Platform.Tests;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// This size fixes the numbers expected below: the screen centre is 640, 360.
    /// </summary>
    private readonly Engine _engine = new(new EngineOptions { Backend = new HeadlessBackend(1280, 720) });

    public void Dispose() => _engine.Dispose();

    private Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        var o = new SceneObject(_engine, "cam") { LocalPosition = position, LocalEulerAngles = euler };
        var c = o.AddComponent<Camera>();
        c.FieldOfView = fov;
        return c;
    }

    [Fact]
    public void World_to_screen_has_its_origin_bottom_left_and_gives_the_distance_in_front()
    {
        var cam = MakeCamera(new Vector3(0, 0, 10), Vector3.Zero, 90f);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(640f, centre.X, 3);
        Assert.Equal(360f, centre.Y, 3);
        Assert.Equal(10f, centre.Z, 4);
        // 90° vertical field: at distance 10 the top edge is 10 units up
        var top = cam.WorldToScreenPoint(new Vector3(0, 10, 0));
        Assert.Equal(720f, top.Y, 2);
        var right = cam.WorldToScreenPoint(new Vector3(5, 0, 0));
        Assert.True(right.X > 640f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, 20)).Z < 0); // behind the camera
    }

    [Fact]
    public void Projection_follows_the_camera_pose_and_its_target_size()
    {
        // A yaw of 90 turns the view from −z to −x, so a point at x = −7 lies 3 + 7 = 10 units
        // straight ahead.
        var cam = MakeCamera(new Vector3(3, 2, 0), new Vector3(0, 90, 0)); // turned to look down −x
        var p = cam.WorldToScreenPoint(new Vector3(-7, 2, 0));
        Assert.Equal(640f, p.X, 2);
        Assert.Equal(10f, p.Z, 3);
        // With a target set, the same point maps to the centre of 200 by 100, so screen
        // coordinates count in the target's pixels and no longer in the window's.
        cam.TargetTexture = new RenderTexture(200, 100);
        p = cam.WorldToScreenPoint(new Vector3(-7, 2, 0));
        Assert.Equal(100f, p.X, 2);
        Assert.Equal(50f, p.Y, 2);
    }

    [Fact]
    public void A_ray_through_a_screen_point_comes_back_to_that_point()
    {
        var cam = MakeCamera(new Vector3(1, 4, 12), new Vector3(-12, 8, 0), 40f);
        var screen = new Vector2(900, 200);
        var (origin, dir) = cam.ScreenPointToRay(screen);
        // Any positive distance along the ray projects to the same screen point, so 15 is a free
        // choice and dir's length does not matter.
        var back = cam.WorldToScreenPoint(origin + dir * 15f);
        Assert.Equal(screen.X, back.X, 1);
        Assert.Equal(screen.Y, back.Y, 1);
    }

    [Fact]
    public void Culling_keeps_what_is_in_view_and_drops_what_is_beside_or_behind()
    {
        // With a 45° vertical field, the view at distance 10 reaches 10 · tan 22.5° ≈ 4.1 up and,
        // at 16:9, about 7.4 sideways. The sphere at x = 11 has its centre outside, but its radius
        // of 4 reaches in to x = 7, so it must be kept. The one at z = 30 is 20 units behind the
        // camera.
        var cam = MakeCamera(new Vector3(0, 0, 10), Vector3.Zero, 45f);
        Assert.True(cam.MayBeVisible(new BoundingSphere(Vector3.Zero, 1)));
        Assert.False(cam.MayBeVisible(new BoundingSphere(new Vector3(60, 0, 0), 1)));
        Assert.False(cam.MayBeVisible(new BoundingSphere(new Vector3(0, 0, 30), 1)));
        Assert.True(cam.MayBeVisible(new BoundingSphere(new Vector3(11, 0, 0), 4))); // just off the edge but large
    }

    [Fact]
    public void Enabled_cameras_draw_in_depth_order()
    {
        var a = MakeCamera(Vector3.Zero, Vector3.Zero);
        var b = MakeCamera(Vector3.Zero, Vector3.Zero);
        // The order of creation is a, b, and the depths reverse it, so the expected result can't
        // come from creation order.
        a.Depth = 2;
        b.Depth = -1;
        _engine.Frame(0.016f);
        Assert.Equal([b, a], World3D.For(_engine).CamerasInDrawOrder());
        // Disabling takes effect on the next query, with no frame in between.
        b.Enabled = false;
        Assert.Equal([a], World3D.For(_engine).CamerasInDrawOrder());
    }
}

public sealed class AnimatorTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { Backend = new HeadlessBackend(640, 360) });

    public void Dispose() => _engine.Dispose();

    private Animator Make(AnimatorController controller)
    {
        var a = new SceneObject(_engine, "a").AddComponent<Animator>();
        a.Controller = controller;
        return a;
    }

    /// <summary>
    /// Rest is added first and is the state a new animator starts in. The transition with a null
    /// source names no starting state; the trigger test takes it from Rest. Poked is the one state
    /// that doesn't loop, and it leaves by exit time instead of by a condition.
    /// </summary>
    private static AnimatorController Flyer() => new AnimatorController()
        .Bool("Fly").Int("Mood").Trigger("Poke")
        .State("Rest", 2f).State("Fly", 0.5f).State("Poked", 0.4f, loop: false).State("Happy", 1f)
        .Transition(null, "Poked", duration: 0f, conditions: new AnimatorCondition("Poke", ConditionMode.If))
        .Transition("Poked", "Rest", exitTime: 1f, duration: 0f)
        .Transition("Rest", "Fly", conditions: new AnimatorCondition("Fly", ConditionMode.If))
        .Transition("Fly", "Rest", conditions: new AnimatorCondition("Fly", ConditionMode.IfNot))
        .Transition("Rest", "Happy", conditions: new AnimatorCondition("Mood", ConditionMode.Greater, 2));

    [Fact]
    public void Bools_and_ints_move_between_states_and_time_is_normalised()
    {
        var a = Make(Flyer());
        Assert.Equal("Rest", a.CurrentState);
        // One second of a two-second state gives a normalised time of 0.5.
        _engine.Advance(1f, 0.05f);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo().NormalizedTime, 2);
        // Setting a parameter evaluates the transitions straight away, so CurrentState is already
        // the new state before another frame runs.
        a.SetBool("Fly", true);
        Assert.Equal("Fly", a.CurrentState);
        // Time restarts on entering Fly: 0.75 s of a 0.5 s state is 1.5 rounds.
        _engine.Advance(0.75f, 0.05f);
        Assert.Equal(1.5f, a.GetCurrentAnimatorStateInfo().NormalizedTime, 2); // looping states keep counting
        a.SetBool("Fly", false);
        // Greater is strict: a Mood of 2 stays in Rest, and 3 moves on to Happy.
        a.SetInteger("Mood", 2);
        Assert.Equal("Rest", a.CurrentState);
        a.SetInteger("Mood", 3);
        Assert.Equal("Happy", a.CurrentState);
    }

    [Fact]
    public void A_trigger_is_used_once_and_a_one_shot_state_returns_by_exit_time()
    {
        var a = Make(Flyer());
        a.SetTrigger("Poke");
        Assert.Equal("Poked", a.CurrentState);
        // Taking the transition clears the trigger, otherwise Poked could be entered again from
        // the same poke.
        Assert.False(a.GetTrigger("Poke"));
        // 0.3 s of a 0.4 s state is 0.75, short of the exit time of 1; another 0.15 s brings it to
        // 1.125 and lets it leave.
        _engine.Advance(0.3f, 0.05f);
        Assert.Equal("Poked", a.CurrentState);
        _engine.Advance(0.15f, 0.05f);
        Assert.Equal("Rest", a.CurrentState);
    }

    [Fact]
    public void An_unknown_or_mistyped_parameter_is_logged_and_ignored()
    {
        Literacy.Testing.ExpectedErrors.Allow("Animator");
        // The log is static, so entries left by earlier code would spoil the count of two below.
        Log.ClearEntries();
        var a = Make(Flyer());
        // Swim was never declared and Fly is a bool, not an int. Each call logs one error without
        // throwing, and Fly stays false, so the state is still Rest.
        a.SetBool("Swim", true);
        a.SetInteger("Fly", 1);
        Assert.Equal("Rest", a.CurrentState);
        Assert.Equal(2, Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("Animator")));
    }
}

public sealed class MeshTests
{
    /// <summary>
    /// The cross product of two edges points to the side from which the corners run
    /// counter-clockwise. It isn't normalised: its length is twice the triangle's area, so a
    /// degenerate triangle gives nearly zero.
    /// </summary>
    private static Vector3 FaceNormal(Mesh m, int tri)
    {
        var i = tri * 3;
        var p0 = m.Positions[m.Indices[i]];
        return Vector3.Cross(m.Positions[m.Indices[i + 1]] - p0, m.Positions[m.Indices[i + 2]] - p0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shapes_face_outwards_even_when_placed_mirrored(bool mirrored)
    {
        // A scale of −1 on one axis reverses the winding of each triangle, so Add has to swap the
        // index order back or the normals would point inwards.
        var placement = mirrored ? Matrix4x4.CreateScale(-1, 1, 1) : Matrix4x4.Identity;
        foreach (var shape in new[] { MeshBuilder.Sphere(Rgba.White), MeshBuilder.Box(Rgba.White), MeshBuilder.Frustum(Rgba.White, 1, 0.5f) })
        {
            // The shift by 2 moves the shape off the origin, so outwards has to be judged from the
            // centre of its bounds.
            var m = new MeshBuilder().Add(shape, placement * Matrix4x4.CreateTranslation(2, 0, 0)).Build();
            var centre = m.Bounds.Center;
            for (var t = 0; t < m.TriangleCount; t++)
            {
                var n = FaceNormal(m, t);
                if (n.LengthSquared() < 1e-10f) continue; // the sphere's poles have degenerate slivers
                var p = m.Positions[m.Indices[t * 3]];
                // This test holds because the three shapes are convex: each outward normal then
                // points away from the centre. A hollow or concave shape could fail it and still
                // be correct.
                Assert.True(Vector3.Dot(n, p - centre) > 0, $"triangle {t} faces inwards");
            }
        }
    }

    [Fact]
    public void Bad_meshes_are_refused()
    {
        // The first mesh has one vertex but an index of 1, which is past the end. The second has
        // an empty second list beside vertex lists of one entry.
        Assert.Throws<ArgumentException>(() => new Mesh([Vector3.Zero], [Vector3.UnitY], [Rgba.White], [Vector2.Zero], [0, 0, 1]));
        Assert.Throws<ArgumentException>(() => new Mesh([Vector3.Zero], [], [Rgba.White], [Vector2.Zero], []));
    }

    [Fact]
    public void Highlight_flash_swings_smoothly_between_its_colours()
    {
        // With 0.5 as the second argument a full swing takes 2 seconds: 0 at the start, 1 after
        // one second, 0 again after two, and half way at 0.5.
        Assert.Equal(0f, HighlightFlash.BlendAt(0f, 0.5f), 4);
        Assert.Equal(1f, HighlightFlash.BlendAt(1f, 0.5f), 4);
        Assert.Equal(0f, HighlightFlash.BlendAt(2f, 0.5f), 4);
        Assert.Equal(0.5f, HighlightFlash.BlendAt(0.5f, 0.5f), 4);
    }
}
