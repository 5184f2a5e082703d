using System.Numerics;
using Literacy.Platform;

namespace Literacy.Tests.Writing;

/// <summary>The writing surface's looks: the card in its stage, markers sized and layered for the stroke, single dots.</summary>
public class MarkerLookTests
{
    private const string Square = "M 100 100 L 900 100 L 900 900 L 100 900 Z";

    private static Character Made(params int[][][] medians) =>
        new() { character = "天", id = 555001, strokes = medians.Select(_ => Square).ToList(), medians = medians.Select(m => m.ToList()).ToList() };

    private static float Degrees(SceneObject o)
    {
        var q = o.WorldRotation;
        var a = 2 * MathF.Atan2(q.Z, q.W) * 180 / MathF.PI;
        return a > 180 ? a - 360 : a <= -180 ? a + 360 : a;
    }

    private static (float X, float Y, float W, float H) LayoutRect(Canvas canvas, SceneObject o)
    {
        var (x, y, w, h) = o.LocalRect;
        var m = canvas.RelativeMatrix(o);
        var a = Vector3.Transform(new Vector3(x, y, 0), m);
        var b = Vector3.Transform(new Vector3(x + w, y + h, 0), m);
        return (MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    // an element's width in layout units, whatever way it is turned
    private static float LayoutWidth(Canvas canvas, SceneObject o) => Vector3.TransformNormal(new Vector3(o.Size.X, 0, 0), canvas.RelativeMatrix(o)).Length();

    [Fact]
    public void The_grid_card_fits_inside_the_study_panels_write_stage_and_the_write_panel()
    {
        using var app = new TestApp();
        app.WaitLoaded();
        var study = UIManager.Instance!.CreateUI(UIIndex.UIStudyNode)!;
        var panel = UIManager.Instance.CreateUI(WriteWordLayout.PanelPath)!;
        app.Engine.Frame(1f / 60f);
        foreach (var stage in new[] { study.FindChild("WriteWord")!, panel.FindChild("WriteWord")! })
        {
            var outer = LayoutRect(app.Canvas, stage);
            var card = LayoutRect(app.Canvas, stage.FindChild("grid")!);
            var margin = new[] { card.Y - outer.Y, outer.Y + outer.H - (card.Y + card.H), card.X - outer.X, outer.X + outer.W - (card.X + card.W) }.Min();
            Assert.True(margin >= 16, $"{stage.Parent!.Name}: the card {card} comes within {margin:F1} units of its stage {outer}");
            Assert.True(card.Y >= -540 + 24, $"{stage.Parent!.Name}: the card's bottom at {card.Y} nearly touches the window's edge");
        }
    }

    [Fact]
    public void A_short_stroke_gets_a_small_see_through_disc_on_top_with_a_full_touch_target()
    {
        // a 60-unit dot, then a long stroke
        using var rig = new WritingRig(Made([[300, 500], [340, 455]], [[100, 300], [900, 300]]));
        var r = rig.Reader;
        rig.WaitRevealed();
        var look = r.imageStart.GetComponent<MarkerLook>()!;
        var disc = r.imageStart.FindChild("disc")!;
        Assert.True(look.IsShortStroke);
        var touch = LayoutWidth(rig.App.Canvas, r.imageStart);
        var drawn = LayoutWidth(rig.App.Canvas, disc);
        Assert.True(touch >= 96, $"the start marker's touch circle is {touch:F0} layout units wide");
        Assert.True(drawn < 0.75f * 104 * WriteWordLayout.FrameScale, $"the disc over a short stroke is {drawn:F0} units wide");
        Assert.True(disc.GetComponent<Image>()!.Color.A < 1f);
        // the start marker, with its arrow, is drawn after the end marker and every mark
        var order = r.ImageDotManager.Children.ToList();
        Assert.Equal(order.Count - 1, order.IndexOf(r.imageStart));
        Assert.True(order.IndexOf(r.imageEnd) > order.IndexOf(r.medianWriteObj[0]));
        // and a press on its rim, past the small disc, still starts the stroke
        var rim = Vector3.Transform(r.svgMedianList[0] + new Vector3(-60, 0, 0), rig.App.Canvas.RelativeMatrix(r.ImageDotManager));
        rig.App.Engine.Input.SetPointer(rig.App.Canvas.LayoutToScreen(new Vector2(rim.X, rim.Y)), true);
        rig.App.Engine.Frame(1f / 60f);
        Assert.True(r.isTouchWriteWord);
        rig.Release();
        Assert.True(rig.App.Engine.AdvanceUntil(() => r.m_curStrokeIndex == 1, 3f));
        rig.WaitRevealed();
        rig.App.Engine.Frame(1f / 60f);
        Assert.False(look.IsShortStroke);
        Assert.Equal(new Vector2(MarkerLook.DiscSize, MarkerLook.DiscSize), disc.Size);
        Assert.Equal(1f, disc.GetComponent<Image>()!.Color.A);
    }

    [Theory]
    // a tiny step to the right, then a long fall: the arrow points down, not sideways
    [InlineData(new[] { 500, 800, 520, 798, 520, 400 }, -76f, 2f)]
    // a straight stroke to the right points right
    [InlineData(new[] { 100, 500, 800, 500 }, 0f, 0.5f)]
    // a 丿: a short drop, then down and to the left
    [InlineData(new[] { 600, 800, 598, 790, 450, 600 }, -125f, 2f)]
    public void The_arrow_points_along_the_strokes_first_stretch(int[] xy, float expected, float tolerance)
    {
        var median = Enumerable.Range(0, xy.Length / 2).Select(i => new[] { xy[2 * i], xy[2 * i + 1] }).ToArray();
        using var rig = new WritingRig(Made(median));
        var r = rig.Reader;
        rig.WaitRevealed();
        var arrow = r.imageStart.FindChild("arrow")!;
        Assert.Equal(expected, Degrees(arrow), tolerance);
        // the marker itself keeps the direction of the first step, as the tracing rules have it
        var p = r.svgMedianList;
        var first = StrokeMath.Angle360(p[1], p[0]);
        Assert.Equal(first > 180 ? first - 360 : first, Degrees(r.imageStart), 1f);
        // while tracing the arrow looks ahead from the point reached
        rig.Press();
        rig.MoveTo(2);
        Assert.Equal(MarkerLook.LeadAngle(p, r.autoReadAnimationIndex, MarkerLook.ArrowReach), Degrees(arrow), 1f);
    }

    [Fact]
    public void Marks_closer_than_the_merge_distance_draw_one_dot()
    {
        // 100 → 300 gets points at 160, 220, 280, then 300 and a last point 8 units on
        using var rig = new WritingRig(Made([[100, 500], [300, 500], [308, 500]], [[100, 200], [340, 200]]));
        var r = rig.Reader;
        rig.WaitRevealed();
        rig.App.Engine.Frame(1f / 60f);
        Assert.Equal([100f, 160f, 220f, 280f, 300f, 308f], r.svgMedianList.Select(p => MathF.Round(p.X)));
        bool Dot(int i) => r.medianWriteObj[i].FindChild("dot")!.ActiveSelf;
        Assert.Equal([true, true, true, true, true, false], Enumerable.Range(0, 6).Select(Dot));
        // every mark still takes the finger
        Assert.All(r.medianWriteObj, m => Assert.StartsWith("WritePath-", m.GetChild(0).Name));
        // the next stroke lays its dots out afresh
        rig.TraceStroke();
        Assert.True(rig.App.Engine.AdvanceUntil(() => r.m_curStrokeIndex == 1, 3f));
        rig.WaitRevealed();
        rig.App.Engine.Frame(1f / 60f);
        Assert.All(Enumerable.Range(0, r.medianWriteObj.Count), i => Assert.True(Dot(i)));
    }
}
