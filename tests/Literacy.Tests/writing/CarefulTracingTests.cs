using System.Numerics;
using Literacy.Platform;

namespace Literacy.Tests.Writing;

public class TraceJudgeTests
{
    // a straight stroke left to right, and a 横折: right along the top, then down
    private static readonly Vector3[] Straight = Line(new Vector2(100, 500), new Vector2(900, 500));
    /// <summary>
    /// The second leg drops its first point because the first leg already ends on the corner, which
    /// would otherwise appear twice.
    /// </summary>
    private static readonly Vector3[] Bend = [.. Line(new Vector2(150, 800), new Vector2(750, 800)), .. Line(new Vector2(750, 800), new Vector2(750, 150)).Skip(1)];

    /// <summary>
    /// Resamples the segment with StrokeMath so the judge gets evenly filled strokes, not two bare
    /// end points. Coordinates are cut to whole numbers, so pass whole ones.
    /// </summary>
    private static Vector3[] Line(Vector2 a, Vector2 b)
    {
        var pts = new List<Vector3>();
        StrokeMath.Resample([[(int)a.X, (int)a.Y], [(int)b.X, (int)b.Y]], pts);
        return [.. pts];
    }

    private static List<Vector2> Path(params (float X, float Y)[] pts) => pts.Select(p => new Vector2(p.X, p.Y)).ToList();

    public static TheoryData<string, Vector3[], List<Vector2>, TraceVerdict> Cases => new()
    {
        { "careful trace", Straight, Path((110, 505), (300, 480), (500, 530), (700, 470), (890, 500)), TraceVerdict.Followed },
        { "careful trace round the bend", Bend, Path((160, 790), (450, 820), (740, 790), (760, 500), (745, 160)), TraceVerdict.Followed },
        { "a tap", Straight, Path((100, 500), (100, 500)), TraceVerdict.NoDrag },
        { "reverse drag", Straight, Path((900, 500), (500, 500), (100, 500)), TraceVerdict.OffStart },
        { "out and back from the start", Straight, Path((100, 500), (800, 500), (300, 500)), TraceVerdict.WentBack },
        { "scribble across the line", Straight, Path((100, 500), (250, 650), (350, 350), (500, 650), (650, 350), (900, 500)), TraceVerdict.LeftBand },
        { "shortcut across the bend", Bend, Path((150, 800), (450, 800), (750, 350), (750, 150)), TraceVerdict.LeftBand },
        { "stopped halfway", Straight, Path((100, 500), (300, 500), (500, 500)), TraceVerdict.EndedShort },
        { "wandered off before the end", Straight, Path((100, 500), (500, 500), (700, 500), (700, 640)), TraceVerdict.LeftBand },
        // once the finger has reached the end, what it does after is forgiven
        { "wandered off after reaching the end", Straight, Path((100, 500), (500, 500), (890, 500), (890, 640)), TraceVerdict.Followed },
        { "ran on past the end", Straight, Path((100, 500), (500, 500), (900, 500), (1010, 500)), TraceVerdict.Followed },
        { "ran on past the end of the bend", Bend, Path((150, 800), (750, 800), (750, 150), (750, 20)), TraceVerdict.Followed },
        { "near the end only sideways, from the middle", Straight, Path((100, 500), (500, 500), (800, 600)), TraceVerdict.LeftBand },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_drag_counts_only_when_it_followed_the_stroke_from_start_to_end(string what, Vector3[] stroke, List<Vector2> finger, TraceVerdict expected)
    {
        Assert.True(expected == TraceJudge.Judge(finger, stroke), what);
    }

    [Fact]
    public void One_fast_frame_cannot_jump_the_corner_of_a_bend()
    {
        // two samples only: the corner is cut between them, and the filled-in path leaves the band
        Assert.Equal(TraceVerdict.LeftBand, TraceJudge.Judge(Path((150, 800), (750, 150)), Bend));
    }
}

/// <summary>Careful tracing on the headless write step: misses, the hint, the third try, and what is stored.</summary>
public class CarefulTracingTests
{
    /// <summary>
    /// Builds the rig and then turns the setting on, before any stroke is touched. The setting is
    /// off unless a test goes through here.
    /// </summary>
    private static WritingRig Careful(string word = "天")
    {
        var rig = new WritingRig(word: word);
        ParentRecords.Of(rig.App.Engine).CarefulTracing = true;
        return rig;
    }

    /// <summary>
    /// Counts over the app's whole audio history, so the numbers add up across misses and don't
    /// restart with a new stroke.
    /// </summary>
    private static int MissSounds(WritingRig rig) => rig.App.Engine.Audio.History.Count(h => h.Clip == ReadSVGBase.MissClip);

