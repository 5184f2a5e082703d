/*
 * Drives the write step and its painting surface in simulated time. WritingRig opens the writing
 * panel, gives it a character and turns finger actions into pointer input followed by an engine
 * frame; TracingTests uses it to check progress, timers, marks and notifications. A stroke goes
 * through WaitRevealed, a press, MoveTo over the marks and Release, and then needs about 0.3 s of
 * simulated time before it is counted. BrushCanvasTests does without the panel and puts Draw and
 * DrawDriver on a bare 1024 by 1024 object to check coordinates, textures and brush passes.
 */
using System.Numerics;
using Framework.CharacterWriter;
using Literacy.Platform;

namespace Literacy.Tests.Writing;

/// <summary>The write step on the headless app: a writing panel, a character, a finger in simulated time.</summary>
internal sealed class WritingRig : IDisposable
{
    public TestApp App { get; }
    public WriteWord Step { get; }
    public ReadSVGPrefab Reader => Step.readSVGPrefab;
    /// <summary>
    /// Counts notifications instead of noting a flag, so a test can tell one finish from a repeated
    /// one.
    /// </summary>
    public int WriteWordFinishCount;
    public int StudyStepFinishCount;
    public double? StudyStepFinishAt;

    /// <summary>
    /// The handlers are added before initData, so a notification posted while the character is
    /// being set up is counted too. A given character wins over the word, which is looked up just
    /// when the character is null.
    /// </summary>
    public WritingRig(Character? character = null, string word = "天", int width = 1920, int height = 1080)
    {
        App = new TestApp(width: width, height: height);
        App.WaitLoaded();
        var panel = UIManager.Instance!.CreateUI(WriteWordLayout.PanelPath)!;
        Step = panel.GetComponentInChildren<WriteWord>()!;
        App.Advance(0.05f);
        UINotificationCenter.Instance().AddEventHandler(UIModelNotificationCenter.WriteWordFinish, (_, _) => WriteWordFinishCount++);
        UINotificationCenter.Instance().AddEventHandler(UIModelNotificationCenter.StudyStepFinish, (_, _) =>
        {
            StudyStepFinishCount++;
            StudyStepFinishAt = App.Engine.Time.Total;
        });
        Step.initData(character ?? WriteQuickOpen.FindCharacter(word, out _)!);
        App.Engine.Frame(1f / 60f);
    }

    public double Now => App.Engine.Time.Total;
    /// <summary>
    /// Clearing the texture is a pass as well as painting a point, so tests take their first
    /// reading after the press and compare differences from there.
    /// </summary>
    public int Passes => Reader.drawComponent.m_renderTex!.DrawCount;
    public int PointCount => Reader.svgMedianList.Count;

    public Vector2 ScreenOf(SceneObject o) => App.Canvas.ScreenPointOf(o);

    /// <summary>Waits until every mark of the current stroke is revealed.</summary>
    public void WaitRevealed() => Assert.True(App.Engine.AdvanceUntil(() => Reader.m_DotPathIndex >= Reader.medianWriteObj.Count, 5f));

    /// <summary>
    /// Presses the middle of the start marker. The frame that follows is what lets the reader see
    /// the new pointer state; setting the pointer alone changes nothing in the step.
    /// </summary>
    public void Press()
    {
        App.Engine.Input.SetPointer(ScreenOf(Reader.imageStart), true);
        App.Engine.Frame(1f / 60f);
    }

    /// <summary>Presses the start marker at its back edge, away from every mark, so the press itself makes no progress.</summary>
    public void PressAway()
    {
        var p = Reader.svgMedianList;
        // Steps back from P0, against the direction to P1. With P0 at (0, 0) and P1 at (50, 0) the
        // press lands at (-68, 0). It needs two distinct points, since a zero-length step has no
        // direction to normalize.
        var back = p[0] - Vector3.Normalize(p[1] - p[0]) * 68f;
        var layout = Vector3.Transform(back, App.Canvas.RelativeMatrix(Reader.ImageDotManager));
        App.Engine.Input.SetPointer(App.Canvas.LayoutToScreen(new Vector2(layout.X, layout.Y)), true);
        App.Engine.Frame(1f / 60f);
        Assert.True(Reader.isTouchWriteWord);
    }

