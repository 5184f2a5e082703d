/*
 * Drives the write step headless in its from-memory mode and checks what a drawn stroke leads to:
 * the verdict, the current stroke, misses, sounds, the outline and the stored record. FromMemory
 * begins a character in that mode; Centre and Hand turn one of its strokes into a path in frame
 * units; Write plays the path as pointer input, and the tests then read the result off the rig's
 * reader. Paths are built for a 1280×720 window, so the rig must have that size. The setting has
 * to be on before initData, because the mode is settled there for the whole character.
 */
using System.Numerics;
using Literacy.Platform;

namespace Literacy.Tests.Writing;

/// <summary>Writing from memory on the headless write step at 1280×720: free strokes judged, the outline after two misses, the stroke drawn after three, and the record.</summary>
public class MemoryWritingTests
{
    private static WritingRig FromMemory(string word = "天")
    {
        // ChildStrokes converts hand wobble from pixels to frame units with a factor fixed for a
        // height of 720, so another size here would change how far off the drawn strokes are.
        var rig = new WritingRig(word: word, width: 1280, height: 720);
        ParentRecords.Of(rig.App.Engine).WriteFromMemory = true;
        // the mode is taken when a character begins
        rig.Step.initData(WriteQuickOpen.FindCharacter(word, out _)!);
        // A short advance lets the new character begin; the assertion then stops a test that would
        // otherwise be tracing instead of writing from memory.
        rig.App.Advance(0.05f);
        Assert.True(rig.Reader.isFromMemory);
        return rig;
    }

    /// <summary>
    /// Counts over the rig's whole audio history, so the number is cumulative: it reads 2 after two
    /// misses and stays 2 if the third makes no miss sound.
    /// </summary>
    private static int MissSounds(WritingRig rig) => rig.App.Engine.Audio.History.Count(h => h.Clip == ReadSVGBase.MissClip);

    /// <summary>
    /// Takes the medians from the character the reader holds now, so the stroke index refers to
    /// that character and must be asked again after initData.
    /// </summary>
    private static Vector2[] Centre(WritingRig rig, int stroke)
    {
        var line = new List<Vector3>();
        StrokeMath.Resample(rig.Reader.mCharacterData!.medians![stroke], line);
        return ChildStrokes.Centre(line);
    }

    /// <summary>The finger down at the first frame point, through the others a frame apart, and up.</summary>
    private static void Write(WritingRig rig, IReadOnlyList<Vector2> frame)
    {
        // A press is refused while a miss is shaking or a stroke is being completed, so this waits
        // up to 3 seconds for both to end. That lets tests call Write back to back. It does not
        // wait for a shown outline to go, and the third-miss test relies on that.
        Assert.True(rig.App.Engine.AdvanceUntil(() => !rig.Reader.isShowingMiss && !rig.Reader.isWriteWord, 3f), "the grid never took a stroke again");
        rig.MoveToScreenDown(rig.ScreenOfFrame(new Vector3(frame[0], 0)));
        Assert.True(rig.Reader.isTouchWriteWord, "the press did not start a stroke");
        foreach (var p in frame.Skip(1)) rig.MoveToScreen(rig.ScreenOfFrame(new Vector3(p, 0)));
        // The stroke is judged on release, so callers read the verdict and the stroke index
        // straight after Write without advancing the clock.
        rig.Release();
    }

    /// <summary>Stroke s as a child's hand draws it at 1280×720: wobbling, a little off and running on past its end.</summary>
    private static List<Vector2> Hand(WritingRig rig, int s) => ChildStrokes.Drawn(Centre(rig, s), 12, 45, new Vector2(15, -10), 1f, 10);

    // what the UI draws of the writing surface in this frame, by element name
    private static IReadOnlyList<PaintCall> Drawn(WritingRig rig)
    {
        // Records one draw with a fresh painter, so an element appears in the list if it was
        // really painted in this frame, which says more than its active flag.
        var engine = rig.App.Engine;
        var painter = new RecordingPainter();
        new UIRenderer().Draw(engine, painter, new PixelRect(0, 0, engine.ScreenWidth, engine.ScreenHeight));
        return painter.Calls;
    }

