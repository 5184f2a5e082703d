/*
 * Compares a running app after each resize with reference positions measured in apps started at
 * that size, for the map bubbles and the writing surface. The map drag and the balloon labels are
 * checked against computed values and camera anchors instead. Resize changes the headless
 * backend's size and runs one frame, so a screen has to follow within that frame before positions
 * are read. Geometry alone is not enough for the last two tests, which also tap a label and trace
 * strokes at the new size.
 */
using System.Numerics;
using Literacy.Platform;
using Literacy.Tests.Writing;
using static Literacy.Tests.HomeFixture;

namespace Literacy.Tests;

/// <summary>
/// A window resized while the app runs: every screen that maps between screen and layout must
/// line up as on a fresh start at the new size. Sizes are game viewports (a 1024 × 768 window
/// shows a 1024 × 576 one); 1024 × 768 itself is also tried as a viewport of another shape.
/// </summary>
public sealed class ScreenResizeTests
{
    /// <summary>
    /// The resized apps start at 1280 × 720, so the first entry is a real change and the last one
    /// returns to the starting size. That catches errors that build up over several resizes.
    /// </summary>
    private static readonly (int W, int H)[] Sizes = [(1600, 900), (1024, 576), (1024, 768), (1280, 720)];

    /// <summary>
    /// Width and height are both set before the frame runs, so no frame sees a half-changed size.
    /// </summary>
    private static void Resize(TestApp app, int w, int h)
    {
        var backend = (HeadlessBackend)app.Engine.Backend;
        backend.ScreenWidth = w;
        backend.ScreenHeight = h;
        app.Engine.Frame(1f / 60f);
    }

    /// <summary>
    /// Vector3 is a value type, so the array is a snapshot that later resizes cannot change. Every
    /// node must already have its levelUI.
    /// </summary>
    private static Vector3[] NodeUIPositions() => TheHome.itemLevelList.Select(n => n.levelUI!.LocalPosition).ToArray();

    [Fact]
    public void Map_bubbles_after_resizes_stand_where_a_fresh_start_puts_them_over_their_islands()
    {
        var fresh = new Dictionary<(int, int), Vector3[]>();
        foreach (var (w, h) in Sizes)
        {
            // Disposed at the end of each pass, before the next app starts, because TheHome is
            // reached without naming an app.
            using var at = Start(width: w, height: h);
            fresh[(w, h)] = NodeUIPositions();
        }

        using var app = Start(width: 1280, height: 720);
        foreach (var (w, h) in Sizes)
        {
            Resize(app, w, h);
            var now = NodeUIPositions();
            for (var i = 0; i < now.Length; i++)
            {
                Assert.True(Vector3.Distance(fresh[(w, h)][i], now[i]) < 0.01f, $"{w}x{h}: lesson {i + 1}'s bubbles at {now[i]}, a fresh start puts them at {fresh[(w, h)][i]}");
            }
            // Whole-number test for 16:9: 1600 × 9 = 900 × 16 = 14400 passes, while 1024 × 9 =
            // 9216 against 768 × 16 = 12288 is skipped.
            if (w * 9 != h * 16) continue; // another shape is stretched by the layout mapping
            // and on screen each node's UI is exactly over its anchor above the island
            var camera = LiteracyManager.Instance!.homeCamera!;
            foreach (var node in TheHome.itemLevelList.Take(4))
            {
                // The selected lesson's UI hangs on a different anchor, levelUIDownPos, so the
                // expected point depends on the node.
                var current = LiteracyManager.Instance.curSelectLevel == node.levelData.id;
                var anchor = camera.WorldToScreenPoint((current ? node.levelUIDownPos : node.levelUIPos).WorldPosition);
                var ui = app.Canvas.LayoutToScreen(new Vector2(node.levelUI!.LocalPosition.X, node.levelUI.LocalPosition.Y));
                Assert.True(Vector2.Distance(new Vector2(anchor.X, anchor.Y), ui) < 1f, $"{w}x{h}: {node.Owner.Name}'s UI at {ui}, its anchor at {anchor}");
            }
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1600, 900)]
    [InlineData(1024, 576)]
    public void A_drag_across_the_same_share_of_the_window_pans_the_map_alike_at_any_size(int w, int h)
    {
        // Starts at another size than the one tested, so the drag scale has to follow the resize.
        // For 1280 the drag is 160 pixels, which times 1920 / 1280 is 240.
        using var app = Start(width: 1920, height: 1080);
        Resize(app, w, h);
        var cam = HomeCamera;
        cam.WorldPosition = cam.WorldPosition with { X = 20f };
        // Looks down a line at 30% of the width, from 15% to 93% of the height in steps of 2%, for
        // the first point free of UI, so that the press reaches the map. First throws if there is
        // none.
        var p = Enumerable.Range(0, 40).Select(i => new Vector2(w * 0.3f, h * (0.15f + i * 0.02f))).First(q => !app.Engine.UI.IsPointOverUI(q));
        // The press gets a frame of its own, so that the next frame sees a movement from a known
        // start. Dragging right moves the camera left, from 20 to 17.6.
        app.Engine.Input.SetPointer(p, true);
        app.Engine.Frame(1f / 60f);
        app.Engine.Input.SetPointer(p + new Vector2(w / 8f, 0), true);
        app.Engine.Frame(1f / 60f);
        // an eighth of the window is 240 pixels of a 1920-wide screen: 2.4 units
        Assert.Equal(17.6f, cam.WorldPosition.X, 3);
    }