    /// <summary>
    /// Jumps straight to the mark without points in between, so a test decides exactly which marks
    /// the finger meets.
    /// </summary>
    public void MoveTo(int mark)
    {
        App.Engine.Input.SetPointer(ScreenOf(Reader.medianWriteObj[mark]), true);
        App.Engine.Frame(1f / 60f);
    }

    /// <summary>A point of the character frame on screen.</summary>
    public Vector2 ScreenOfFrame(Vector3 frame)
    {
        var layout = Vector3.Transform(frame, App.Canvas.RelativeMatrix(Reader.ImageDotManager));
        return App.Canvas.LayoutToScreen(new Vector2(layout.X, layout.Y));
    }

    /// <summary>The finger down at a screen point (a press where it is).</summary>
    public void MoveToScreenDown(Vector2 screen)
    {
        // The frame with the pointer up makes the next one a new press; without it a finger
        // already down would merely be dragged here.
        App.Engine.Input.SetPointer(screen, false);
        App.Engine.Frame(1f / 60f);
        App.Engine.Input.SetPointer(screen, true);
        App.Engine.Frame(1f / 60f);
    }

    public void MoveToScreen(Vector2 screen)
    {
        App.Engine.Input.SetPointer(screen, true);
        App.Engine.Frame(1f / 60f);
    }

    public void Release()
    {
        // Lifts the finger where it last was, so the release adds no movement of its own.
        App.Engine.Input.SetPointer(App.Engine.Input.PointerPosition, false);
        App.Engine.Frame(1f / 60f);
    }

    /// <summary>Press on the start marker, drag over every mark, release.</summary>
    public void TraceStroke()
    {
        // The marks are revealed over time, so the trace waits for them before pressing. The loop
        // starts at 1 because the press already stands on point 0. It returns right after the
        // release, with the stroke not yet counted, so callers advance the time themselves.
        WaitRevealed();
        Press();
        for (var i = 1; i < PointCount; i++) MoveTo(i);
        Release();
    }

    public void Dispose() => App.Dispose();
}

public class TracingTests
{
    [Fact]
    public void Tracing_every_stroke_of_a_character_posts_WriteWordFinish_once_after_the_last()
    {
        // The finish count is checked at the start of each round, so a notification posted before
        // the last stroke fails the test.
        using var rig = new WritingRig(word: "天");
        var strokes = rig.Reader.m_svgStrokes.Count;
        Assert.Equal(4, strokes);
        for (var s = 0; s < strokes; s++)
        {
            Assert.Equal(0, rig.WriteWordFinishCount);
            rig.TraceStroke();
            // Progress is a point index, so a full trace of 10 points ends at 9.
            Assert.Equal(rig.PointCount - 1, rig.Reader.autoReadAnimationIndex);
            // Slightly longer than the 0.3 s between a release and the stroke being counted.
            rig.App.Advance(0.35f);
            Assert.Equal(s + 1, rig.Reader.m_curStrokeIndex);
        }
        Assert.Equal(1, rig.WriteWordFinishCount);
        // Gives any leftover timer the time to post a second finish.
        rig.App.Advance(5f);
        Assert.Equal(1, rig.WriteWordFinishCount);
        // every stroke written: the written graphic shows the whole character, the end marker is gone
        Assert.Equal(rig.Reader.newMesh.Indices.Length, rig.Reader.imgWriteWord.Indices.Length);
        Assert.False(rig.Reader.imageEnd.ActiveSelf);
        Assert.Empty(rig.App.Errors);
    }

