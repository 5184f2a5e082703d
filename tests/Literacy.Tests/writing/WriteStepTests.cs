/*
 * Checks what surrounds the tracing: the prompt, the closing sequence of clips and pauses, writing
 * a character again, and the demonstration panel. WriteStepTests uses WritingRig and either traces
 * the strokes or posts WriteWordFinish itself to start the closing sequence, which ends in
 * StudyStepFinish. DemonstrationTests opens the demonstration panel without the rig and taps
 * through its strokes, each tap letting the panel paint the stroke, while the next stroke file is
 * loaded between characters.
 */
using Literacy.Platform;

namespace Literacy.Tests.Writing;

public class WriteStepTests
{
    /// <summary>
    /// Reads the length from the clip itself, so the expected times follow the sound files. The
    /// clip has to exist; a missing one fails here with a null reference.
    /// </summary>
    private static float ClipLength(TestApp app, string name) => app.Engine.Resources.LoadAudioClip("Sounds/character/" + name)!.Length;

    // the lesson record (with its number, which names its clip), read from the shipped files
    private static Character LessonCharacter(string ch)
    {
        var resources = new ResourceStore(Path.Combine(AppContext.BaseDirectory, "Resources"), Path.Combine(AppContext.BaseDirectory, "Data"));
        var data = new Literacy_DataFactory();
        data.PaserLevelPathJsonData(resources.LoadText(WebUrl.URLAppLevel()));
        data.PaserCharacterPathJsonData(resources.LoadBytes(WebUrl.URLAppCharacter()) ?? []);
        return data.GetFindCharacter(ch)!;
    }

    /// <summary>
    /// Ends when the current stroke index reaches the stroke count. The 0.35 s lets the stroke be
    /// counted before the next is traced; without it the loop would go on with the stroke just
    /// written.
    /// </summary>
    private static void WriteAll(WritingRig rig)
    {
        while (rig.Reader.m_curStrokeIndex < rig.Reader.m_svgStrokes.Count)
        {
            rig.TraceStroke();
            rig.App.Advance(0.35f);
        }
    }

    [Fact]
    public void The_step_prompts_and_after_the_last_stroke_plays_the_character_and_praise_then_finishes_once()
    {
        var c = LessonCharacter("天");
        using var rig = new WritingRig(c);
        Assert.EndsWith("/a_to_write", rig.App.Engine.Audio.History[^1].Clip);
        WriteAll(rig);
        Assert.Equal(1, rig.WriteWordFinishCount);
        // Skipping this many entries drops the prompt and whatever sounded during writing. The
        // closing clips begin about a second after the finish, so none of them is lost.
        var counted = rig.App.Engine.Audio.History.Count;
        // the stroke counted at most 0.35 s ago; find the moment from the notification instead
        Assert.True(rig.App.Engine.AdvanceUntil(() => rig.StudyStepFinishCount > 0, 15f));
        var played = rig.App.Engine.Audio.History.Skip(counted).Select(h => Path.GetFileName(h.Clip)).ToList();
        Assert.Equal(new[] { c.getCharacterSoundName(), "a_write_wonderful" }, played);
        Assert.False(rig.Reader.imageStart.ActiveSelf);
        // Time for a second finish to show itself, should the sequence be started twice.
        rig.App.Advance(5f);
        Assert.Equal(1, rig.StudyStepFinishCount);
    }

    [Fact]
    public void The_finish_takes_the_flight_and_both_clips_with_their_pauses()
    {
        var c = LessonCharacter("天");
        using var rig = new WritingRig(c);
        rig.App.Advance(0.1f);
        var start = rig.Now;
        // Posted directly, so the start of the sequence is known exactly instead of being buried
        // in the last stroke's timer.
        UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.WriteWordFinish);
        Assert.True(rig.App.Engine.AdvanceUntil(() => rig.StudyStepFinishCount > 0, 15f));
        // The fixed parts add up to 2.1 s: two halves before the first clip, 0.6 between the clips
        // and 0.5 after the praise. Two clips of 1 s each would give 4.1 s.
        var expected = 0.5 + 0.5 + ClipLength(rig.App, c.getCharacterSoundName()) + 0.6 + ClipLength(rig.App, "a_write_wonderful") + 0.5;
        Assert.Equal(expected, rig.StudyStepFinishAt!.Value - start, 0.05);
    }

    [Fact]
    public void A_missing_clip_waits_a_short_default_and_logs_an_error()
    {
        Literacy.Testing.ExpectedErrors.Allow("WriteWord: sound");
        var real = LessonCharacter("天");
        // Real strokes with a made-up id: the clip name is built from the id, so c987654 is looked
        // for and not found, while the rest of the record works.
        var c = new Character { character = "天", id = 987654, strokes = real.strokes, medians = real.medians };
        using var rig = new WritingRig(c);
        var start = rig.Now;
        UINotificationCenter.Instance().PostNotification(UIModelNotificationCenter.WriteWordFinish);
        Assert.True(rig.App.Engine.AdvanceUntil(() => rig.StudyStepFinishCount > 0, 15f));
        // The sum is that of the normal finish with the default wait in place of the character's
        // clip, so the lesson goes on to the praise and still finishes.
        var expected = 0.5 + 0.5 + WriteWord.MissingClipSeconds + 0.6 + ClipLength(rig.App, "a_write_wonderful") + 0.5;
        Assert.Equal(expected, rig.StudyStepFinishAt!.Value - start, 0.05);
        Assert.Contains(rig.App.Errors, e => e.Contains("c987654"));
    }

    [Fact]
    public void Writing_the_same_character_twice_puts_marks_and_brush_in_the_same_places()
    {
        var c = LessonCharacter("天");
        using var rig = new WritingRig(c);
        // Copied, because comparing the reader's own list with itself later would prove nothing if
        // the reader refills it.
        var first = rig.Reader.svgMedianList.ToList();
        var outline = rig.Reader.newMesh.Vertices.ToArray();
        WriteAll(rig);
        // Lets the closing clips and the finish run out before the same record is handed in again.
        rig.App.Advance(6f);
        rig.Step.initData(c); // the record's medians were already moved into the frame; they are not moved again
        rig.App.Advance(0.05f);
        Assert.Equal(first, rig.Reader.svgMedianList);
        Assert.Equal(outline, rig.Reader.newMesh.Vertices.ToArray());
        Assert.True(rig.Reader.imageStart.ActiveSelf);
        Assert.Equal(first[0], rig.Reader.imageStart.LocalPosition);
        // the previous character's stroke objects and marks are gone
        rig.App.Advance(0.05f);
        // Removed objects leave the hierarchy after a frame or so; stroke objects left from the
        // first round would push the count above the number of strokes.
        Assert.Equal(rig.Reader.m_svgStrokes.Count, rig.Reader.ReadManager!.ChildCount);
    }
}