    /// <summary>A tap on the start marker: a miss in careful tracing; waits until the stroke is ready again.</summary>
    private static void Miss(WritingRig rig)
    {
        rig.WaitRevealed();
        rig.PressAway();
        rig.Release();
        // isWriteWord drops once the ink has faded. After a second miss the hint is already
        // running when this returns, so callers that want to write must wait for isHinting to
        // clear as well.
        Assert.True(rig.App.Engine.AdvanceUntil(() => !rig.Reader.isWriteWord, 2f), "the missed stroke did not come back");
    }

    [Fact]
    public void A_careful_trace_counts_at_the_first_try_and_is_stored_per_stroke()
    {
        using var rig = Careful();
        // 天 has four strokes. Waiting for the index to move on keeps the next trace from starting
        // on a stroke that is still finishing.
        for (var s = 0; s < 4; s++)
        {
            rig.TraceStroke();
            Assert.True(rig.App.Engine.AdvanceUntil(() => rig.Reader.m_curStrokeIndex == s + 1, 2f));
        }
        Assert.Equal(1, rig.WriteWordFinishCount);
        Assert.Equal(0, MissSounds(rig));
        var records = ParentRecords.Of(rig.App.Engine);
        // One digit per stroke in writing order, 1 for a stroke accepted at the first try. Four
        // out of four gives the share of 1.0 below.
        Assert.Equal("1111", records.FirstTries()["天"]);
        Assert.Equal(1.0, records.FirstTryShare("天"));
        // A character without misses has no entry at all, rather than an entry of zero.
        Assert.False(records.Misses().ContainsKey("天"));
        Assert.Empty(rig.App.Errors);
    }

    [Theory]
    [InlineData("我", 45f)]
    [InlineData("水", 45f)]
    [InlineData("天", 45f)]
    [InlineData("天", -45f)]
    public void A_stroke_traced_along_its_centre_counts_at_the_first_try_however_far_the_finger_runs_on(string word, float pastEnd)
    {
        // at 1280×720: the finger along the centre line to the end, then on (or stopping short) by pastEnd pixels beyond the end ring
        using var rig = new WritingRig(word: word, width: 1280, height: 720);
        ParentRecords.Of(rig.App.Engine).CarefulTracing = true;
        var strokes = rig.Reader.m_svgStrokes.Count;
        for (var s = 0; s < strokes; s++)
        {
            rig.WaitRevealed();
            var pts = rig.Reader.svgMedianList;
            var end = rig.ScreenOfFrame(pts[^1]);
            var direction = Vector2.Normalize(end - rig.ScreenOfFrame(pts[^2]));
            var ring = rig.Reader.imageEnd.Size.X / 2 * WriteWordLayout.FrameScale * rig.App.Canvas.Scale;
            var last = end + direction * (pastEnd >= 0 ? ring + pastEnd : pastEnd);
            rig.Press();
            var stop = pastEnd >= 0 ? pts.Count : pts.Count - 1;
            // every centre-line point up to the end (or up to where the finger stops short), then the last point in steps
            for (var i = 1; i < stop && (pastEnd >= 0 || Vector2.Dot(rig.ScreenOfFrame(pts[i]) - last, direction) < 0); i++)
                rig.MoveToScreen(rig.ScreenOfFrame(pts[i]));
            var from = rig.App.Engine.Input.PointerPosition;
            for (var t = 1; t <= 4; t++) rig.MoveToScreen(Vector2.Lerp(from, last, t / 4f));
            rig.Release();
            Assert.True(rig.App.Engine.AdvanceUntil(() => rig.Reader.m_curStrokeIndex == s + 1, 3f), $"{word}: stroke {s} did not count");
            Assert.True(rig.Reader.curStrokeMisses == 0 || rig.Reader.m_curStrokeIndex == strokes, $"{word}: stroke {s} missed");
        }
        var records = ParentRecords.Of(rig.App.Engine);
        Assert.Equal(new string('1', strokes), records.FirstTries()[word]);
        Assert.Equal(0, MissSounds(rig));
    }

