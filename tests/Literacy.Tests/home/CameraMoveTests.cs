/*
 * Drives a running app with simulated pointer frames and mode changes, then checks how the home
 * camera, the skybox and the stage camera respond. Each test builds its own app, and the fixture
 * helpers then reach the scene through the static LiteracyManager.Instance, so an app has to be
 * loaded before the camera is placed or read. Positions are compared only after enough simulated
 * time has passed for a glide to end, because a release can keep the camera moving after the
 * pointer is up.
 */
using System.Numerics;
using Literacy.Platform;
using static Literacy.Tests.HomeFixture;

namespace Literacy.Tests;

public sealed class CameraMoveTests
{
    private static float Rotation(TestApp app) => World3D.For(app.Engine).Skybox!.GetFloat("_Rotation");

    /// <summary>A screen point over the sky, with no UI under it.</summary>
    private static Vector2 FreeSpot(TestApp app)
    {
        // Scans row by row from (200, 300) in 40 px steps and returns the first hit, so the drag's
        // starting point depends on the UI layout. The limits stay inside the fixture's default
        // 1920 by 1080 window.
        for (var y = 300; y < 900; y += 40)
            for (var x = 200; x < 1700; x += 40)
                if (!app.Engine.UI.IsPointOverUI(new Vector2(x, y))) return new Vector2(x, y);
        throw new InvalidOperationException("no free spot on the map");
    }

    private static void PutCameraAt(float x)
    {
        var cam = HomeCamera;
        cam.WorldPosition = cam.WorldPosition with { X = x };
    }

    [Fact]
    public void A_50_pixel_drag_moves_half_a_unit_left_and_turns_the_sky_back()
    {
        using var app = Start();
        PutCameraAt(20f);
        var p = FreeSpot(app);
        var sky0 = Rotation(app);
        // The first frame only registers the press; the second supplies the 50 px difference that
        // the camera follows.
        app.Engine.Input.SetPointer(p, true);
        app.Engine.Frame(1f / 60f);
        app.Engine.Input.SetPointer(p + new Vector2(50, 0), true);
        app.Engine.Frame(1f / 60f);
        // At 0.01 units per pixel, 50 px is 0.5 units, so 20 becomes 19.5. The sky turns by 0.055
        // for the same drag, or 0.11 per unit of camera travel.
        Assert.Equal(19.5f, HomeCamera.WorldPosition.X, 4);
        Assert.Equal(sky0 - 0.055f, Rotation(app), 4);
    }

    [Fact]
    public void Release_glides_half_the_last_movement_and_turns_the_sky_each_frame()
    {
        using var app = Start();
        PutCameraAt(30f);
        var p = FreeSpot(app);
        app.Engine.Input.SetPointer(p, true);
        app.Engine.Frame(1f / 60f);
        app.Engine.Input.SetPointer(p, false);
        app.Engine.Frame(1f / 60f); // a still release: no glide distance
        app.Advance(0.6f);
        Assert.Equal(30f, HomeCamera.WorldPosition.X, 4);

        app.Engine.Input.SetPointer(p, true);
        app.Engine.Frame(1f / 60f);
        app.Engine.Input.SetPointer(p + new Vector2(20, 0), false); // released after a last 20 px
        app.Engine.Frame(1f / 60f);
        var move = LiteracyManager.Instance!.cameraMoveCs!;
        Assert.True(move.isAutoMove);
        // The distance is kept in pixels; it is the movement seen in the release frame, not the
        // length of a whole drag.
        Assert.Equal(20f, move.mDistanceNum);
        var before = Rotation(app);
        app.Engine.Frame(1f / 60f);
        // The earlier reading was taken after the release frame, so this difference covers exactly
        // one frame of the glide: about 2.2 per second divided by 60.
        Assert.Equal(-0.0367f, Rotation(app) - before, 3);
        app.Advance(0.6f);
        // The glide is half the pixel count in world units: 30 - 20 * 0.5 = 20. As a plain drag,
        // the same 20 px would be worth only 0.2 units.
        Assert.Equal(20f, HomeCamera.WorldPosition.X, 3);
        Assert.False(move.isAutoMove);
        var settled = Rotation(app);
        app.Advance(0.2f);
        Assert.Equal(settled, Rotation(app));
    }

    [Theory]
    [InlineData(600f)]   // a long drag to the right ends at the start marker
    [InlineData(-9000f)] // and one to the left at the end marker
    public void Drags_stop_exactly_at_the_markers(float pixels)
    {
        using var app = Start();
        var move = LiteracyManager.Instance!.cameraMoveCs!;
        var p = FreeSpot(app);
        // 600 px gives 15 steps and -9000 px gives 225. The range below adds one more point for
        // the press position itself.
        var steps = (int)MathF.Abs(pixels / 40f);
        // the pointer may run past the window's edge; the drag goes on
        app.Drag(Enumerable.Range(0, steps + 1).Select(i => p + new Vector2(MathF.Sign(pixels) * 40f * i, 0)).ToArray());
        app.Advance(1f);
        var bound = pixels > 0 ? move.startPos.WorldPosition.X : move.endPos.WorldPosition.X;
        Assert.Equal(bound, HomeCamera.WorldPosition.X, 4);
        // Ties the markers to the map: the start marker shares its X with lesson 1 and the end
        // marker with the last lesson, so a change in node spacing or lesson count must move the
        // end marker too.
        Assert.Equal(Node(pixels > 0 ? 1 : Lessons.Length).Owner.WorldPosition.X, bound, 4);
    }