    [Fact]
    public void Every_stroke_written_from_memory_with_a_childs_wobble_counts_at_once_on_a_grid_with_no_outline()
    {
        using var rig = FromMemory();
        var r = rig.Reader;
        // Waits a second first, so that anything appearing with a delay would be caught too.
        rig.App.Advance(1f);
        // nothing of the character shows: no pale outline, no marks, no start disc
        var before = Drawn(rig);
        Assert.DoesNotContain(before, c => c.Element is "imgWord" or "rawImageMark" or "imgWriteWord" || (c.Element ?? "").StartsWith("imageDot", StringComparison.Ordinal) || c.Element == "disc");
        for (var s = 0; s < 4; s++)
        {
            Write(rig, Hand(rig, s));
            Assert.Equal(MemoryVerdict.Matched, r.lastMemoryVerdict);
            Assert.Equal(s + 1, r.m_curStrokeIndex);
            // the stroke counts at once in its neat form, the child's ink gone
            Assert.Equal(Mesh2D.Combine(r.combineInstances.Take(s + 1).ToArray()).Indices.Length, r.imgWriteWord.Indices.Length);
        }
        Assert.Equal(1, rig.WriteWordFinishCount);
        Assert.Equal(0, MissSounds(rig));
        // After the date come strokes, strokes right at the first try, misses, strokes drawn for
        // the child, and times written. Four clean strokes give 4, 4, 0, 0, 1.
        Assert.Equal(new MemoryRecord(new DateOnly(2024, 5, 6), 4, 4, 0, 0, 1), ParentRecords.Of(rig.App.Engine).MemoryWritings()["天"]);
        // the step goes on as after tracing: the disc flies to the nest and the next step follows
        Assert.True(r.imageStart.ActiveInHierarchy);
        rig.App.Advance(0.2f);
        Assert.Contains(Drawn(rig), c => c.Element == "disc");
        Assert.True(rig.App.Engine.AdvanceUntil(() => rig.StudyStepFinishCount == 1, 10f));
        // Writing from memory must leave the tracing record untouched.
        Assert.False(rig.App.Settings.HasKey(ParentRecords.TraceFirstTryKey));
        Assert.Empty(rig.App.Errors);
    }

    /// <summary>
    /// The number is the stroke being waited for. The text is more than a label: the test picks the
    /// wrong drawing by the words "other way round", "too low" or "second stroke first", and any
    /// other text falls through to the swapped 撇 and 捺. A new or reworded row has to keep to that.
    /// </summary>
    public static TheoryData<string, int, MemoryVerdict> WrongStrokes => new()
    {
        // 天: two horizontals (0, 1), a 撇 (2) from the top down to the left, a 捺 (3) down to the right
        { "the first stroke the other way round", 0, MemoryVerdict.Reversed },
        { "the first stroke a quarter of the grid too low", 0, MemoryVerdict.WrongPlace },
        { "the 捺 where the 撇 goes", 2, MemoryVerdict.WrongShape },
        // the two horizontals lie far enough apart that the second is simply somewhere else
        { "the second stroke first, in its own place", 0, MemoryVerdict.WrongPlace },
        { "the 捺 the other way round", 3, MemoryVerdict.Reversed },
        { "the 撇 where the 捺 goes", 3, MemoryVerdict.WrongShape },
    };