    [Fact]
    public void Press_and_release_at_once_demonstrates_the_whole_stroke()
    {
        using var rig = new WritingRig();
        rig.WaitRevealed();
        rig.PressAway();
        // Read after the press, so the clearing pass it causes is not taken for a painted point.
        var afterClear = rig.Passes;
        Assert.True(rig.Reader.isWriteWord && rig.Reader.isTouchWriteWord);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1), rig.Reader.imageStart.LocalScale);
        rig.Release();
        var released = rig.Now;
        var n = rig.PointCount;
        Assert.True(rig.App.Engine.AdvanceUntil(() => rig.Reader.autoReadAnimationIndex == 1, 1f));
        Assert.Equal(0.2, rig.Now - released, 0.02);
        Assert.Equal(afterClear, rig.Passes); // the first tick shows the outline and sets the brush at P0, painting nothing
        Assert.Equal(rig.Reader.svgMeshList[0].mesh!.Indices.Length, rig.Reader.rawImageMark.Indices.Length);
        Assert.True(rig.App.Engine.AdvanceUntil(() => rig.Reader.m_curStrokeIndex == 1, 5f));
        // one point painted every 0.1 s from P1 to the end, then one more tick to count the stroke
        Assert.Equal(afterClear + n - 1, rig.Passes);
        // With 10 points the first tick comes at 0.2 s, nine points are painted from 0.3 to 1.1 s,
        // and the tick at 1.2 s counts the stroke, which is 0.2 + 0.1 × 10.
        Assert.Equal(0.2 + 0.1 * n, rig.Now - released, 0.02);
    }

    [Fact]
    public void A_stroke_traced_to_the_end_counts_three_tenths_after_the_release()
    {
        using var rig = new WritingRig();
        rig.TraceStroke();
        var released = rig.Now;
        Assert.True(rig.App.Engine.AdvanceUntil(() => rig.Reader.m_curStrokeIndex == 1, 2f));
        // The same timer as in the demonstration, with no points left to paint: the first tick at
        // 0.2 s, then the one that counts the stroke at 0.3 s.
        Assert.Equal(0.3, rig.Now - released, 0.02);
    }

    [Fact]
    public void Only_marks_one_to_five_points_ahead_move_the_progress()
    {
        using var rig = new WritingRig(word: "天");
        // the third stroke of 天 is long enough to jump around on
        for (var s = 0; s < 2; s++) { rig.TraceStroke(); rig.App.Advance(0.35f); }
        Assert.True(rig.PointCount >= 12);
        rig.WaitRevealed();
        rig.PressAway();
        var passes = rig.Passes;
        // the finger on mark 7 (whose neighbours' circles may reach it) is six or more ahead
        rig.MoveTo(7);
        Assert.Equal(0, rig.Reader.autoReadAnimationIndex);
        rig.MoveTo(4);
        var k = rig.Reader.autoReadAnimationIndex;
        Assert.InRange(k, 4, 5); // a neighbour's circle under the same finger may carry it one further
        // Reaching mark 4 from 0 paints one pass, not one for each mark skipped; a second is
        // allowed for the neighbour's circle.
        Assert.InRange(rig.Passes - passes, 1, 2);
        Assert.Equal(rig.Reader.svgMedianList[k], rig.Reader.drawComponent.m_lastMousePos);
        // Mark 2 is behind the progress. Mark k + 7 is too far ahead, and so is its neighbour k +
        // 6, so an overlapping circle cannot carry the progress on.
        rig.MoveTo(2);
        rig.MoveTo(k + 7);
        Assert.Equal(k, rig.Reader.autoReadAnimationIndex);
        rig.MoveTo(k + 3);
        Assert.InRange(rig.Reader.autoReadAnimationIndex, k + 3, k + 4);
        k = rig.Reader.autoReadAnimationIndex;
        // passed marks hide; the start marker rides on the last point reached
        Assert.All(rig.Reader.medianWriteObj.Take(k), m => Assert.False(m.ActiveSelf));
        Assert.Equal(rig.Reader.svgMedianList[k], rig.Reader.imageStart.LocalPosition);
    }

    [Fact]
    public void A_press_while_finishing_is_ignored_and_its_release_starts_no_second_timer()
    {
        using var rig = new WritingRig();
        rig.WaitRevealed();
        rig.PressAway();
        rig.Release();
        var released = rig.Now;
        var n = rig.PointCount;
        // Just past the first tick at 0.2 s, so the press that follows falls in the middle of the
        // demonstration.
        rig.App.Advance(0.25f);
        var k = rig.Reader.autoReadAnimationIndex;
        rig.Press();
        Assert.Equal(k, rig.Reader.autoReadAnimationIndex);
        Assert.False(rig.Reader.isTouchWriteWord);
        rig.Release();
        Assert.True(rig.App.Engine.AdvanceUntil(() => rig.Reader.m_curStrokeIndex == 1, 5f));
        // The stroke is counted at the moment an undisturbed demonstration would end, so the
        // ignored press neither restarted nor sped up the timer.
        Assert.Equal(0.2 + 0.1 * n, rig.Now - released, 0.02);
        // with a second timer the next stroke would be finished (or skipped) without the child
        rig.App.Advance(3f);
        Assert.Equal(1, rig.Reader.m_curStrokeIndex);
        Assert.False(rig.Reader.isWriteWord);
        Assert.False(rig.Reader.IsInvoking("_AutoReadWordAnimation"));
    }

    [Fact]
    public void A_new_stroke_stops_the_reveal_of_the_previous_one()
    {
        using var rig = new WritingRig();
        rig.App.Advance(0.25f); // the first marks of stroke 0 are showing
        Assert.True(rig.Reader.IsInvoking("_DotPathShow"));
        // Called directly to move on to stroke 1 without waiting for a trace, which is the one way
        // here to have the old reveal still running.
        rig.Reader.refreshWriteWord(); // stroke 0 counts while its reveal still runs
        var start = rig.Now;
        // Marks appear 0.2, 0.28 and 0.36 s after the stroke begins, so 0.37 s covers three. The
        // old timer, if left running, would add marks to the same list.
        rig.App.Advance(0.2f + 0.08f * 2 + 0.01f);
        // one reveal timer: three marks after 0.36 s, not six
        Assert.Equal(3, rig.Reader.m_DotPathIndex);
        Assert.Equal(3, rig.Reader.medianWriteObj.Count(m => m.ActiveSelf));
        Assert.True(rig.Now - start < 0.4);
    }

    [Fact]
    public void Timers_run_by_their_names()
    {
        // IsInvoking looks timers up by method name, so renaming one of these methods also means
        // changing the strings here.
        using var rig = new WritingRig();
        Assert.True(rig.Reader.IsInvoking("_DotPathShow"));
        rig.App.Advance(0.02f);
        Assert.True(rig.Reader.IsInvoking("_firstWriteWord"));
        rig.App.Advance(0.2f);
        Assert.False(rig.Reader.IsInvoking("_firstWriteWord"));
        Assert.Equal(10, rig.Reader.firstWriteWord);
        rig.WaitRevealed();
        // Longer than the 0.08 s between reveals, so the timer gets one more tick after the last
        // mark in which to stop.
        rig.App.Advance(0.1f);
        Assert.False(rig.Reader.IsInvoking("_DotPathShow"));
        rig.Press();
        Assert.False(rig.Reader.IsInvoking("_AutoReadWordAnimation"));
        rig.Release();
        Assert.True(rig.Reader.IsInvoking("_AutoReadWordAnimation"));
    }

    [Fact]
    public void Marks_are_named_by_point_and_turned_along_the_stroke()
    {
        using var rig = new WritingRig();
        var r = rig.Reader;
        var n = r.svgMedianList.Count;
        Assert.Equal(n, r.medianWriteObj.Count);
        for (var i = 0; i < n; i++)
        {
            // The mark's first child carries the name and, for the marks before the last, the
            // rotation; the last mark is turned itself, which is why the angle is read from a
            // different object below.
            var target = r.medianWriteObj[i].GetChild(0);
            Assert.Equal("WritePath-" + i, target.Name);
            Assert.Equal(r.svgMedianList[i], r.medianWriteObj[i].LocalPosition);
        }
        float Z(SceneObject o) => o.WorldEulerAngles.Z;
        var expect = StrokeMath.Angle360(r.svgMedianList[1], r.svgMedianList[0]);
        Assert.Equal(expect, NormalizeAngle(Z(r.medianWriteObj[0].GetChild(0))), 2);
        var last = StrokeMath.Angle360(r.svgMedianList[n - 1], r.svgMedianList[n - 2]);
        Assert.Equal(last, NormalizeAngle(Z(r.medianWriteObj[n - 1])), 2);
        // the mark of P0 is drawn above every other mark; the markers above all marks
        var order = r.ImageDotManager.Children.ToList();
        Assert.True(order.IndexOf(r.medianWriteObj[0]) > order.IndexOf(r.medianWriteObj[n - 1]));
        Assert.True(order.IndexOf(r.imageStart) > order.IndexOf(r.medianWriteObj[0]));
        // nothing else on the writing surface carries the mark's name
        var panel = rig.Step.Owner;
        // Marks are recognised by name, so a stray object with such a name could pass for one.
        // Inactive objects are searched too, and Distinct keeps an object with several graphics
        // from counting twice.
        var named = panel.GetComponentsInChildren<Graphic>(true).Select(g => g.Owner).Where(o => o.Name.Contains("WritePath")).Distinct().Count();
        Assert.Equal(n, named);
    }

    /// <summary>
    /// Brings an angle that is off by at most one turn into the range above -180 up to 180, so that
    /// 270 and -90 compare as equal. Exactly -180 becomes 180.
    /// </summary>
    private static float NormalizeAngle(float a) => a > 180 ? a - 360 : a <= -180 ? a + 360 : a;

    [Fact]
    public void Bad_stroke_data_is_logged_and_skipped_without_stopping_the_character()
    {
        // Declared before the rig is built, because the broken outline is logged while the
        // character is being set up.
        Literacy.Testing.ExpectedErrors.Allow("Stroke");
        var real = WriteQuickOpen.FindCharacter("天", out _)!;
        // Stroke 0 is intact, stroke 1 has a path whose last point lacks its second coordinate,
        // and stroke 2 has a good outline but a single centre-line point. The three lists must
        // stay aligned by index.
        var c = new Character
        {
            character = "天",
            id = 424242,
            strokes = [real.strokes![0], "M 10 10 L 20", real.strokes[2]],
            medians = [real.medians![0], real.medians[1], [[5, 5]]],
        };
        using var rig = new WritingRig(c);
        Assert.Contains(rig.App.Errors, e => e.Contains("Stroke outline skipped"));
        rig.TraceStroke(); // stroke 0 is fine
        rig.App.Advance(0.35f);
        rig.TraceStroke(); // stroke 1 has no outline: traced along its centre line, the paint unbounded
        rig.App.Advance(0.35f);
        // stroke 2 has a one-point centre line: written for the child, and the character completes
        Assert.Equal(3, rig.Reader.m_curStrokeIndex);
        Assert.Equal(1, rig.WriteWordFinishCount);
        Assert.Contains(rig.App.Errors, e => e.Contains("no usable centre line"));
    }
}