    [Fact]
    public void Nothing_moves_outside_home_mode_or_over_the_ui()
    {
        using var app = Start();
        PutCameraAt(20f);
        var manager = LiteracyManager.Instance!;
        manager.setUIModel(UIModel.StudyNode);
        var p = FreeSpot(app);
        app.Drag(p, p + new Vector2(80, 0), p + new Vector2(160, 0));
        app.Advance(0.6f);
        Assert.Equal(20f, HomeCamera.WorldPosition.X, 4);

        manager.setUIModel(UIModel.HomeNode);
        // Back in home mode dragging works again, so only the press on a button can be what holds
        // the camera still here.
        var button = app.Canvas.ScreenPointOf(TheHome.btnSetting.Owner);
        app.Drag(button, button + new Vector2(30, 0), button + new Vector2(60, 0));
        app.Advance(0.6f);
        Assert.Equal(20f, HomeCamera.WorldPosition.X, 4);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(4, true)]
    public void At_start_the_camera_glides_to_the_current_lesson_only_beyond_lesson_2(int studyMax, bool glides)
    {
        var folder = WriteLessons();
        // Built by hand because Start would load the app and run past the glide, while this test
        // needs the camera's X from before loading. Progress of 1 makes lesson 2 current, the last
        // case without a glide; 4 makes lesson 5 current.
        var app = new TestApp(s => { if (studyMax > 0) s.SetInt("StudyLevelKey", studyMax); }, resourceRoot: folder.Root);
        app.Own(folder);
        using (app)
        {
            var placed = app.Engine.Find("Main Camera")!.WorldPosition.X;
            app.WaitLoaded();
            // The camera must still be at its placed X 0.45 s after loading and have arrived by
            // 1.05 s, which brackets the delay and the glide.
            app.Advance(0.45f);
            Assert.Equal(placed, HomeCamera.WorldPosition.X, 4);
            app.Advance(0.6f);
            var expected = glides ? Node(studyMax + 1).Owner.WorldPosition.X : placed;
            Assert.Equal(expected, HomeCamera.WorldPosition.X, 3);
        }
    }

    [Fact]
    public void Stage_camera_takes_its_start_pose_and_the_animals_rest()
    {
        using var app = Start();
        var stage = LiteracyManager.Instance!.moduleManager!;
        var moduleCamera = stage.moduleCameras[0];
        app.Advance(0.25f);
        var cam = moduleCamera.cameraModule.Owner;
        Assert.True(Vector3.Distance(moduleCamera.startPos.WorldPosition, cam.WorldPosition) < 1e-3f);
        var forward = cam.Forward;
        Assert.Equal(-MathF.Sin(MathF.PI / 4), forward.Y, 3); // 45° down
        Assert.True(forward.Z < 0); // along the marker's heading (yaw 0 looks down −z)
        Assert.NotNull(stage.StageTexture);
        stage.showStudyModule("Meadow");
        stage.showStudyModule("Forest");
        stage.closeStudyModule();
        // Compared exactly, unlike the tolerance above: closing has to put the camera back on the
        // marker even after two modules were shown in a row.
        Assert.Equal(moduleCamera.startPos.WorldPosition, cam.WorldPosition);
        var animals = stage.Owner.GetComponentsInChildren<DinosaurModel>();
        Assert.Contains(animals, a => a.isFly && !a.animator.GetBool("OnGround"));
        Assert.Contains(animals, a => !a.isFly && a.animator.GetInteger("Idle") == 0);
    }

    [Theory]
    [InlineData(UIModel.HomeNode, false)]
    [InlineData(UIModel.StudyNode, true)]
    [InlineData(UIModel.GameNode, false)]
    public void Stage_camera_draws_only_while_the_study_panel_can_show_it(UIModel mode, bool draws)
    {
        using var app = Start();
        var manager = LiteracyManager.Instance!;
        var cam = manager.moduleManager!.moduleCameras[0].cameraModule;
        // Starting from the study mode proves the camera was on, so the false rows test a real
        // switch-off and the StudyNode row tests that setting the same mode again keeps it on.
        manager.setUIModel(UIModel.StudyNode);
        app.Advance(0.05f);
        Assert.True(cam.Enabled);
        manager.setUIModel(mode);
        // the same frame's draw already follows the mode
        app.Advance(1 / 60f);
        Assert.Equal(draws, cam.Enabled);
    }
}
