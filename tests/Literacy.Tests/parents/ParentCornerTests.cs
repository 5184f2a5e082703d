/*
 * Checks the parents' corner from its gate to its stored settings: the sum that guards it, the
 * report and calendar, the saved picture, the volume bars and writing from memory. OpenCorner is
 * the usual way in and passes the gate by typing the gate's own Answer. What the corner shows and
 * changes is kept in the settings store behind ParentRecords, so tests seed keys before loading
 * and then compare the page, the records and the audio engine. Tests of what survives a restart
 * run two apps in turn on one data folder. SaturatingCounterTests works on a store in memory,
 * without an app.
 */
using System.Globalization;
using Literacy.Platform;

namespace Literacy.Tests.Parents;

public class ParentCornerTests
{
    /// <summary>
    /// Throws with the name it looked for, so a renamed button shows up as that name and not as a
    /// null reference later.
    /// </summary>
    internal static SceneObject Child(SceneObject o, string name) => o.FindDeep(name) ?? throw new InvalidOperationException($"no {name}");

    /// <summary>
    /// Each popup needs Popup.OpenSeconds to open, so a small margin is added before the next tap.
    /// By the end the settings dialog must be destroyed and the gate registered in the panel
    /// manager.
    /// </summary>
    private static ParentGate OpenGateFromSettings(TestApp app)
    {
        UIManager.Instance!.CloseMap(UIIndex.SettingDialog);
        var settings = UIManager.Instance.CreateUI(UIIndex.SettingDialog)!;
        app.Advance(Popup.OpenSeconds + 0.05f);
        app.Tap(Child(settings, "btnParents"));
        app.Advance(Popup.OpenSeconds + 0.05f);
        Assert.True(settings.IsDestroyed);
        var gate = UIManager.Instance.getUI(ParentGate.PanelPath)!.GetComponent<ParentGate>()!;
        return gate;
    }

    /// <summary>
    /// Taps one key per digit, so 47 becomes btnDigit4, btnDigit7 and btnOk. The box should be
    /// empty beforehand, because digits are added to what it holds. The wait at the end outlasts a
    /// popup's closing, so the result can be checked at once.
    /// </summary>
    private static void TypeAnswer(TestApp app, ParentGate gate, int answer)
    {
        foreach (var ch in answer.ToString(CultureInfo.InvariantCulture))
            app.Tap(Child(gate.Owner, "btnDigit" + ch));
        app.Tap(Child(gate.Owner, "btnOk"));
        app.Advance(Popup.CloseSeconds + 0.1f);
    }

    /// <summary>
    /// Needs a loaded app. Answer is read from the gate just opened, and a gate that does not lead
    /// on to the corner fails here, not in the calling test.
    /// </summary>
    internal static ParentCorner OpenCorner(TestApp app)
    {
        var gate = OpenGateFromSettings(app);
        TypeAnswer(app, gate, gate.Answer);
        var corner = UIManager.Instance!.getUI(ParentCorner.PanelPath)?.GetComponent<ParentCorner>();
        Assert.NotNull(corner);
        app.Advance(0.05f);
        return corner;
    }

    /// <summary>
    /// Null means that the corner is not open, which the gate tests rely on as much as on finding
    /// it.
    /// </summary>
    private static ParentCorner? Corner() => UIManager.Instance!.getUI(ParentCorner.PanelPath)?.GetComponent<ParentCorner>();