/// <summary>
/// Exercises the brush surface by itself: the mapping from points to UVs, the lifetime of its
/// temporary texture, the number of passes and the free-drawing palette.
/// </summary>
public class BrushCanvasTests
{
    /// <summary>
    /// Builds the paint object with its driver and runs one frame so the components have started.
    /// The camera is optional because free drawing depends on it. The caller owns the returned app
    /// and has to dispose it.
    /// </summary>
    private static (TestApp App, Draw Draw, DrawDriver Driver) Canvas(bool camera = false)
    {
        var app = new TestApp();
        var host = new SceneObject(app.Engine, "paint", app.Engine.Find("Canvas")) { Size = new Vector2(1024, 1024) };
        var raw = host.AddComponent<RawImage>();
        var draw = Draw.AddTo(host, raw, new Material("brush"), new Material("clear"));
        var eye = camera ? new SceneObject(app.Engine, "Main Camera").AddComponent<Camera>() : null;
        var driver = DrawDriver.AddTo(host, draw, null, eye);
        app.Engine.Frame(1f / 60f);
        return (app, draw, driver);
    }

    [Fact]
    public void Frame_and_screen_points_map_to_texture_UVs()
    {
        var (app, draw, _) = Canvas();
        using var _app = app;
        // Frame points are measured from a corner of the 1024-unit square: 512 / 1024 = 0.5 and
        // 256 / 1024 = 0.25.
        Assert.Equal(new Vector2(0.5f, 0.25f), draw.GetUVAuto(new Vector3(512, 256, 0)));
        Assert.Equal(Vector2.Zero, draw.GetUVAuto(Vector3.Zero));
        // World points are measured from the object's position, which maps to the middle of the
        // texture; 256 units to the right add 256 / 1024 = 0.25.
        Assert.Equal(new Vector2(0.5f, 0.5f), draw.GetUV(draw.rawImage.Owner.WorldPosition));
        Assert.Equal(new Vector2(0.75f, 0.5f), draw.GetUV(draw.rawImage.Owner.WorldPosition + new Vector3(256, 0, 0)));
    }