    [Theory]
    [MemberData(nameof(WrongStrokes))]
    public void A_wrong_stroke_is_refused_its_ink_shakes_away_and_the_stroke_waits(string what, int stroke, MemoryVerdict expected)
    {
        using var rig = FromMemory();
        var r = rig.Reader;
        // The strokes before the tested one are written correctly, so that it is the current
        // stroke when the wrong one arrives.
        for (var s = 0; s < stroke; s++) Write(rig, Hand(rig, s));
        Assert.Equal(stroke, r.m_curStrokeIndex);
        var c = Centre(rig, stroke);
        // The mean of the stroke's points, used to lay another stroke's shape in the same place,
        // so that the shape is at fault and not the position.
        var mid = c.Aggregate(Vector2.Zero, (a, p) => a + p) / c.Length;
        Vector2[] wrong = what switch
        {
            _ when what.Contains("other way round") => c.Reverse().ToArray(),
            _ when what.Contains("too low") => c.Select(p => p - new Vector2(0, 256)).ToArray(),
            _ when what.Contains("second stroke first") => Centre(rig, 1),
            // another stroke's shape laid over this one's middle
            _ => Centre(rig, stroke == 2 ? 3 : 2) is var other ? other.Select(p => p - other.Aggregate(Vector2.Zero, (a, q) => a + q) / other.Length + mid).ToArray() : [],
        };
        // No shift is added, so the chosen error is the one thing wrong beyond the usual wobble
        // and overrun.
        Write(rig, ChildStrokes.Drawn(wrong, 12, 45, Vector2.Zero));
        Assert.True(expected == r.lastMemoryVerdict, $"{what}: {r.lastMemoryVerdict}");
        Assert.Equal(stroke, r.m_curStrokeIndex);
        Assert.Equal(1, r.curStrokeMisses);
        Assert.Equal(1, MissSounds(rig));
        Assert.True(r.isShowingMiss);
        // the ink shakes, then is gone; the outline is not shown at the first miss
        var shifts = new List<float>();
        // Samples the ink's sideways offset once a frame. The miss was just seen to be showing, so
        // there is at least one sample for Max and Min, and the limit of 120 frames (2 seconds)
        // keeps a miss that never ends from hanging the test.
        while (r.isShowingMiss)
        {
            shifts.Add(r.drawComponent.Owner.LocalPosition.X);
            rig.App.Engine.Frame(1f / 60f);
            Assert.True(shifts.Count < 120, "the miss never ended");
        }
        Assert.True(shifts.Max() > 10 && shifts.Min() < -10, $"{what}: the ink did not shake");
        // The ink must return to zero, or the next stroke would be drawn off from the finger.
        Assert.Equal(Vector3.Zero, r.drawComponent.Owner.LocalPosition);
        Assert.False(r.isOutlineShown);
        Assert.Equal(0, r.rawImageMark.Indices.Length);
        // and the right stroke still counts
        Write(rig, Hand(rig, stroke));
        Assert.Equal(stroke + 1, r.m_curStrokeIndex);
    }

    [Fact]
    public void A_touch_is_not_a_try()
    {
        using var rig = FromMemory();
        var c = Centre(rig, 0);
        // Five frame units are a little over two pixels at this size, too short to be judged as a
        // stroke.
        Write(rig, [c[0], c[0] + new Vector2(5, 0)]);
        Assert.Equal(MemoryVerdict.NoStroke, rig.Reader.lastMemoryVerdict);
        Assert.Equal(0, rig.Reader.curStrokeMisses);
        Assert.Equal(0, MissSounds(rig));
        Write(rig, Hand(rig, 0));
        Assert.Equal(1, rig.Reader.m_curStrokeIndex);
    }

    /// <summary>
    /// Draws stroke 0 backwards, which is a miss as long as stroke 0 is the current one.
    /// </summary>
    private static void MissFirstStroke(WritingRig rig) => Write(rig, ChildStrokes.Drawn(Centre(rig, 0).Reverse().ToArray(), 12, 45, Vector2.Zero));