    [Fact]
    public void Two_misses_play_the_hint_once_and_the_third_is_accepted()
    {
        using var rig = Careful();
        // Taken while the first stroke is current, since the count belongs to that stroke.
        var n = rig.PointCount;

        Miss(rig);
        Assert.Equal(0, rig.Reader.m_curStrokeIndex);
        Assert.Equal(1, rig.Reader.curStrokeMisses);
        Assert.Equal(1, MissSounds(rig));
        Assert.False(rig.Reader.isHinting);
        // the ink faded back and the stroke waits at its start with its marks showing
        Assert.Equal(1f, rig.Reader.drawComponent.rawImage.Alpha);
        Assert.Equal(rig.Reader.svgMedianList[0], rig.Reader.imageStart.LocalPosition);
        Assert.All(rig.Reader.medianWriteObj, m => Assert.True(m.ActiveSelf));

        Miss(rig);
        Assert.Equal(2, MissSounds(rig));
        Assert.True(rig.Reader.isHinting);
        // Passes is a running total, so only the difference from here belongs to the hint. A
        // stroke of n points has n - 1 steps after its start.
        var before = rig.Passes;
        // the brush runs the whole stroke from its start, then the ink fades and the stroke is the child's again
        Assert.True(rig.App.Engine.AdvanceUntil(() => !rig.Reader.isHinting, 5f));
        Assert.True(rig.Passes - before >= n - 1, $"the hint painted {rig.Passes - before} of {n - 1} points");
        Assert.Equal(0, rig.Reader.m_curStrokeIndex);
        Assert.False(rig.Reader.isWriteWord);

        // the third miss counts as the plain rule would: the brush finishes the stroke
        rig.WaitRevealed();
        rig.PressAway();
        rig.Release();
        Assert.True(rig.App.Engine.AdvanceUntil(() => rig.Reader.m_curStrokeIndex == 1, 5f));
        // Still two: the accepted third try makes no miss sound, yet the stored misses below come
        // to three.
        Assert.Equal(2, MissSounds(rig));
        var records = ParentRecords.Of(rig.App.Engine);
        Assert.Equal("0", records.FirstTries()["天"]);
        Assert.Equal(3, records.Misses()["天"]);

        // the next stroke starts with a clean slate
        rig.TraceStroke();
        Assert.True(rig.App.Engine.AdvanceUntil(() => rig.Reader.m_curStrokeIndex == 2, 2f));
        // The second stroke appends its own digit: 0 for the stroke that needed help, then 1 for
        // this one.
        Assert.Equal("01", records.FirstTries()["天"]);
    }