    [Fact]
    public void Init_takes_a_fresh_texture_and_gives_the_old_one_back()
    {
        var (app, draw, _) = Canvas();
        using var _app = app;
        // Taken when the surface already holds a texture, so swapping it must leave the count
        // unchanged and destroying the object must lower it by one.
        var live = RenderTexture.LiveTemporaries(app.Engine);
        draw.Init(null, null);
        var first = draw.m_renderTex!;
        Assert.Same(first, draw.rawImage.Texture);
        Assert.Equal(512, first.Width);
        Assert.Equal(Rgba.Black, draw.brushMat.GetColor("_Color"));
        Assert.Equal(100f, draw.brushMat.GetFloat("_Size"));
        draw.Init(null, null);
        // The pool may hand the released texture straight back, so the same instance is accepted
        // as well as a released one.
        Assert.True(first.IsReleased || ReferenceEquals(first, draw.m_renderTex));
        Assert.Equal(live, RenderTexture.LiveTemporaries(app.Engine));
        draw.Owner.Destroy();
        // The texture is returned once the destruction has been carried through, which takes a
        // frame.
        app.Engine.Frame(1f / 60f);
        Assert.Equal(live - 1, RenderTexture.LiveTemporaries(app.Engine));
    }

    [Fact]
    public void Each_painted_point_is_one_pass_from_the_last_point()
    {
        var (app, draw, _) = Canvas();
        using var _app = app;
        draw.Init(null, null);
        var before = draw.m_renderTex!.DrawCount;
        draw.Clear();
        Assert.Equal(before + 1, draw.m_renderTex.DrawCount);
        // Sets the last point without painting, so the three passes counted below are the clear
        // and the two WritingAuto calls.
        draw.StartWrite(new Vector3(100, 200, 0));
        draw.WritingAuto(new Vector3(100, 200, 0)); // the same point: a dot
        Assert.Equal(draw.brushMat.GetVector("_UV"), draw.brushMat.GetVector("_LastUV"));
        draw.WritingAuto(new Vector3(512, 512, 0));
        Assert.Equal(new Vector4(0.5f, 0.5f, 0, 0), draw.brushMat.GetVector("_UV"));
        // The brush paints from the last point to the new one, so the earlier (100, 200) is now
        // the start of the segment.
        Assert.Equal(new Vector4(100f / 1024, 200f / 1024, 0, 0), draw.brushMat.GetVector("_LastUV"));
        Assert.Same(draw.m_renderTex, draw.brushMat.GetTexture("_Tex"));
        Assert.Equal(before + 3, draw.m_renderTex.DrawCount);
    }