    [Fact]
    public void Two_misses_show_the_strokes_outline_for_a_moment_and_the_child_may_write_it_after()
    {
        using var rig = FromMemory();
        var r = rig.Reader;
        MissFirstStroke(rig);
        MissFirstStroke(rig);
        Assert.Equal(2, MissSounds(rig));
        // The outline comes some time after the release, so it is waited for.
        Assert.True(rig.App.Engine.AdvanceUntil(() => r.isOutlineShown, 2f), "the outline did not show after the second miss");
        // the current stroke's outline, and only it
        Assert.Equal(r.svgMeshList[0].mesh!.Indices.Length, r.rawImageMark.Indices.Length);
        Assert.Contains(Drawn(rig), c => c.Element == "rawImageMark");
        var shownAt = rig.Now;
        Assert.True(rig.App.Engine.AdvanceUntil(() => !r.isOutlineShown, 5f));
        // The outline counts as shown through its fade as well, so the two times add up; 0.1
        // seconds allows for frame steps.
        Assert.Equal(ReadSVGBase.OutlineSeconds + ReadSVGBase.FadeSeconds, rig.Now - shownAt, 0.1);
        Assert.Equal(0, r.rawImageMark.Indices.Length);
        Assert.Equal(0, r.m_curStrokeIndex);

        Write(rig, Hand(rig, 0));
        Assert.Equal(1, r.m_curStrokeIndex);
        for (var s = 1; s < 4; s++) Write(rig, Hand(rig, s));
        // The first stroke counted in the end but not at the first try, so 3 of 4 are right, with
        // 2 misses and none drawn.
        Assert.Equal(new MemoryRecord(new DateOnly(2024, 5, 6), 4, 3, 2, 0, 1), ParentRecords.Of(rig.App.Engine).MemoryWritings()["天"]);
    }

    [Fact]
    public void The_third_miss_draws_the_stroke_for_the_child_and_the_record_says_so()
    {
        using var rig = FromMemory();
        var r = rig.Reader;
        MissFirstStroke(rig);
        MissFirstStroke(rig);
        // The third miss is made while the outline shows, so the check below proves that drawing
        // the stroke takes the outline away.
        Assert.True(rig.App.Engine.AdvanceUntil(() => r.isOutlineShown, 2f));
        MissFirstStroke(rig);
        Assert.Equal(3, r.curStrokeMisses);
        Assert.Equal(2, MissSounds(rig)); // the third miss is not scolded: the stroke is drawn
        Assert.True(r.isDrawnForChild);
        Assert.False(r.isOutlineShown);
        // Passes is a running total, so it is noted before the brush starts and the difference is
        // compared with the stroke's points.
        var before = rig.Passes;
        var n = rig.PointCount;
        // while it is drawn the grid takes no stroke
        rig.MoveToScreenDown(rig.ScreenOfFrame(new Vector3(Centre(rig, 0)[0], 0)));
        Assert.False(r.isTouchWriteWord);
        rig.Release();
        Assert.True(rig.App.Engine.AdvanceUntil(() => r.m_curStrokeIndex == 1, 5f));
        Assert.True(rig.Passes - before >= n - 1, $"the brush painted {rig.Passes - before} of {n - 1} points");
        Assert.Equal(r.combineInstances[0].Mesh!.Indices.Length, r.imgWriteWord.Indices.Length);
        Assert.False(r.isDrawnForChild);
        Assert.Equal(0, r.rawImageMark.Indices.Length);

        // the next stroke starts afresh
        Write(rig, Hand(rig, 1));
        Assert.Equal(2, r.m_curStrokeIndex);
        // Misses are counted per stroke, so the three on the first must not bring the second
        // nearer to its outline.
        Assert.Equal(0, r.curStrokeMisses);
        Write(rig, Hand(rig, 2));
        Write(rig, Hand(rig, 3));
        var record = ParentRecords.Of(rig.App.Engine).MemoryWritings()["天"];
        // The drawn stroke is not counted as right: 3 right and 1 drawn make up the 4, and its
        // three misses stay in the record.
        Assert.Equal(new MemoryRecord(new DateOnly(2024, 5, 6), 4, 3, 3, 1, 1), record);
        Assert.Empty(rig.App.Errors);
    }