    [Fact]
    public void The_corner_opens_only_through_the_gate_and_a_wrong_answer_brings_a_new_sum()
    {
        using var app = TestApp.Loaded();
        var gate = OpenGateFromSettings(app);
        Assert.Null(Corner());
        // Both ends of the range have two digits, so no single key press can answer the sum.
        Assert.InRange(gate.Answer, 12, 72);
        Assert.NotEqual(gate.mA, gate.mB);

        TypeAnswer(app, gate, gate.Answer + 1);
        Assert.Null(Corner());
        Assert.False(gate.Owner.IsDestroyed);
        // said in the card by the sum, not by a tip over the keypad's bottom row
        Assert.DoesNotContain(ParentGate.WrongTip, app.Tips);
        Assert.Equal(ParentGate.WrongTip, gate.textNote.Content);
        Assert.Equal(ParentGate.WrongColor, gate.textNote.Color);
        Assert.Equal("", gate.inputAnswer.Value);
        // TypeAnswer has already let some time pass with the note still up, so a further full
        // WrongSeconds is sure to take it past its end.
        app.Advance(ParentGate.WrongSeconds);
        Assert.Equal(ParentGate.Prompt, gate.textNote.Content);

        // taps on a single key, as a child might, never open it
        for (var i = 0; i < 5; i++) app.Tap(Child(gate.Owner, "btnOk"));
        Assert.Null(Corner());

        // the keyboard works as well as the keypad
        app.Engine.UI.Focus(gate.inputAnswer);
        // Answer is read again here because the wrong try has brought a new sum.
        app.Engine.Input.TypeText(gate.Answer.ToString(CultureInfo.InvariantCulture));
        // Lets the typed digits arrive in the box before Enter submits it.
        app.Advance(0.05f);
        app.Engine.Input.PressKey(Key.Enter);
        app.Advance(Popup.CloseSeconds + 0.1f);
        Assert.NotNull(Corner());
        Assert.True(gate.Owner.IsDestroyed);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void After_a_keypad_tap_the_keyboard_goes_on_typing_into_the_answer()
    {
        using var app = TestApp.Loaded();
        var gate = OpenGateFromSettings(app);
        var answer = gate.Answer.ToString(CultureInfo.InvariantCulture);
        // the first digit on the keypad, the rest on the keyboard, then Enter: no click on the box between
        app.Tap(Child(gate.Owner, "btnDigit" + answer[0]));
        // The keypad tap must leave the focus in the answer box, or the characters typed next
        // would not reach it.
        Assert.True(gate.inputAnswer.IsFocused);
        app.Engine.Input.TypeText(answer[1..]);
        app.Advance(0.05f);
        Assert.Equal(answer, gate.inputAnswer.Value);
        // a delete on the keypad, and the keyboard again
        app.Tap(Child(gate.Owner, "btnDelete"));
        // Delete takes off the last digit, so typing that digit again makes the answer whole: 47
        // becomes 4 and then 47.
        app.Engine.Input.TypeText(answer[^1..]);
        app.Advance(0.05f);
        Assert.Equal(answer, gate.inputAnswer.Value);
        // a wrong sum answered with the keypad's OK leaves the keys with the new sum's box
        gate.inputAnswer.Value = "1";
        // The box holds 1, which is below the smallest answer of 12, so this OK is certain to be a
        // wrong try.
        app.Tap(Child(gate.Owner, "btnOk"));
        Assert.True(gate.inputAnswer.IsFocused);
        app.Engine.Input.TypeText(gate.Answer.ToString(CultureInfo.InvariantCulture));
        app.Advance(0.05f);
        app.Engine.Input.PressKey(Key.Enter);
        app.Advance(Popup.CloseSeconds + 0.1f);
        Assert.NotNull(Corner());
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void The_page_shows_the_learned_characters_by_lesson_the_lessons_finished_and_the_characters_to_practise()
    {
        // The seed mixes the cases the page must tell apart. Three characters are learned but only
        // 天 has a day, which leaves two without one. The misses are 5, 2 and 0, so 二 and 天 are
        // listed for practice and 一 is not.
        using var app = TestApp.Loaded(s =>
        {
            s.SetString("StudyWordKey", "一,二,天");
            s.SetInt("StudyLevelKey", 1);
            s.SetString(ParentRecords.LearnedDayKey, "天:20240506");
            s.SetString(ParentRecords.TraceMissKey, "二:5,天:2,一:0");
            s.SetInt(ParentRecords.CarefulTraceKey, 1);
        });
        var corner = OpenCorner(app);
        var data = Literacy_DataFactory.Instance;
        // The lesson number is looked up in the loaded data, so the check does not depend on where
        // 一 is placed.
        var lessonOfOne = data.GetFindLevelToWord("一")!.id;
        Assert.Equal("3", corner.textLearned.Content);
        Assert.Equal("1", corner.textLessons.Content);
        Assert.Contains($"第{lessonOfOne}课：一 二", corner.textWords.Content);
        Assert.Contains("天", corner.textWords.Content);
        // 一 and 二 were learned before days were kept; 天 on the clock's day
        Assert.Contains("2 个字", corner.textNoDay.Content);
        Assert.Equal(1, corner.mReport!.DayOf(new DateOnly(2024, 5, 6))!.Value.Learned);
        // each character to practise in a cell of its own, the character and its misses never broken apart
        var shown = corner.practiceCells.Where(c => c.Cell.ActiveSelf).Select(c => (c.Word.Content, c.Misses.Content)).ToList();
        Assert.Equal([("二", "5次"), ("天", "2次")], shown);
        Assert.All(corner.practiceCells, c => Assert.False(c.Word.Wrap || c.Misses.Wrap));
        // The text line is empty here because the characters to practise have cells of their own.
        Assert.Equal("", corner.textPractice.Content);
        Assert.Equal("2024年5月6日", corner.textDate.Content);
    }

    [Fact]
    public void The_calendar_counts_each_day_across_a_month_boundary_and_midnight()
    {
        using var app = TestApp.Loaded();
        var manager = LiteracyManager.Instance!;
        // Lessons whose exam is 1 are left out. ToArray fixes the four characters now, before the
        // loop below changes what has been learned.
        var words = Literacy_DataFactory.Instance.levelList.Where(l => l.exam != 1).SelectMany(l => l.getLevelWord()).Take(4).ToArray();
        (string Word, DateTime At)[] learned =
        [
            (words[0], new DateTime(2025, 1, 31, 12, 0, 0)),
            (words[1], new DateTime(2025, 1, 31, 23, 59, 59)),
            (words[2], new DateTime(2025, 2, 1, 0, 0, 1)),
            (words[3], new DateTime(2025, 2, 3, 9, 0, 0)),
        ];
        foreach (var (word, at) in learned)
        {
            // The clock is set before each call because setStudyWord files the character under the
            // clock's current day. The second and third times lie two seconds apart but on both
            // sides of midnight and of the month's end.
            app.Engine.System.SetClock(() => at);
            manager.setStudyWord(word);
        }
        // learning a character again keeps its first day
        app.Engine.System.SetClock(() => new DateTime(2025, 2, 4, 8, 0, 0));
        // If this replaced the first day, 31 January would drop to 1 and 4 February would rise to
        // 1 in the checks below.
        manager.setStudyWord(words[0]);

        // Builds the report directly, with a current time of its own: Tuesday, 4 February 2025,
        // one second after midnight.
        var report = ParentReport.Build(Literacy_DataFactory.Instance.studyWordList, Literacy_DataFactory.Instance.levelList, 0,
            ParentRecords.Of(app.Engine), new DateTime(2025, 2, 4, 0, 0, 1));
        // The calendar is made of whole weeks from Monday to Sunday, so it runs on past today. The
        // days from 5 to 9 February are in it and marked as future.
        Assert.Equal(ParentReport.Weeks * 7, report.Calendar.Length);
        Assert.Equal(DayOfWeek.Monday, report.Calendar[0].Date.DayOfWeek);
        Assert.Equal(new DateOnly(2025, 2, 9), report.Calendar[^1].Date); // the Sunday of today's week
        Assert.Equal(2, report.DayOf(new DateOnly(2025, 1, 31))!.Value.Learned);
        Assert.Equal(1, report.DayOf(new DateOnly(2025, 2, 1))!.Value.Learned);
        Assert.Equal(0, report.DayOf(new DateOnly(2025, 2, 2))!.Value.Learned);
        Assert.Equal(1, report.DayOf(new DateOnly(2025, 2, 3))!.Value.Learned);
        Assert.Equal(0, report.DayOf(new DateOnly(2025, 2, 4))!.Value.Learned);
        Assert.False(report.DayOf(new DateOnly(2025, 2, 4))!.Value.IsFuture);
        Assert.True(report.DayOf(new DateOnly(2025, 2, 5))!.Value.IsFuture);
        Assert.Equal(4, report.LearnedInCalendar);
        Assert.Equal(0, report.LearnedWithoutDay);
        // This date lies before the first Monday of the calendar, so there is no entry at all. A
        // quiet day inside the calendar has an entry with a count of 0.
        Assert.Null(report.DayOf(new DateOnly(2024, 11, 10)));
    }

    [Fact]
    public void Save_as_picture_writes_a_png_of_the_page_and_says_where()
    {
        using var app = TestApp.Loaded(s => s.SetString("StudyWordKey", "一,二,三"));
        var corner = OpenCorner(app);
        var folder = Path.Combine(app.DataDir, "pictures");
        Directory.CreateDirectory(folder);
        corner.inputFolder.Value = folder;
        app.Tap(Child(corner.Owner, "btnSave"));
        var path = corner.savedPath;
        Assert.NotNull(path);
        Assert.Equal(folder, Path.GetDirectoryName(path));
        // The date in the name is the app clock's day, the same 6 May 2024 that the page shows.
        Assert.Equal("识字报告-20240506.png", Path.GetFileName(path));
        Assert.Contains(path, corner.textSaveResult.Content);

        var (w, h, rgba) = VisualHarness.ReadPng(path);
        // The picture's size in pixels is the page's layout size times Scale, cut to whole numbers
        // as the casts do.
        Assert.Equal(((int)(ParentCorner.ReportSize.X * ReportPicture.Scale), (int)(ParentCorner.ReportSize.Y * ReportPicture.Scale)), (w, h));
        // the page's texts are drawn: dark ink in the title and the date, blue in the count
        var page = corner.report;
        // The limits are low floors and not exact counts, so they tell drawn text from blank paper
        // without depending on the precise shape of the letters.
        Assert.True(InkIn(Child(page, "textReportTitle"), page, w, h, rgba) > 200, "the title is empty");
        Assert.True(InkIn(Child(page, "textDate"), page, w, h, rgba) > 100, "the date is empty");
        Assert.True(InkIn(Child(page, "textLearned"), page, w, h, rgba) > 100, "the count is empty");
        Assert.True(InkIn(Child(page, "textWords"), page, w, h, rgba) > 200, "the list of characters is empty");
        // an empty part of the page (its bottom right corner) stays paper
        Assert.Equal(0, InkIn(new System.Numerics.Vector4(300, -430, 280, 120), page, w, h, rgba));

        // a second picture the same day gets a name of its own; nothing is overwritten
        app.Tap(Child(corner.Owner, "btnSave"));
        Assert.Equal("识字报告-20240506-2.png", Path.GetFileName(corner.savedPath));
        // Two files in the folder show that the first picture is still there beside the second.
        Assert.Equal(2, Directory.GetFiles(folder).Length);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void A_folder_that_does_not_exist_or_is_a_file_is_reported_as_such_and_nothing_is_written()
    {
        using var app = TestApp.Loaded();
        var corner = OpenCorner(app);
        var missing = Path.Combine(app.DataDir, "no-such-folder");
        // SavePicture reports failure through its result: false, a null path and a message naming
        // the folder. It must not create the missing folder either.
        Assert.False(corner.SavePicture(missing, out var path, out var error));
        Assert.Null(path);
        Assert.Contains(missing, error);
        Assert.StartsWith("找不到这个文件夹", error);
        Assert.False(Directory.Exists(missing));

        var file = Path.Combine(app.DataDir, "notes.txt");
        File.WriteAllText(file, "x");
        // An existing file is a case of its own, with a different message from that of a missing
        // folder.
        Assert.False(corner.SavePicture(file, out path, out error));
        Assert.Null(path);
        Assert.StartsWith("这是一个文件，不是文件夹", error);
        Assert.Equal(["notes.txt"], Directory.GetFiles(app.DataDir, "*.txt").Select(Path.GetFileName));
    }

    [Fact]
    public void The_folder_a_picture_was_saved_to_is_typed_in_again_at_the_next_start()
    {
        var dir = TempFolder.Make("data");
        try
        {
            var folder = Path.Combine(dir, "reports");
            Directory.CreateDirectory(folder);
            // The first app is disposed at the end of this block, before the second one starts on
            // the same folder, so the second knows only what was stored.
            using (var app = new TestApp(dataDir: dir))
            {
                app.WaitLoaded();
                var corner = OpenCorner(app);
                Assert.Equal("", corner.inputFolder.Value);
                corner.inputFolder.Value = folder;
                app.Tap(Child(corner.Owner, "btnSave"));
                Assert.Equal(folder, Path.GetDirectoryName(corner.savedPath));
            }
            using (var again = new TestApp(dataDir: dir))
            {
                again.WaitLoaded();
                var corner = OpenCorner(again);
                Assert.Equal(folder, corner.inputFolder.Value);
                again.Tap(Child(corner.Owner, "btnSave"));
                // Both saves fall on the same day, yet each has its own name, so two pictures
                // remain.
                Assert.Equal(2, Directory.GetFiles(folder, "*.png").Length);
            }
        }
        finally
        {
            TempFolder.Delete(dir);
        }
    }

    [Fact]
    public void The_volume_bars_take_a_press_a_drag_and_the_arrow_keys_and_keep_the_buttons_beside_them()
    {
        using var app = TestApp.Loaded();
        var corner = OpenCorner(app);
        var records = ParentRecords.Of(app.Engine);
        var bar = Child(corner.Owner, "barVoice");
        var canvas = app.Canvas;
        // a point along the voice bar's track, 0 at its left end and 1 at its right
        System.Numerics.Vector2 Along(float t)
        {
            // The point is the track's centre on the screen, moved left by half the track and
            // right by t of its whole width. For t = 0.3 that is 0.4 of a half-width left of the
            // centre. Values above 1 give a point beyond the right end, which the drag below uses.
            var track = Child(bar, "track");
            var centre = canvas.ScreenPointOf(track);
            var half = track.Size.X / 2 * canvas.Scale;
            return centre + new System.Numerics.Vector2(-half + 2 * half * t, 0);
        }
        // Counted just before the press, so the later check proves that exactly one sample was
        // played.
        var samples = app.Engine.Audio.History.Count;
        app.TapScreen(Along(0.3f));
        Assert.Equal(30, records.VoiceVolume);
        Assert.Equal("30%", corner.textVoice.Content);
        // The clip's path begins with VoicePath, so the voice level applies to it: 30 percent
        // gives 0.3.
        Assert.Equal(0.3f, app.Engine.Audio.VolumeFor(new AudioClip(ParentRecords.VoicePath + "c1", 1f)), 3);
        Assert.Equal(ParentCorner.VoiceSample, app.Engine.Audio.History[^1].Clip);
        Assert.Equal(samples + 1, app.Engine.Audio.History.Count);

        // a drag from there to the right end: the level follows, and the sample plays once it is let go
        samples = app.Engine.Audio.History.Count;
        app.Drag(Along(0.3f), Along(0.5f), Along(0.8f), Along(1.1f));
        // The drag ends at 1.1, past the track, and the level must stop at 100.
        Assert.Equal(100, records.VoiceVolume);
        // The drag passed through several levels, but only one sample may be added.
        Assert.Equal(samples + 1, app.Engine.Audio.History.Count);

        // the keys: the bar just dragged has the focus, so Left and Right move it a step of ten
        var focus = KeyboardFocus.Find(app.Engine)!;
        Assert.Same(bar, focus.Focused);
        // A frame runs after each press so that the two count as separate steps, from 100 to 90
        // and then to 80.
        app.Engine.Input.PressKey(Key.Left); app.Engine.Frame(1f / 60f);
        app.Engine.Input.PressKey(Key.Left); app.Engine.Frame(1f / 60f);
        Assert.Equal(80, records.VoiceVolume);
        Assert.Same(bar, focus.Focused);
        // and the − beside it still takes a step
        app.Tap(Child(corner.Owner, "btnVoiceDown"));
        Assert.Equal(70, records.VoiceVolume);
        // The button changes the stored level, and the slider has to show the same value or the
        // next drag would start from an old one.
        Assert.Equal(70, corner.voiceSlider.Value);
        // Tab reaches the other bar as well
        var effects = Child(corner.Owner, "barEffects");
        // The limit of 40 presses ends the loop if Tab cannot reach the bar, and the check after
        // it then fails instead of the test hanging.
        for (var i = 0; i < 40 && focus.Focused != effects; i++) { app.Engine.Input.PressKey(Key.Tab); app.Engine.Frame(1f / 60f); }
        Assert.Same(effects, focus.Focused);
        app.Engine.Input.PressKey(Key.Left); app.Engine.Frame(1f / 60f);
        // The effects level was still at its default of 100, so one step left gives 90.
        Assert.Equal(90, records.EffectsVolume);
        Assert.Empty(app.Errors);
    }

    // pixels inside element's rect (in the picture) that are clearly darker than the page's white
    private static int InkIn(SceneObject element, SceneObject page, int w, int h, byte[] rgba)
    {
        // Multiplies the element's matrix by those of its parents, from the inside out, and stops
        // below the page. The result maps the element's own units to the page's, as the other
        // overload expects.
        var m = element.LocalMatrix;
        for (var p = element.Parent; p != null && p != page; p = p.Parent) m *= p.LocalMatrix;
        var (x, y, ew, eh) = element.LocalRect;
        // Two opposite corners are enough as long as nothing between the element and the page is
        // rotated.
        var a = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(x, y), m);
        var b = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(x + ew, y + eh), m);
        return InkIn(new System.Numerics.Vector4(a.X, a.Y, b.X - a.X, b.Y - a.Y), page, w, h, rgba);
    }

    // the same for a rect (x, y, width, height) in the page's own layout units
    private static int InkIn(System.Numerics.Vector4 rect, SceneObject page, int w, int h, byte[] rgba)
    {
        // px is the page's left edge and py + ph its top edge, both in layout units. The page's
        // width is not needed.
        var (px, py, _, ph) = page.LocalRect;
        var a = new System.Numerics.Vector2(rect.X, rect.Y);
        var b = new System.Numerics.Vector2(rect.X + rect.Z, rect.Y + rect.W);
        var s = ReportPicture.Scale;
        int x0 = (int)((a.X - px) * s), x1 = (int)((b.X - px) * s);
        // Layout y grows upward while picture rows count down from the top, so the rect's upper
        // edge b.Y gives the first row. With the page's top at 400, b.Y at 380 and a scale of 2,
        // that is row 40.
        int y0 = (int)((py + ph - b.Y) * s), y1 = (int)((py + ph - a.Y) * s);
        var ink = 0;
        // Rows and columns are held within the picture, so a rect that reaches over its edge
        // counts only the part inside and cannot index past the array.
        for (var yy = Math.Max(0, y0); yy < Math.Min(h, y1); yy++)
            for (var xx = Math.Max(0, x0); xx < Math.Min(w, x1); xx++)
            {
                // Pixels lie row by row with four bytes each, and only the three colour bytes are
                // read.
                var o = (yy * w + xx) * 4;
                // The three colours must add up to less than 510, an average below 170. White adds
                // up to 765, so paper is not counted, while dark or strongly blue text is.
                if (rgba[o] + rgba[o + 1] + rgba[o + 2] < 3 * 170) ink++;
            }
        return ink;
    }

    [Fact]
    public void Writing_from_memory_is_off_until_a_parent_turns_it_on_and_the_next_write_step_then_shows_no_outline()
    {
        using var app = TestApp.Loaded();
        var corner = OpenCorner(app);
        Assert.Equal("关", corner.textMemory.Content);
        // The key must be missing altogether, so opening the page may not write the default into
        // the settings.
        Assert.False(app.Settings.HasKey(ParentRecords.WriteFromMemoryKey));
        app.Tap(Child(corner.Owner, "btnMemory"));
        Assert.Equal("开", corner.textMemory.Content);
        Assert.True(ParentRecords.Of(app.Engine).WriteFromMemory);
        // careful tracing is a setting of its own
        Assert.Equal("关", corner.textCareful.Content);
        // The corner is closed and given time to go before the writing panel is created.
        corner.OnBtnClose();
        app.Advance(1f);
        var panel = UIManager.Instance!.CreateUI(WriteWordLayout.PanelPath)!;
        var step = panel.GetComponentInChildren<WriteWord>()!;
        app.Advance(0.05f);
        step.initData(WriteQuickOpen.FindCharacter("天", out _)!);
        app.Advance(0.5f);
        // The step was given its character after the switch was turned on, so it must have picked
        // up the stored setting by now.
        Assert.True(step.readSVGPrefab.isFromMemory);
        Assert.False(step.readSVGPrefab.imgWord.Owner.ActiveInHierarchy);
        Assert.False(step.readSVGPrefab.imageStart.ActiveInHierarchy);
    }

    [Fact]
    public void The_corner_settings_are_stored_and_take_effect_at_once_and_at_the_next_start()
    {
        var dir = TempFolder.Make("data");
        try
        {
            // One clip lies under the voice path and one outside it, so each of the two levels can
            // be checked on its own.
            var voice = new AudioClip(ParentRecords.VoicePath + "c1", 1f);
            var effect = new AudioClip("Sounds/game/pop", 0.1f);
            using (var app = new TestApp(dataDir: dir))
            {
                app.WaitLoaded();
                Assert.Equal(1f, app.Engine.Audio.VolumeFor(voice));
                var corner = OpenCorner(app);
                Assert.Equal("关", corner.textCareful.Content);
                app.Tap(Child(corner.Owner, "btnCareful"));
                Assert.Equal("开", corner.textCareful.Content);
                Assert.True(ParentRecords.Of(app.Engine).CarefulTracing);
                for (var i = 0; i < 3; i++) app.Tap(Child(corner.Owner, "btnVoiceDown"));
                app.Tap(Child(corner.Owner, "btnEffectsDown"));
                // Three steps down of ten each take the voice from 100 to 70.
                Assert.Equal("70%", corner.textVoice.Content);
                Assert.Equal(0.7f, app.Engine.Audio.VolumeFor(voice), 3);
                Assert.Equal(0.9f, app.Engine.Audio.VolumeFor(effect), 3);
                // a parent hears the new level at once
                Assert.Equal(ParentCorner.EffectsSample, app.Engine.Audio.History[^1].Clip);
                app.Tap(Child(corner.Owner, "btnMute"));
                // Muting silences both kinds without losing their levels: the voice is back at 0.7
                // in the second app once the mute is lifted.
                Assert.Equal(0f, app.Engine.Audio.VolumeFor(voice));
                Assert.Equal(0f, app.Engine.Audio.VolumeFor(effect));
                // volumes stop at their ends
                for (var i = 0; i < 12; i++) app.Tap(Child(corner.Owner, "btnEffectsUp"));
                // The effects stood at 90, so the first tap reaches 100 and the other eleven must
                // change nothing.
                Assert.Equal("100%", corner.textEffects.Content);
            }
            using (var again = new TestApp(dataDir: dir))
            {
                again.WaitLoaded();
                // Silence right after loading shows that the mute was stored and applied at start,
                // with no visit to the corner.
                Assert.Equal(0f, again.Engine.Audio.VolumeFor(voice));
                var records = ParentRecords.Of(again.Engine);
                records.MuteAll = false;
                // Changing the record is followed by ApplySound, which brings the audio engine in
                // line with the stored values.
                ParentRecords.ApplySound(again.Engine);
                Assert.Equal(0.7f, again.Engine.Audio.VolumeFor(voice), 3);
                Assert.Equal(1f, again.Engine.Audio.VolumeFor(effect), 3);
                Assert.True(records.CarefulTracing);
            }
        }
        finally
        {
            // Failing to delete the folder, for example because a file in it is still in use, must
            // not turn a passed test into a failed one.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_settings_file_without_the_new_keys_reads_as_the_defaults_and_bad_entries_are_skipped()
    {
        // The three day entries cover a date that cannot be read, a missing date and a good one.
        // Only 三 comes through, as 5 May 2024, and the bad entries before it do not stop the
        // reading.
        using var app = TestApp.Loaded(s =>
        {
            s.SetString("StudyWordKey", "一");
            s.SetString(ParentRecords.LearnedDayKey, "一:2024x506,二,三:20240505");
        });
        var records = ParentRecords.Of(app.Engine);
        Assert.False(records.CarefulTracing);
        Assert.False(records.MuteAll);
        Assert.Equal(100, records.VoiceVolume);
        Assert.Equal(100, records.EffectsVolume);
        // With every sound setting at its default, no volume rule is set on the audio engine at
        // all.
        Assert.Null(app.Engine.Audio.ClipVolume);
        Assert.Empty(records.Misses());
        // Null stands for a character without any tracing on record, which is different from a
        // share of zero.
        Assert.Null(records.FirstTryShare("一"));
        Assert.Equal(new Dictionary<string, DateOnly> { ["三"] = new DateOnly(2024, 5, 5) }, records.LearnedDays());
        // The unreadable day costs 一 only its date; it still counts as learned.
        Assert.True(Literacy_DataFactory.Instance.isStudyWord("一"));
    }
}

/// <summary>Counters the app writes stay within what it reads back: they stop at the largest, never wrap round.</summary>
public class SaturatingCounterTests
{
    /// <summary>
    /// In the second case 2147483646 + 5 passes the largest int, where plain addition would wrap to
    /// a negative number. The count must stop at 2147483647 instead. A negative entry is not read
    /// as a count, so the 4 new misses are all that is stored.
    /// </summary>
    [Theory]
    [InlineData("天:7", 2, 7, 9)]
    [InlineData("天:2147483646", 5, 2147483646, int.MaxValue)]
    [InlineData("天:2147483647", 1, int.MaxValue, int.MaxValue)]
    [InlineData("天:99999999999", 1, int.MaxValue, int.MaxValue)] // more than a number holds: it counted at least the largest
    [InlineData("天:-3", 4, null, 4)] // not a count: starts afresh
    public void Misses_stop_at_the_largest_count_the_app_can_read_back(string stored, int misses, int? readBefore, int readAfter)
    {
        var store = SettingsStore.InMemory();
        store.SetString(ParentRecords.TraceMissKey, stored);
        var records = new ParentRecords(store);
        // An expected null means that the entry was skipped on reading, which is not the same as a
        // count of zero.
        Assert.Equal(readBefore, records.Misses().TryGetValue("天", out var n) ? n : null);
        records.RecordStroke("天", 0, firstTry: false, misses);
        Assert.Equal(readAfter, records.Misses()["天"]);
        // The stored text is checked too, since that is what the next start reads.
        Assert.Equal("天:" + readAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), store.GetString(ParentRecords.TraceMissKey));
    }
}