    /// <summary>
    /// Valid indexes are 0 to 3, so 4 and -1 sit just outside both ends. A refused index logs an
    /// error and leaves the brush black.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(-1, false)]
    [InlineData(3, true)]
    public void The_free_drawing_palette_has_four_colours(int index, bool changes)
    {
        Literacy.Testing.ExpectedErrors.Allow("input color Error");
        var (app, draw, driver) = Canvas();
        using var _app = app;
        driver.ChangeColor(index);
        if (changes)
        {
            Assert.Equal(new Rgba(1, 0.92156863f, 0.015686275f, 1), driver.brushColor);
            Assert.Equal(driver.brushColor, draw.brushMat.GetColor("_Color"));
        }
        else
        {
            Assert.Equal(new Rgba(0, 0, 0, 1), driver.brushColor);
            Assert.Contains("input color Error", app.Errors);
        }
    }

    [Fact]
    public void Free_drawing_paints_only_with_a_camera_and_a_press_paints_a_dot_at_once()
    {
        foreach (var camera in new[] { false, true })
        {
            var (app, draw, _) = Canvas(camera);
            // Declared inside the loop, so the first app is disposed before the second is created.
            using var _app = app;
            var count = draw.m_renderTex!.DrawCount;
            app.Engine.Input.SetPointer(new Vector2(300, 300), true);
            app.Engine.Frame(1f / 60f);
            Assert.Equal(camera ? count + 1 : count, draw.m_renderTex.DrawCount);
            // Equal start and end points mean a dot, not a line drawn in from some earlier
            // position.
            if (camera) Assert.Equal(draw.brushMat.GetVector("_UV"), draw.brushMat.GetVector("_LastUV"));
        }
    }
}
