/*
 * Shows a parent the child's progress on one page, saves that page as a picture and edits the
 * practice and sound settings. Register makes the panel known by its path; Build then lays out the
 * whole tree and stores the widgets in the component's fields, and Start fills them through
 * refreshUI. refreshUI builds a new ParentReport and passes it to the Refresh methods, which write
 * into widgets that already exist. The setting handlers write to ParentRecords first, apply the
 * sound where volume or mute changed, and redraw from the stored values. Saving renders the report
 * subtree alone, which leaves the settings panel out of the picture.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// The parents' corner, behind the parent gate: one page that says what the child has learned
/// (the characters by lesson, twelve weeks day by day, lessons finished, and with careful tracing
/// the characters to practise), a button that saves that page as a picture, and the corner's
/// settings: careful tracing, writing from memory, voice and effects volume, mute all. Settings are stored at once and
/// take effect at once.
/// </summary>
public sealed class ParentCorner : Component
{
    public const string PanelPath = "UI/Parents/ParentCorner";
    public const string PracticeTitle = "练习这些字";
    public const string SaveCaption = "保存为图片";
    /// <summary>
    /// Used for the − and + buttons and as the slider's KeyStep. The bar itself has a Step of 5, so
    /// a drag can rest halfway between two button steps.
    /// </summary>
    public const int VolumeStep = 10;
    public const string VoiceSample = "Sounds/character/a_to_write";
    public const string EffectsSample = "Sounds/game/pop";

    /// <summary>The page saved as a picture.</summary>
    public SceneObject report { get; private set; } = null!;
    public Text textDate { get; private set; } = null!;
    public Text textLearned { get; private set; } = null!;
    public Text textLessons { get; private set; } = null!;
    private Text textFirstTry = null!;
    private Text textFirstTryNote = null!;
    public Text textNoDay { get; private set; } = null!;
    public Text textWords { get; private set; } = null!;
    public Text textPractice { get; private set; } = null!;
    public Text textSaveResult { get; private set; } = null!;
    /// <summary>The characters to practise, one cell each (the character and its misses), so none is broken across lines.</summary>
    public readonly List<(SceneObject Cell, Text Word, Text Misses)> practiceCells = new();
    /// <summary>
    /// Index is week * 7 + day with Monday as day 0, so Wednesday of week 2 is cell 16.
    /// RefreshCalendar pairs these cells with the report's days by index alone.
    /// </summary>
    public readonly List<(Image Cell, Text Count)> calendarCells = new();
    /// <summary>
    /// One label for each week column, so the index is the week.
    /// </summary>
    public readonly List<Text> monthLabels = new();
    public Text textCareful { get; private set; } = null!;
    private Text textMute = null!;
    public Text textVoice { get; private set; } = null!;
    public Text textEffects { get; private set; } = null!;
    private Image imgCareful = null!, imgMute = null!;
    /// <summary>Writing from memory: the write step shows no outline and the child writes each stroke unaided.</summary>
    public Text textMemory { get; private set; } = null!;
    private Image imgMemory = null!;
    public const string MemoryNote = "打开后，写字时不显示字，凭记忆写每一笔；写错两次会闪现这一笔，第三次替孩子写。";
    /// <summary>The two volumes: a press or a drag on the bar, the arrow keys, or the − and + beside it.</summary>
    public Slider voiceSlider { get; private set; } = null!;
    private Slider effectsSlider = null!;
    public InputField inputFolder { get; private set; } = null!;
    private AudioPlayer samplePlayer = null!;
    /// <summary>
    /// Null until the first refreshUI. Handlers that call RefreshSettings alone leave the earlier
    /// report in place.
    /// </summary>
    public ParentReport? mReport { get; private set; }
    /// <summary>The review line: characters due this week and the weakest.</summary>
    public Text textReview { get; private set; } = null!;
    /// <summary>The last picture saved (its full path), or null.</summary>
    public string? savedPath { get; private set; }

    /// <summary>
    /// Looked up at each use, so the component holds no copy of a setting that could fall out of
    /// step with the stored one.
    /// </summary>
    private ParentRecords Records => ParentRecords.Of(Engine);

    public static void Register(Engine engine)
    {
        engine.Templates.Register(PanelPath, Build);
        engine.Templates.Register(ParentGate.PanelPath, ParentGate.Build);
        engine.Templates.Register(SheetPanel.PanelPath, SheetPanel.Build);
        // Applies the stored volumes and mute at registration, so they count even if the corner is
        // not opened.
        ParentRecords.ApplySound(engine);
    }

    /// <summary>Opens the corner; only the gate calls this.</summary>
    internal static SceneObject? OpenPastGate() => UIManager.Instance?.CreateUI(PanelPath);

    protected override void Start()
    {
        // The field gets the text as it was typed, such as "~/reports"; the home folder is filled
        // in only when saving.
        inputFolder.Value = Engine.Settings.GetString(ReportFolderKey, "");
        refreshUI();
    }

    public void OnBtnClose() => UIManager.Instance?.CloseUI(PanelPath);

    public const string SheetsCaption = "打印练习纸";

    /// <summary>Opens the practice sheets over the corner.</summary>
    public void OnBtnSheets() => UIManager.Instance?.CreateUI(SheetPanel.PanelPath);

    public void refreshUI()
    {
        var manager = LiteracyManager.Instance;
        var data = Literacy_DataFactory.Instance;
        // The study level comes from the running LiteracyManager when there is one, else from the
        // stored setting, else 0.
        mReport = ParentReport.Build(data.studyWordList, data.levelList, manager?.curStudyMax ?? Engine.Settings.GetInt(data.strStudyLevelKey, 0), Records, Engine.System.Now);
        var r = mReport;
        ChildrenPanel.NameReport(report);
        textDate.Content = r.Today.ToString("yyyy年M月d日", CultureInfo.InvariantCulture);
        textLearned.Content = N(r.LearnedCount);
        textLessons.Content = N(r.LessonsFinished);
        // A null share means there is no figure yet and shows a word instead of 0%. Math.Round
        // takes halves to the even number, so 0.125 becomes 12% and 0.856 becomes 86%.
        textFirstTry.Content = r.FirstTryShare is double share ? Math.Round(share * 100).ToString(CultureInfo.InvariantCulture) + "%" : "暂无";
        // over which writings: every careful writing, the same the misses beside it add up
        textFirstTryNote.Content = r.StrokesJudged > 0 ? $"所有认真描写，共 {r.StrokesJudged} 笔" : "打开认真描写后开始统计";
        // Characters learned without a recorded day have no calendar cell, so the note counts them
        // to explain the gap between the total and the grid; otherwise it gives the calendar's own
        // sum.
        textNoDay.Content = r.LearnedWithoutDay > 0 ? $"另有 {r.LearnedWithoutDay} 个字是更早学会的，没有记下日期" : $"最近12周学会 {r.LearnedInCalendar} 个字";
        RefreshCalendar(r);
        RefreshWords(r);
        RefreshPractice(r);
        // The review line comes from the review schedule and not from the report, but takes the
        // report's date so that both speak of the same day.
        textReview.Content = ReviewSummary.Of(ReviewToday.Schedule(Engine), r.Today).Line;
        RefreshSettings();
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void RefreshCalendar(ParentReport r)
    {
        // Stops at the shorter of the two lists, so a report with fewer days than cells leaves the
        // remaining cells as they were.
        for (var i = 0; i < calendarCells.Count && i < r.Calendar.Length; i++)
        {
            var day = r.Calendar[i];
            var (cell, count) = calendarCells[i];
            // A future day has no fill and only a thin outline, which sets it apart from a past
            // day with nothing learned, filled in CellColor's lowest shade.
            cell.Color = day.IsFuture ? Rgba.Clear : CellColor(day.Learned);
            cell.BorderColor = day.Date == r.Today ? Theme.Primary : day.IsFuture ? Theme.PaperEdge : Rgba.Clear;
            cell.BorderWidth = day.Date == r.Today ? 4 : 2;
            count.Content = day.Learned > 0 ? N(day.Learned) : "";
            // White from 3 up, the count at which CellColor moves to its darker greens; change the
            // two together.
            count.Color = day.Learned >= 3 ? Rgba.White : Theme.Ink;
        }
        // a month is named over the week that holds its first day, and over the first week unless the next one starts a month
        for (var week = 0; week < monthLabels.Count; week++)
        {
            // Week 0 normally takes the month of its first day. If week 0 runs from the 24th to
            // the 30th and week 1 holds the 1st, week 0 stays blank, because the two labels are
            // wider than a column and would run into each other.
            var first = FirstOfMonthIn(r, week);
            monthLabels[week].Content = first is { } d ? d.Month + "月"
                : week == 0 && FirstOfMonthIn(r, 1) == null ? r.Calendar[0].Date.Month + "月" : "";
        }
    }

    private static DateOnly? FirstOfMonthIn(ParentReport r, int week)
    {
        // Seven days can hold at most one first of a month, so the first match is the answer. Days
        // past the end of the calendar are skipped, which gives null for a week that lies beyond
        // it.
        for (var d = 0; d < 7; d++)
        {
            var i = week * 7 + d;
            if (i < r.Calendar.Length && r.Calendar[i].Date.Day == 1) return r.Calendar[i].Date;
        }
        return null;
    }

    /// <summary>
    /// Four bands: nothing, 1 to 2, 3 to 4, and 5 or more. Zero and negative counts share the
    /// first.
    /// </summary>
    public static Rgba CellColor(int learned) => learned switch
    {
        <= 0 => Theme.PaperDeep,
        <= 2 => Rgba.Hex("#CDEBB8"),
        <= 4 => Rgba.Hex("#9BD57A"),
        _ => Rgba.Hex("#5FAF3E"),
    };

    private void RefreshWords(ParentReport r)
    {
        if (r.LearnedCount == 0)
        {
            textWords.Content = "还没有学会的字。学完一个字的三步，它就会出现在这里。";
            // Set here too, because an earlier refresh with many words may have left a smaller
            // size behind.
            textWords.FontSize = 30;
            return;
        }
        var sb = new StringBuilder();
        foreach (var (lesson, words) in r.ByLesson)
        {
            // The builder is empty only before the first lesson, so the gap falls between lessons
            // and not in front.
            if (sb.Length > 0) sb.Append("     ");
            // A lesson number of 0 or below gathers characters under "other" instead of a numbered
            // lesson.
            sb.Append(lesson > 0 ? $"第{lesson}课：" : "其他：").Append(string.Join(" ", words));
        }
        textWords.Content = sb.ToString();
        textWords.FontSize = FitFontSize(textWords.Content, textWords.Owner.Size, [34, 30, 26, 22, 19, 16]);
    }

    /// <summary>The largest size at which text should fit the box (characters reckoned full width, Latin and digits about half).</summary>
    public static float FitFontSize(string text, Vector2 box, float[] sizes)
    {
        // The first size that fits is returned, so sizes must run from largest to smallest.
        foreach (var size in sizes)
        {
            // Measured in full-width characters: anything below U+2E80 counts 0.55, the rest 1.
            // Empty text gives 0 units and 0 lines, so the largest size is returned for it.
            var units = text.Sum(c => c < 0x2E80 ? 0.55f : 1f);
            // At least 1, so a box narrower than one character does not lead to a division by
            // zero.
            var perLine = MathF.Max(1, MathF.Floor(box.X / size));
            // The factor 1.08 allows for uneven line ends. In the 1140 by 100 words box, 90
            // Chinese characters make 97.2 units: size 34 holds 33 a line and needs 3 lines,
            // reckoned 117.3 high, size 30 needs 103.5, and size 26 needs 89.7 and is chosen.
            var lines = MathF.Ceiling(units * 1.08f / perLine);
            if (lines * size * 1.15f <= box.Y) return size;
        }
        // When nothing fits, the last size is used and the text may overflow. The array must hold
        // at least one size.
        return sizes[^1];
    }

    private void RefreshPractice(ParentReport r)
    {
        // The message and the cells share the same area of the card, so the message is emptied as
        // soon as there is a character to list. Otherwise it depends on whether careful tracing is
        // on.
        textPractice.Content = r.MostMissed.Count > 0 ? ""
            : r.CarefulTracing ? "认真描写已打开，还没有描错的字。"
            : "打开右边的“认真描写”后，这里会列出描写时最需要练习的字。";
        for (var i = 0; i < practiceCells.Count; i++)
        {
            var (cell, word, misses) = practiceCells[i];
            // Cells beyond the list are hidden and not cleared; their old text is overwritten when
            // they are needed again.
            cell.SetActive(i < r.MostMissed.Count);
            if (i >= r.MostMissed.Count) continue;
            word.Content = r.MostMissed[i].Word;
            misses.Content = N(r.MostMissed[i].Misses) + "次";
        }
    }

    private void RefreshSettings()
    {
        var rec = Records;
        SetToggle(imgCareful, textCareful, rec.CarefulTracing);
        SetToggle(imgMute, textMute, rec.MuteAll);
        SetToggle(imgMemory, textMemory, rec.WriteFromMemory);
        SetVolume(textVoice, voiceSlider, rec.VoiceVolume);
        SetVolume(textEffects, effectsSlider, rec.EffectsVolume);
    }

    private static void SetToggle(Image img, Text text, bool on)
    {
        img.Color = on ? Theme.Done : Theme.Idle;
        text.Content = on ? "开" : "关";
    }

    private static void SetVolume(Text text, Slider slider, int value)
    {
        text.Content = N(value) + "%";
        // A notifying set would raise Changed, which is bound to SetVoice and SetEffects, and both
        // lead back here through RefreshSettings.
        slider.SetValueWithoutNotify(value);
    }

    public void OnBtnCareful()
    {
        Records.CarefulTracing = !Records.CarefulTracing;
        Log.Info($"Careful tracing {(Records.CarefulTracing ? "on" : "off")}");
        // Needs the full refresh and not just the settings, because the practice card's message
        // depends on the report's CarefulTracing.
        refreshUI();
    }

    public void OnBtnMemory()
    {
        Records.WriteFromMemory = !Records.WriteFromMemory;
        Log.Info($"Writing from memory {(Records.WriteFromMemory ? "on" : "off")}");
        RefreshSettings();
    }

    public void OnBtnMute()
    {
        // Only the flag is written here; the two volumes are not touched, and their bars go on
        // showing the stored values.
        Records.MuteAll = !Records.MuteAll;
        ParentRecords.ApplySound(Engine);
        RefreshSettings();
    }

    public void OnBtnVoice(int delta)
    {
        // The new volume is stored and applied before the sample plays, so the parent hears the
        // result of this press and not the volume before it.
        SetVoice(Records.VoiceVolume + delta);
        PlayVoiceSample();
    }

    public void OnBtnEffects(int delta)
    {
        SetEffects(Records.EffectsVolume + delta);
        PlayEffectsSample();
    }

    /// <summary>A volume moved (the bar, a key, − or +): stored and heard at once.</summary>
    public void SetVoice(int value)
    {
        Records.VoiceVolume = value;
        ParentRecords.ApplySound(Engine);
        // Reads the volume back from Records, so the label and bar show what was stored and not
        // the argument.
        RefreshSettings();
    }

    public void SetEffects(int value)
    {
        Records.EffectsVolume = value;
        ParentRecords.ApplySound(Engine);
        RefreshSettings();
    }

    // where a volume comes to rest, the parent hears it
    public void PlayVoiceSample() => samplePlayer.Play(Engine.Resources.LoadAudioClip(VoiceSample));

    public void PlayEffectsSample() => samplePlayer.Play(Engine.Resources.LoadAudioClip(EffectsSample));

    /// <summary>The user's pictures folder, or the home folder where there is none.</summary>
    public static string PicturesFolder()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        // GetFolderPath returns an empty string, not null, for a folder the system does not have,
        // hence the check for both.
        return string.IsNullOrEmpty(pictures) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : pictures;
    }

    /// <summary>The folder last typed for a picture that was saved, kept for the next start ("" for the pictures folder).</summary>
    public const string ReportFolderKey = "ReportFolderKey";

    /// <summary>
    /// Runs from the save button and also when the folder field is submitted.
    /// </summary>
    public void OnBtnSave()
    {
        var typed = inputFolder.Value.Trim();
        var folder = typed.Length == 0 ? PicturesFolder() : ExpandHome(typed);
        if (SavePicture(folder, out var path, out var error))
        {
            // Written only after a successful save, so a mistyped folder does not replace the last
            // one that worked. The typed form is kept, not the expanded path.
            Engine.Settings.SetString(ReportFolderKey, typed);
            textSaveResult.Content = "已保存到：" + path;
            textSaveResult.Color = Rgba.Hex("#3F8F2A");
            UIManager.Instance?.showTips("图片已保存");
        }
        else
        {
            // Not null here: SavePicture sets a message on each path that returns false.
            textSaveResult.Content = error!;
            textSaveResult.Color = Theme.Close;
        }
    }

    /// <summary>
    /// "~" and "~/" give the home folder, and "~/a" gives the folder a inside it. Other text comes
    /// back unchanged, including "~a", since the slash must follow directly.
    /// </summary>
    internal static string ExpandHome(string path) =>
        path == "~" || path.StartsWith("~/", StringComparison.Ordinal)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), path.Length > 2 ? path[2..] : "")
            : path;

    /// <summary>What keeps a file from being saved in folder, said for the parent, or null; full is its full path.</summary>
    internal static string? FolderProblem(string folder, out string full)
    {
        // A relative path is resolved against the current directory, so the messages and the saved
        // path show where the file really goes.
        try { full = Path.GetFullPath(folder); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            // The out value must be set on this path too, so it falls back to the text as given.
            full = folder;
            return "这个文件夹路径不对：" + folder;
        }
        // Tested before the directory, because Directory.Exists is also false for a file and the
        // parent would be told that nothing was found.
        if (File.Exists(full)) return "这是一个文件，不是文件夹：" + full;
        if (!Directory.Exists(full)) return "找不到这个文件夹：" + full;
        return null;
    }

    /// <summary>Saves the page as a PNG in folder under a dated name that replaces no file; false with a message for the parent.</summary>
    public bool SavePicture(string folder, out string? path, out string? error)
    {
        path = null;
        // Assigns and tests in one step: a null error means the folder can be used, and full then
        // holds its full path.
        if ((error = FolderProblem(folder, out var full)) != null) return false;
        var stem = "识字报告-" + Engine.System.Now.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        var target = Path.Combine(full, stem + ".png");
        // The first picture of a day carries no number. If that name and the one ending in -2 are
        // taken, the loop stops at -3.
        for (var i = 2; File.Exists(target); i++) target = Path.Combine(full, $"{stem}-{i}.png");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var (w, h, rgba) = ReportPicture.Render(report, Theme.Paper);
        // Success needs both the writer's word and a file that is really on disk.
        if (!ReportPicture.SavePng(target, w, h, rgba, out var why) || !File.Exists(target))
        {
            Log.Error($"Parents' page could not be saved to {target}: {why}");
            // The parent gets a plain hint to try another folder, while the cause goes to the log.
            error = "保存失败，请换一个文件夹试试";
            return false;
        }
        Log.Info($"Parents' page saved to {target} ({w}x{h}, {clock.ElapsedMilliseconds} ms)");
        // Set only on success, so savedPath still names the last good picture after a failed
        // attempt.
        path = savedPath = target;
        return true;
    }

    // ---- layout ----

    public static readonly Vector2 ReportSize = new(1240, 900);
    /// <summary>
    /// The touch area is the bar plus 44, so 234 wide. With its centre at either end of the bar,
    /// the 44 wide knob reaches exactly to the edge of that area.
    /// </summary>
    private const float VolumeBar = 190f, VolumeKnob = 44f;
    /// <summary>
    /// A cell of 40 on a pitch of 46 leaves a gap of 6 between neighbours.
    /// </summary>
    public const int CalendarCell = 40, CalendarPitch = 46;

    internal static SceneObject Build(SceneObject? parent)
    {
        // The engine is taken from the parent, so this template cannot be built without one.
        var engine = parent!.Engine;
        var root = new SceneObject(engine, "ParentCorner", parent) { Size = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight) };
        root.AddComponent<Image>().Color = Theme.Paper;
        // Created ahead of its place in the tree, so that buttons can be bound to its methods and
        // the builders can fill its fields.
        var corner = new ParentCorner();
        var title = Theme.Element("textTitle", root, new Vector2(800, 90), new Vector2(0, 480));
        Theme.Label(title, "家长中心", Theme.TitleSize + 4, Theme.Ink, TextAlign.MiddleCenter, true);
        var close = Theme.ScreenCloseButton(root);
        Theme.Bind(close, corner.OnBtnClose);
        var sheets = Theme.Element("btnSheets", root, new Vector2(300, 80), new Vector2(-450, 480)); // beside the children button
        Theme.Bind(Theme.PillButton(sheets, SheetsCaption, Theme.Primary, 34), corner.OnBtnSheets);

        BuildReport(root, corner);
        BuildSettings(root, corner);
        ChildrenPanel.AddEntry(root);
        corner.samplePlayer = root.AddComponent<AudioPlayer>();
        // Added after the builders have run, so the widgets that Start and refreshUI write to
        // already exist.
        root.AddComponent(corner);
        root.AddComponent<EscapeToClose>().Attach(corner.OnBtnClose);
        return root;
    }

    /// <summary>
    /// Places a text in a box of its own, centred on at. A default argument must be a constant,
    /// which Theme.Ink is not, so null stands for it.
    /// </summary>
    private static Text Label(SceneObject parent, string name, string text, float size, Vector2 box, Vector2 at, TextAlign align = TextAlign.MiddleLeft, bool bold = false, Rgba? color = null)
    {
        var o = Theme.Element(name, parent, box, at);
        return Theme.Label(o, text, size, color ?? Theme.Ink, align, bold);
    }

    private static void BuildReport(SceneObject root, ParentCorner corner)
    {
        var page = Theme.Element("report", root, ReportSize, new Vector2(-300, -40));
        var card = Theme.RoundedBox(page, Rgba.White, 32, Theme.PaperEdge, 3);
        card.RaycastTarget = false;
        corner.report = page;
        // Positions count from the page's centre with y upward, so top is 450 and left is -620. A
        // title 500 wide centred at left + 300 therefore begins 50 inside the edge.
        var top = ReportSize.Y / 2;
        var left = -ReportSize.X / 2;
        Label(page, "textReportTitle", "学习报告", 50, new Vector2(500, 70), new Vector2(left + 300, top - 60), bold: true);
        corner.textDate = Label(page, "textDate", "", 32, new Vector2(500, 60), new Vector2(-left - 300, top - 60), TextAlign.MiddleRight, color: Theme.Ink.WithAlpha(0.7f));

        // three figures a parent takes in at a glance
        (string Name, string Caption, string Unit)[] stats = [("textLearned", "学会的字", "个"), ("textLessons", "完成的课", "课"), ("textFirstTry", "一次描对的笔画", "")];
        for (var i = 0; i < stats.Length; i++)
        {
            // Centres at -395, 0 and 395 leave 25 between boxes 370 wide and 40 at the page's
            // sides.
            var box = Theme.Element("stat" + i, page, new Vector2(370, 120), new Vector2((i - 1) * 395, top - 170));
            Theme.RoundedBox(box, Theme.Paper, 24, Theme.PaperEdge, 2).RaycastTarget = false;
            Label(box, "caption", stats[i].Caption, 27, new Vector2(340, 36), new Vector2(0, 38), TextAlign.MiddleCenter, color: Theme.Ink.WithAlpha(0.75f));
            var value = Label(box, stats[i].Name, "0", 50, new Vector2(340, 56), new Vector2(0, -2), TextAlign.MiddleCenter, true, Theme.StepBlue);
            // Fields are matched by index, so the order of stats must stay in step with these
            // branches.
            if (i == 0) corner.textLearned = value;
            else if (i == 1) corner.textLessons = value;
            else
            {
                corner.textFirstTry = value;
                corner.textFirstTryNote = Label(box, "textFirstTryNote", "", 20, new Vector2(350, 26), new Vector2(0, -42), TextAlign.MiddleCenter, color: Theme.Ink.WithAlpha(0.6f));
            }
        }

        // the calendar: twelve columns of weeks, Monday at the top
        var calTop = top - 290;
        Label(page, "textCalendarTitle", "最近12周每天学会的字", 32, new Vector2(600, 50), new Vector2(left + 340, calTop), bold: true);
        var gridLeft = left + 110;
        // The centre line of the Monday row, 160 - 70 = 90. Each later day lies 46 lower, which
        // puts Sunday at -186.
        var gridTop = calTop - 70;
        string[] weekdays = ["一", "二", "三", "四", "五", "六", "日"];
        for (var d = 0; d < 7; d++)
            Label(page, "weekday" + d, weekdays[d], 24, new Vector2(40, CalendarCell), new Vector2(gridLeft - 40, gridTop - d * CalendarPitch), TextAlign.MiddleCenter, color: Theme.Ink.WithAlpha(0.6f));
        for (var w = 0; w < ParentReport.Weeks; w++)
        {
            // gridLeft is the left edge of the first column, while elements are placed by their
            // centres, hence the added half cell: week 0 sits at -490 and week 11 at 16.
            var x = gridLeft + w * CalendarPitch + CalendarCell / 2f;
            // The box starts 23 left of the column's centre and is 70 wide, so it reaches over the
            // next column, whose label must then be blank.
            corner.monthLabels.Add(Label(page, "month" + w, "", 22, new Vector2(70, 34), new Vector2(x + 12, gridTop + 38), TextAlign.MiddleLeft, color: Theme.Ink.WithAlpha(0.7f)));
            for (var d = 0; d < 7; d++)
            {
                var o = Theme.Element($"day{w}_{d}", page, new Vector2(CalendarCell, CalendarCell), new Vector2(x, gridTop - d * CalendarPitch));
                var img = Theme.RoundedBox(o, Theme.PaperDeep, 9);
                img.RaycastTarget = false;
                var count = Theme.Label(Theme.Element("count", o, new Vector2(CalendarCell, CalendarCell)), "", 22, Theme.Ink, TextAlign.MiddleCenter, true);
                corner.calendarCells.Add((img, count));
            }
        }
        // the calendar is built in week-major order, matching the report's days
        var legendY = gridTop - 7 * CalendarPitch - 8;
        Label(page, "textLegend", "少", 22, new Vector2(40, 30), new Vector2(gridLeft - 20, legendY), TextAlign.MiddleCenter, color: Theme.Ink.WithAlpha(0.6f));
        // One count from each band of CellColor; a change to its limits needs a matching sample
        // here.
        int[] samples = [0, 1, 3, 5];
        for (var i = 0; i < samples.Length; i++)
        {
            var o = Theme.Element("legend" + i, page, new Vector2(26, 26), new Vector2(gridLeft + 14 + i * 32, legendY));
            Theme.RoundedBox(o, CellColor(samples[i]), 6).RaycastTarget = false;
        }
        Label(page, "textLegendMore", "多", 22, new Vector2(40, 30), new Vector2(gridLeft + 14 + samples.Length * 32 + 4, legendY), TextAlign.MiddleCenter, color: Theme.Ink.WithAlpha(0.6f));
        corner.textNoDay = Label(page, "textNoDay", "", 22, new Vector2(440, 40), new Vector2(gridLeft + 430, legendY), TextAlign.MiddleLeft, color: Theme.Ink.WithAlpha(0.75f));

        // beside the calendar: the characters to practise
        var practice = Theme.Element("practice", page, new Vector2(440, 380), new Vector2(-left - 250, calTop - 170));
        Theme.RoundedBox(practice, Rgba.Hex("#FFF3E0"), 24, Theme.Primary.WithAlpha(0.6f), 3).RaycastTarget = false;
        Label(practice, "textPracticeTitle", PracticeTitle, 36, new Vector2(400, 56), new Vector2(0, 150), TextAlign.MiddleCenter, true, Rgba.Hex("#D9771C"));
        corner.textPractice = Label(practice, "textPractice", "", 28, new Vector2(390, 240), new Vector2(0, -10), TextAlign.MiddleCenter, true);
        corner.textPractice.Wrap = true;
        // two columns of three: the character big, its misses beside it, never broken apart
        for (var i = 0; i < ParentReport.MostMissedShown; i++)
        {
            // Even indexes go left and odd ones right. The integer division comes before the
            // multiplication and gives the row: cell 3 is in row 1, at x 105 and y 80 - 86 = -6.
            var cell = Theme.Element("practice" + i, practice, new Vector2(200, 76), new Vector2(i % 2 == 0 ? -105 : 105, 80 - i / 2 * 86));
            var word = Label(cell, "word", "", 48, new Vector2(70, 70), new Vector2(-55, 0), TextAlign.MiddleCenter, true);
            var misses = Label(cell, "misses", "", 28, new Vector2(120, 60), new Vector2(40, -2), TextAlign.MiddleLeft, color: Theme.Ink.WithAlpha(0.8f));
            word.Wrap = false;
            misses.Wrap = false;
            // Hidden until RefreshPractice has a character for it.
            cell.SetActive(false);
            corner.practiceCells.Add((cell, word, misses));
        }
        Label(practice, "textPracticeNote", "描错的次数，所有认真描写合计", 20, new Vector2(400, 30), new Vector2(0, -166), TextAlign.MiddleCenter, color: Theme.Ink.WithAlpha(0.6f));

        // the characters learned, by lesson
        var wordsTop = legendY - 50;
        Label(page, "textWordsTitle", "学会的字（按课）", 32, new Vector2(600, 50), new Vector2(left + 340, wordsTop), bold: true);
        // What is left between the title and 30 above the page's bottom: -320 + 420 = 100. Moving
        // the calendar down shrinks this box, and FitFontSize then picks smaller type.
        var wordsHeight = wordsTop - 30 - (-top + 30);
        corner.textWords = Label(page, "textWords", "", 30, new Vector2(ReportSize.X - 100, wordsHeight), new Vector2(0, wordsTop - 30 - wordsHeight / 2), TextAlign.UpperLeft);
        corner.textWords.LineSpacing = 1.3f;
        corner.textReview = Label(page, "textReview", "", 26, new Vector2(600, 50), new Vector2(-left - 330, wordsTop), TextAlign.MiddleRight, color: Theme.StepBlue);
    }

    private static void BuildSettings(SceneObject root, ParentCorner corner)
    {
        var panel = Theme.Element("settings", root, new Vector2(520, 900), new Vector2(660, -40));
        Theme.PaperCard(panel).Color = Rgba.White;
        var top = 450f;
        Label(panel, "textSettingsTitle", "设置", 44, new Vector2(440, 60), new Vector2(0, top - 55), TextAlign.MiddleCenter, true);

        (Image, Text) Toggle(string name, string caption, float y, BtnEventListen onClick)
        {
            Label(panel, "text" + name, caption, 34, new Vector2(260, 70), new Vector2(-90, y), bold: true);
            var o = Theme.Element("btn" + name, panel, new Vector2(140, 70), new Vector2(150, y));
            // Built without a caption, because the text is added separately below and returned for
            // SetToggle to switch.
            var btn = Theme.PillButton(o, "", Theme.Done);
            Theme.Bind(btn, onClick);
            var text = Theme.Label(Theme.Element("Text", o, o.Size), "关", 34, Rgba.White, TextAlign.MiddleCenter, true);
            return (o.GetComponent<Image>()!, text);
        }

        (Text, Slider) Volume(string name, string caption, float y, BtnEventListenParam onStep, Action<int> onChange, Action onRest)
        {
            Label(panel, "text" + name + "Caption", caption, 34, new Vector2(260, 60), new Vector2(-90, y + 40), bold: true);
            var value = Label(panel, "text" + name, "100%", 30, new Vector2(140, 60), new Vector2(150, y + 40), TextAlign.MiddleCenter);
            var minus = Theme.Element("btn" + name + "Down", panel, new Vector2(76, 76), new Vector2(-170, y - 30));
            // Both buttons share one handler and differ only in the sign of the step they pass.
            Theme.Bind(Theme.PillButton(minus, "−", Theme.Secondary, 48), onStep, -VolumeStep);
            var plus = Theme.Element("btn" + name + "Up", panel, new Vector2(76, 76), new Vector2(170, y - 30));
            Theme.Bind(Theme.PillButton(plus, "+", Theme.Secondary, 48), onStep, VolumeStep);
            // the bar is a slider: its touch area reaches a little beyond the track, for a finger at either end
            var area = Theme.Element("bar" + name, panel, new Vector2(VolumeBar + 44, 76), new Vector2(0, y - 30));
            area.AddComponent<TouchBlocker>();
            var track = Theme.Element("track", area, new Vector2(VolumeBar, 22));
            Theme.RoundedBox(track, Theme.PaperDeep, -1).Decorative();
            var fill = Theme.Element("fill", area, new Vector2(VolumeBar, 22), new Vector2(-VolumeBar / 2, 0));
            // With the pivot on its left edge, the fill keeps its start at the bar's left end when
            // its width changes.
            fill.Pivot = new Vector2(0, 0.5f);
            Theme.RoundedBox(fill, Theme.Secondary, -1).Decorative();
            var knob = Theme.Element("knob", area, new Vector2(VolumeKnob, VolumeKnob));
            Theme.Ellipse(knob, Rgba.White).Bordered(Theme.Secondary, 5).Shadowed(Theme.Shadows.Button).Decorative();
            var slider = area.AddComponent<Slider>();
            slider.Step = 5;
            slider.KeyStep = VolumeStep;
            slider.TrackWidth = VolumeBar;
            slider.Fill = fill;
            slider.Knob = knob;
            slider.Changed += onChange;
            // The sample hangs on Settled and storing on Changed, so a drag adjusts the volume as
            // it goes but is heard when it ends.
            slider.Settled += _ => onRest();
            return (value, slider);
        }

        (corner.imgCareful, corner.textCareful) = Toggle("Careful", "认真描写", top - 130, corner.OnBtnCareful);
        // This note spans 167 to 227 below the panel's top, between one toggle ending at 165 and
        // the next starting at 235; longer text needs the rows below moved.
        Label(panel, "textCarefulNote", "打开后，要沿着笔画从头描到尾才算；描错两次会示范一次，第三次就算过。", 22,
            new Vector2(440, 60), new Vector2(0, top - 197), TextAlign.MiddleLeft, color: Theme.Ink.WithAlpha(0.65f)).Wrap = true;
        (corner.imgMemory, corner.textMemory) = Toggle("Memory", "默写", top - 270, corner.OnBtnMemory);
        Label(panel, "textMemoryNote", MemoryNote, 22,
            new Vector2(440, 60), new Vector2(0, top - 330), TextAlign.MiddleLeft, color: Theme.Ink.WithAlpha(0.65f)).Wrap = true;
        (corner.textVoice, corner.voiceSlider) = Volume("Voice", "语音音量", top - 432, corner.OnBtnVoice, corner.SetVoice, corner.PlayVoiceSample);
        (corner.textEffects, corner.effectsSlider) = Volume("Effects", "音效音量", top - 552, corner.OnBtnEffects, corner.SetEffects, corner.PlayEffectsSample);
        (corner.imgMute, corner.textMute) = Toggle("Mute", "全部静音", top - 655, corner.OnBtnMute);

        Label(panel, "textFolderCaption", "图片保存到（留空：图片文件夹）", 24, new Vector2(440, 40), new Vector2(0, top - 710), color: Theme.Ink.WithAlpha(0.7f));
        var box = Theme.Element("inputFolder", panel, new Vector2(440, 64), new Vector2(0, top - 754));
        Theme.RoundedBox(box, Rgba.White, 18, Theme.PaperEdge, 3);
        var value = Theme.Element("Text", box, new Vector2(410, 64));
        var field = box.AddComponent<InputField>();
        field.MaxLength = 260;
        // Shows where the picture goes when the field is left empty, the same folder that
        // OnBtnSave falls back to.
        field.Placeholder = PicturesFolder();
        field.Label = Theme.Label(value, "", 24, Theme.Ink, TextAlign.MiddleLeft);
        field.Label.Wrap = false;
        field.Submitted += _ => corner.OnBtnSave();
        corner.inputFolder = field;
        var save = Theme.Element("btnSave", panel, new Vector2(300, 80), new Vector2(0, top - 830));
        Theme.Bind(Theme.PillButton(save, SaveCaption, Theme.Primary, 34), corner.OnBtnSave);
        corner.textSaveResult = Label(panel, "textSaveResult", "", 22, new Vector2(480, 50), new Vector2(0, top - 893), TextAlign.MiddleCenter);
    }
}