    // the colours the UI draws the writing surface's paint and current outline in this frame
    private static (int Paint, Rgba[] Outline) Drawn(WritingRig rig)
    {
        var engine = rig.App.Engine;
        var painter = new RecordingPainter();
        new UIRenderer().Draw(engine, painter, new PixelRect(0, 0, engine.ScreenWidth, engine.ScreenHeight));
        return (painter.Calls.Count(c => c.Element == "paint"), painter.Calls.Where(c => c.Element == "rawImageMark").Select(c => c.Color).ToArray());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_miss_shows_plainly_without_sound_in_its_own_colour_and_the_disc_going_back(bool drag)
    {
        using var rig = Careful();
        rig.WaitRevealed();
        var r = rig.Reader;
        var disc = r.imageStart.FindChild("disc")!;
        if (drag)
        {
            // halfway along the stroke, then the finger lifts
            rig.Press();
            for (var i = 1; i <= rig.PointCount / 2; i++) rig.MoveTo(i);
            Assert.NotEqual(r.svgMedianList[0], r.imageStart.LocalPosition);
            Assert.True(Drawn(rig).Paint > 0, "the trace painted nothing");
        }
        else rig.PressAway();
        rig.Release();
        Assert.Equal(1, r.curStrokeMisses);

        // at once: no green ink, the stroke in the miss colour
        var (paint, outline) = Drawn(rig);
        Assert.Equal(0, paint);
        Assert.Equal(WriteWordLayout.Missed, Assert.Single(outline));
        var offsets = new List<float>();
        var distances = new List<float>();
        while (r.isShowingMiss)
        {
            offsets.Add(disc.LocalPosition.X);
            distances.Add(Vector3.Distance(r.imageStart.LocalPosition, r.svgMedianList[0]));
            rig.App.Engine.Frame(1f / 60f);
            Assert.True(offsets.Count < 120, "the miss never ended");
        }
        // the disc went back to the start and shook there, then came to rest
        Assert.True(offsets.Max() > 5 && offsets.Min() < -5, $"the disc did not shake ({offsets.Min()}..{offsets.Max()})");
        if (drag) Assert.True(distances[0] > 50 && distances.Skip(distances.Count / 2).All(d => d < 1), "the disc did not go back to the start");
        Assert.Equal(Vector3.Zero, disc.LocalPosition);
        Assert.Equal(WriteWordLayout.OutlineCurrent, Assert.Single(Drawn(rig).Outline));
        Assert.False(r.isWriteWord);
    }

    [Fact]
    public void The_first_try_share_and_the_misses_count_the_same_writings_every_careful_writing()
    {
        using var rig = Careful();
        // the first writing of 天: stroke 0 missed once, then every stroke traced
        Miss(rig);
        for (var s = 0; s < 4; s++)
        {
            rig.TraceStroke();
            Assert.True(rig.App.Engine.AdvanceUntil(() => rig.Reader.m_curStrokeIndex == s + 1, 2f));
        }
        // the second writing: every stroke right at the first try
        rig.Step.initData(WriteQuickOpen.FindCharacter("天", out _)!);
        rig.App.Advance(0.1f);
        for (var s = 0; s < 4; s++)
        {
            rig.TraceStroke();
            Assert.True(rig.App.Engine.AdvanceUntil(() => rig.Reader.m_curStrokeIndex == s + 1, 2f));
        }
        var records = ParentRecords.Of(rig.App.Engine);
        Assert.Equal(1, records.Misses()["天"]);
        Assert.Equal((7, 8), records.FirstTryTotals()["天"]);
        Assert.Equal(7 / 8.0, records.FirstTryShare("天")!.Value, 6);
        Assert.Equal("1111", records.FirstTries()["天"]); // the last writing's strokes, as before
        var report = ParentReport.Build(["天"], Literacy_DataFactory.Instance.levelList, 0, records, rig.App.Engine.System.Now);
        Assert.Equal(7 / 8.0, report.FirstTryShare!.Value, 6);
        Assert.Equal(8, report.StrokesJudged);
    }

    [Fact]
    public void A_character_written_carefully_before_totals_were_kept_carries_its_last_writing_into_them()
    {
        using var rig = new WritingRig(word: "天");
        var records = ParentRecords.Of(rig.App.Engine);
        rig.App.Settings.SetString(ParentRecords.TraceFirstTryKey, "天:0111,大:01");
        Assert.Equal((3, 4), records.FirstTryTotals()["天"]);
        Assert.Equal((1, 2), records.FirstTryTotals()["大"]);
        records.CarefulTracing = true;
        rig.TraceStroke();
        Assert.True(rig.App.Engine.AdvanceUntil(() => rig.Reader.m_curStrokeIndex == 1, 2f));
        Assert.Equal((4, 5), records.FirstTryTotals()["天"]);
    }

    [Fact]
    public void A_press_during_the_hint_does_nothing()
    {
        using var rig = Careful();
        Miss(rig);
        Miss(rig);
        Assert.True(rig.Reader.isHinting);
        rig.Press();
        // The press is refused outright, so the release after it has no trace to judge and the
        // miss count stays at two.
        Assert.False(rig.Reader.isTouchWriteWord);
        rig.Release();
        Assert.True(rig.App.Engine.AdvanceUntil(() => !rig.Reader.isHinting, 5f));
        Assert.Equal(2, rig.Reader.curStrokeMisses);
        Assert.Equal(0, rig.Reader.m_curStrokeIndex);
    }

    [Fact]
    public void A_new_character_while_a_miss_fades_starts_clean()
    {
        using var rig = Careful();
        Miss(rig);
        rig.WaitRevealed();
        rig.PressAway();
        rig.Release(); // the second miss: its ink is fading and the hint would follow
        // Swaps the character while the fade is still pending. The old stroke's fade and hint must
        // not carry over to the new one.
        rig.Step.initData(WriteQuickOpen.FindCharacter("大", out _)!);
        // Long enough for a leftover fade or hint from the old character to show itself before the
        // checks.
        rig.App.Advance(2f);
        Assert.False(rig.Reader.isHinting);
        Assert.Equal(0, rig.Reader.curStrokeMisses);
        Assert.Equal(1f, rig.Reader.drawComponent.rawImage.Alpha);
        Assert.Equal(rig.Reader.svgMedianList[0], rig.Reader.imageStart.LocalPosition);
        rig.TraceStroke();
        Assert.True(rig.App.Engine.AdvanceUntil(() => rig.Reader.m_curStrokeIndex == 1, 2f));
        Assert.Equal("1", ParentRecords.Of(rig.App.Engine).FirstTries()["大"]);
    }

    [Fact]
    public void A_drag_that_goes_back_along_the_stroke_does_not_count()
    {
        using var rig = Careful();
        rig.WaitRevealed();
        rig.Press();
        // two thirds of the way along, then back: the end was never reached
        var turn = rig.PointCount * 2 / 3;
        for (var i = 1; i <= turn; i++) rig.MoveTo(i);
        for (var i = turn - 1; i >= 0; i--) rig.MoveTo(i);
        rig.Release();
        rig.App.Advance(1f);
        Assert.Equal(0, rig.Reader.m_curStrokeIndex);
        Assert.Equal(1, rig.Reader.curStrokeMisses);
    }

    [Fact]
    public void A_shortcut_across_a_bent_stroke_does_not_count()
    {
        // 口's second stroke runs right along the top and turns down
        using var rig = Careful("口");
        rig.TraceStroke();
        Assert.True(rig.App.Engine.AdvanceUntil(() => rig.Reader.m_curStrokeIndex == 1, 2f));
        rig.WaitRevealed();
        var pts = rig.Reader.svgMedianList;
        // Finds the bend as the inner point whose distances to both ends add up to the most. For
        // legs of 600 and 650 the corner scores 1250, while points along either leg score less.
        // The range leaves out the two end points.
        var corner = Enumerable.Range(1, pts.Count - 2).MaxBy(i => Vector3.Distance(pts[i], pts[0]) + Vector3.Distance(pts[i], pts[^1]));
        Assert.True(Vector3.Distance(pts[corner], (pts[0] + pts[^1]) / 2) > 200, "the stroke should bend");
        rig.Press();
        // halfway along the top, then straight across the inside of the turn to the end
        for (var i = 1; i <= corner / 2; i++) rig.MoveTo(i);
        // A single move from mid-leg to the last point. The finger does reach the end, so only the
        // path between can fail it.
        rig.MoveTo(pts.Count - 1);
        rig.Release();
        rig.App.Advance(1f);
        // The index stays at 1 because the first stroke was done properly, and the single miss
        // belongs to the second.
        Assert.Equal(1, rig.Reader.m_curStrokeIndex);
        Assert.Equal(1, rig.Reader.curStrokeMisses);
    }

    [Fact]
    public void With_the_setting_off_a_tap_still_writes_the_stroke_and_nothing_is_recorded()
    {
        using var rig = new WritingRig();
        rig.WaitRevealed();
        rig.PressAway();
        rig.Release();
        Assert.True(rig.App.Engine.AdvanceUntil(() => rig.Reader.m_curStrokeIndex == 1, 5f));
        Assert.Equal(0, MissSounds(rig));
        // Checks that the keys are absent, not just their values: with the setting off, neither
        // the record nor the setting itself may be written.
        Assert.False(rig.App.Settings.HasKey(ParentRecords.TraceFirstTryKey));
        Assert.False(rig.App.Settings.HasKey(ParentRecords.CarefulTraceKey));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_on_the_stroke_away_from_the_start_disc_makes_the_disc_pulse(bool careful)
    {
        using var rig = careful ? Careful() : new WritingRig();
        rig.WaitRevealed();
        var r = rig.Reader;
        var disc = r.imageStart.FindChild("disc")!;
        var canvas = rig.App.Canvas;
        // Turns a point in the stroke's own coordinates, those of ImageDotManager, into a screen
        // position: first into canvas layout units, then to the screen.
        Vector2 Screen(Vector3 frame)
        {
            var layout = Vector3.Transform(frame, canvas.RelativeMatrix(r.ImageDotManager));
            return canvas.LayoutToScreen(new Vector2(layout.X, layout.Y));
        }

        // far from the stroke: nothing
        rig.App.TapScreen(Screen(new Vector3(r.svgMedianList[^1].X, r.svgMedianList[^1].Y - 300, 0)));
        Assert.Equal(0, r.startPulseCount);
        // on the stroke, near its end
        var end = r.svgMedianList[^1];
        // Holds the pointer down for one frame instead of tapping, so the disc can be measured
        // while it's still enlarged.
        rig.App.Engine.Input.SetPointer(Screen(end), true);
        rig.App.Engine.Frame(1f / 60f);
        Assert.Equal(1, r.startPulseCount);
        Assert.True(disc.LocalScale.X > 1.2f);
        Assert.False(r.isWriteWord);
        rig.Release();
        rig.App.Advance(0.6f);
        // The pulse must end at the normal size, compared to two decimals.
        Assert.Equal(1f, disc.LocalScale.X, 2);
        // a press on the disc itself starts the stroke and does not pulse
        rig.Press();
        Assert.True(r.isTouchWriteWord);
        // The count is still the one from the earlier press, so starting the stroke added no
        // pulse.
        Assert.Equal(1, r.startPulseCount);
    }
}