public class DemonstrationTests
{
    /// <summary>
    /// Reads the expected strokes straight from the data file, independently of the panel's own
    /// loading.
    /// </summary>
    private static List<string> Strokes(string word) =>
        LessonJson.Parse<WordPath>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "hanzi-writer-data", word + ".json")), word)!.strokes!;

    [Fact]
    public void The_demonstration_cycles_its_three_characters_from_their_stroke_files()
    {
        using var app = new TestApp();
        app.WaitLoaded();
        var panel = UIManager.Instance!.CreateUI(WriteWordLayout.DemoPath)!;
        var demo = panel.GetComponentInChildren<ReadSVG>()!;
        app.Engine.Frame(1f / 60f);
        // the stroke file is being fetched under the waiting overlay
        Assert.Equal(1, UINetWaiting.reference);
        // The fourth entry repeats the first to show that the cycle wraps around.
        var words = new[] { "四", "五", "留", "四" };
        for (var w = 0; w < words.Length; w++)
        {
            var first = Strokes(words[w])[0];
            // The first stroke path identifies the character, and more than one median point shows
            // that it has been laid out and not merely loaded.
            Assert.True(app.Engine.AdvanceUntil(() => demo.m_svgStrokes.Count > 0 && demo.m_svgStrokes[0] == first && demo.svgMedianList.Count > 1, 2f), "expected " + words[w]);
            Assert.Equal(0, UINetWaiting.reference);
            if (w == words.Length - 1) break;
            var strokes = demo.m_svgStrokes;
            // A new character brings a new stroke list, so a changed reference means the panel has
            // moved on and the tapping must stop.
            while (ReferenceEquals(strokes, demo.m_svgStrokes) && demo.m_curStrokeIndex < strokes.Count)
            {
                demo.OnBtnDownStartRead();
                demo.OnBtnUpStartRead();
                // A tapped stroke takes 0.2 s plus 0.1 s for each point, so this leaves 0.1 s to
                // spare: 1.3 s against 1.2 s for 10 points.
                app.Advance(0.3f + 0.1f * demo.svgMedianList.Count);
            }
        }
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void The_markers_show_only_on_a_stroke_laid_out_never_while_a_stroke_file_is_on_its_way()
    {
        using var app = new TestApp();
        app.WaitLoaded();
        var panel = UIManager.Instance!.CreateUI(WriteWordLayout.DemoPath)!;
        var demo = panel.GetComponentInChildren<ReadSVG>()!;
        var characters = 0;
        List<string>? shown = null;
        var frames = 0;
        // two characters written by taps, the third arriving: every frame looked at, the one the panel opens in too
        while (characters < 3 && frames < 3000)
        {
            // The first round runs no frame, so the state right after the panel opens is examined
            // as well.
            if (frames++ > 0) app.Engine.Frame(1f / 60f);
            if (!ReferenceEquals(shown, demo.m_svgStrokes) && demo.svgMedianList.Count > 1) { shown = demo.m_svgStrokes; characters++; }
            // Laid out means the panel is showing, the stroke has a line, and the index has not
            // run past the last stroke, as it does while the next file is awaited.
            var laidOut = demo.isShow && demo.svgMedianList.Count > 1 && demo.m_curStrokeIndex < demo.m_svgStrokes.Count;
            foreach (var marker in new[] { demo.imageStart, demo.imageEnd })
                if (marker.ActiveInHierarchy)
                {
                    Assert.True(laidOut, $"frame {frames}: {marker.Name} shows with no stroke laid out");
                    // A visible marker must also stand exactly on a point of the current stroke,
                    // which catches one left behind at the previous stroke's place.
                    Assert.Contains(marker.LocalPosition, demo.svgMedianList);
                }
            // Taps once the marks are revealed and no stroke is being written, so a tap does not
            // fall into a running demonstration.
            if (laidOut && !demo.isWriteWord && demo.m_DotPathIndex >= demo.medianWriteObj.Count)
            {
                demo.OnBtnDownStartRead();
                demo.OnBtnUpStartRead();
            }
        }
        Assert.Equal(3, characters);
    }
}