    [Fact]
    public void Each_writing_from_memory_replaces_the_last_and_counts_the_times()
    {
        using var rig = FromMemory("大");
        for (var s = 0; s < 3; s++) Write(rig, Hand(rig, s));
        rig.Step.initData(WriteQuickOpen.FindCharacter("大", out _)!);
        rig.App.Advance(0.1f);
        MissFirstStroke(rig);
        for (var s = 0; s < 3; s++) Write(rig, Hand(rig, s));
        var records = ParentRecords.Of(rig.App.Engine);
        // Right and misses come from the second writing alone (2 of 3, one miss), while the times
        // go up from 1 to 2.
        Assert.Equal(new MemoryRecord(new DateOnly(2024, 5, 6), 3, 2, 1, 0, 2), records.MemoryWritings()["大"]);
        Assert.Equal("大:20240506/3/2/1/0/2", rig.App.Settings.GetString(ParentRecords.MemoryWriteKey, ""));
    }

    /// <summary>
    /// A row must have a date of eight digits and five numbers, none negative, with at least one
    /// time written; right and drawn together may not exceed the strokes, as 3 + 2 does against 4.
    /// </summary>
    [Theory]
    [InlineData("天:20240506/4/3/1/0/2", true)]
    [InlineData("天:20240506/4/5/0/0/1", false)]   // more right than written
    [InlineData("天:20240506/4/3/1/2/1", false)]   // right and drawn more than written
    [InlineData("天:2024-05-06/4/3/1/0/1", false)]
    [InlineData("天:20240506/4/3/-1/0/1", false)]
    [InlineData("天:20240506/4/3/1/0", false)]
    [InlineData("天:20240506/4/3/1/0/0", false)]
    public void A_stored_record_that_does_not_read_is_left_out(string stored, bool reads)
    {
        using var app = new TestApp(loadMainScene: false);
        app.Settings.SetString(ParentRecords.MemoryWriteKey, stored + ",大:20240501/3/3/0/0/1");
        var all = ParentRecords.Of(app.Engine).MemoryWritings();
        Assert.Equal(reads, all.ContainsKey("天"));
        // The good entry after the bad one must still be read, so one broken record does not cost
        // the others.
        Assert.Equal(3, all["大"].Right);
    }

    [Fact]
    public void With_the_setting_off_the_write_step_traces_as_before_and_stores_nothing_of_memory()
    {
        using var rig = new WritingRig();
        Assert.False(rig.Reader.isFromMemory);
        Assert.False(rig.Reader.memoryPad!.ActiveSelf);
        Assert.True(rig.Reader.imgWord.Owner.ActiveSelf);
        for (var s = 0; s < 4; s++)
        {
            rig.TraceStroke();
            Assert.True(rig.App.Engine.AdvanceUntil(() => rig.Reader.m_curStrokeIndex == s + 1, 3f));
        }
        Assert.False(rig.App.Settings.HasKey(ParentRecords.MemoryWriteKey));
        // Reading the setting must not store its default either.
        Assert.False(rig.App.Settings.HasKey(ParentRecords.WriteFromMemoryKey));
    }

    [Fact]
    public void The_mode_is_kept_for_the_character_begun_and_the_next_one_takes_the_new_setting()
    {
        using var rig = FromMemory();
        ParentRecords.Of(rig.App.Engine).WriteFromMemory = false;
        // The setting is already off here, yet the stroke is still judged from memory.
        Write(rig, Hand(rig, 0));
        Assert.Equal(1, rig.Reader.m_curStrokeIndex);
        rig.Step.initData(WriteQuickOpen.FindCharacter("大", out _)!);
        rig.App.Advance(0.1f);
        Assert.False(rig.Reader.isFromMemory);
        // Memory mode hid the outline and the dots, so beginning a traced character has to bring
        // both back.
        Assert.True(rig.Reader.imgWord.Owner.ActiveSelf);
        Assert.True(rig.Reader.ImageDotManager.ActiveSelf);
        rig.TraceStroke();
        Assert.True(rig.App.Engine.AdvanceUntil(() => rig.Reader.m_curStrokeIndex == 1, 3f));
    }
}