    [Fact]
    public void Balloon_labels_ride_on_their_balloons_after_resizes_and_still_take_taps()
    {
        using var game = new BalloonGame(width: 1280, height: 720);
        // Gives balloons time to be in flight before the first measurement.
        game.Engine.Advance(2f);
        foreach (var (w, h) in Sizes.Where(s => s.W * 9 == s.H * 16))
        {
            Resize(game.App, w, h);
            game.Engine.Advance(0.1f);
            var flying = game.Balloons.Where(b => b.isFly && b.mItemGameStudy != null).ToList();
            // Without this, an empty list would let the loop below pass with nothing checked.
            Assert.NotEmpty(flying);
            foreach (var b in flying)
            {
                var anchor = b.gGameCamera!.WorldToScreenPoint(b.pos1.WorldPosition);
                // Transforming the zero vector gives the label's origin in canvas layout
                // coordinates, whatever parents lie between the label and the canvas.
                var origin = Vector3.Transform(Vector3.Zero, game.App.Canvas.RelativeMatrix(b.mItemGameStudy!.Owner));
                var label = game.App.Canvas.LayoutToScreen(new Vector2(origin.X, origin.Y));
                Assert.True(Vector2.Distance(new Vector2(anchor.X, anchor.Y), label) < 1.5f, $"{w}x{h}: a label at {label}, its balloon at {anchor}");
            }
            // Read before the tap, since the star may be counted at any time in the two seconds
            // after it.
            var stars = game.Panel.curAddStar;
            game.Tap(game.NextTappable());
            Assert.True(game.Engine.AdvanceUntil(() => game.Panel.curAddStar > stars, 2f), $"{w}x{h}: a tapped label counted no star");
        }
    }

    [Fact]
    public void The_writing_surface_after_resizes_lines_up_as_on_a_fresh_start_and_takes_a_traced_stroke()
    {
        var fresh = new Dictionary<(int, int), Vector2[]>();
        foreach (var (w, h) in Sizes)
        {
            using var at = new WritingRig(width: w, height: h);
            at.WaitRevealed();
            // The start mark is appended after the stroke's points. The later measurement uses the
            // same order, so equal indexes mean the same mark.
            fresh[(w, h)] = at.Reader.medianWriteObj.Select(at.ScreenOf).Append(at.ScreenOf(at.Reader.imageStart)).ToArray();
        }

        using var rig = new WritingRig(width: 1280, height: 720);
        rig.WaitRevealed();
        foreach (var (w, h) in Sizes)
        {
            Resize(rig.App, w, h);
            var now = rig.Reader.medianWriteObj.Select(rig.ScreenOf).Append(rig.ScreenOf(rig.Reader.imageStart)).ToArray();
            for (var i = 0; i < now.Length; i++)
                Assert.True(Vector2.Distance(fresh[(w, h)][i], now[i]) < 0.01f, $"{w}x{h}: point {i} at {now[i]}, a fresh start at {fresh[(w, h)][i]}");
        }
        // the finger finds the marks where they are drawn: at each size a traced stroke runs to its end
        var stroke = 0;
        // A second round of resizes on the same rig. Each size uses up one stroke, so the
        // character needs at least four.
        foreach (var (w, h) in Sizes)
        {
            Resize(rig.App, w, h);
            rig.TraceStroke();
            // The index counts from zero, so the last point is PointCount - 1. The stroke itself
            // is counted a little later, hence the wait below.
            Assert.Equal(rig.PointCount - 1, rig.Reader.autoReadAnimationIndex);
            Assert.True(rig.App.Engine.AdvanceUntil(() => rig.Reader.m_curStrokeIndex == stroke + 1, 2f), $"{w}x{h}: the traced stroke did not count");
            stroke++;
        }
        Assert.Empty(rig.App.Errors);
    }
}
