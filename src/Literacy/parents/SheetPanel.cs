/*
 * Turns a choice of lessons into a saved PDF. Build makes the controls and wires their events, and
 * Start then fills them from the saved settings and the learning record, so Build has to come
 * first. The choice lives in two places, the set of ticked ids and the two number boxes; Choice
 * reads them and Refresh repaints from its answer after a change. Making runs from OnBtnMake
 * through MakeNow to Save, which collects the characters and hands them to PracticeSheets.
 */
using System.Globalization;
using System.Numerics;
using Literacy.Platform;

namespace Literacy;

/// <summary>
/// The parents' corner's practice sheets: the lessons are chosen by ticking the lessons the child
/// has learned, or by typing a range of lesson numbers (whichever was done last counts), on A4 or
/// Letter, and the PDF is written to the folder typed in or the documents folder.
/// </summary>
public sealed class SheetPanel : Component
{
    public const string PanelPath = "UI/Parents/SheetPanel";
    /// <summary>
    /// PaperKey and FolderKey name stored settings: changing either string drops what the parent
    /// chose before.
    /// </summary>
    public const string PaperKey = "SheetPaperKey";
    public const string FolderKey = "SheetFolderKey";
    /// <summary>The most lessons one file holds (a few pages each), so a file is made in a moment.</summary>
    public const int MaxLessons = 40;
    /// <summary>
    /// Tied to the layout in Build, seven chips across and three down; a fourth row would land on
    /// the lesson-number boxes.
    /// </summary>
    public const int ChipsPerPage = 21;

    private Popup popup = null!;
    /// <summary>
    /// One entry per slot on the card, in slot order. The same chips are reused for every page, so
    /// a slot stands for a different lesson after the page turns.
    /// </summary>
    public readonly List<(SceneObject Chip, Image Fill, Text Caption, Text Words)> chips = new();
    public InputField inputFrom { get; private set; } = null!;
    public InputField inputTo { get; private set; } = null!;
    public InputField inputFolder { get; private set; } = null!;
    public Text textChoice { get; private set; } = null!;
    public Text textResult { get; private set; } = null!;
    private Text textPage = null!;
    public Text textNoLearned { get; private set; } = null!;
    private Image imgA4 = null!, imgLetter = null!;
    private Text textA4 = null!, textLetter = null!;
    private SceneObject btnPrev = null!, btnNext = null!;

    /// <summary>The learned lessons that can be ticked, in order.</summary>
    public readonly List<LevelData> learnedLessons = new();
    /// <summary>
    /// Holds lesson ids, not slots, so ticks survive turning the page. Being sorted, it gives
    /// lessons in ascending order whatever order they were ticked in.
    /// </summary>
    public readonly SortedSet<int> ticked = new();
    private int chipPage;
    private SheetPaper paper;
    /// <summary>The last file written (its full path), or null.</summary>
    public string? savedPath { get; private set; }
    /// <summary>
    /// True from the press on the make button until MakeNow begins, so a second press in between
    /// starts nothing.
    /// </summary>
    private bool _making;

    protected override void Start()
    {
        var data = Literacy_DataFactory.Instance;
        learnedLessons.Clear();
        // A lesson counts as learned once a single one of its characters has been studied; review
        // lessons get no chip.
        foreach (var l in data.levelList)
            if (!l.IsReview && l.getLevelWord().Any(data.isStudyWord)) learnedLessons.Add(l);
        // A stored value other than "Letter", or none at all, gives A4.
        paper = Engine.Settings.GetString(PaperKey, "A4") == "Letter" ? SheetPaper.Letter : SheetPaper.A4;
        inputFolder.Value = Engine.Settings.GetString(FolderKey, "");
        inputFrom.Changed += _ => RangeTyped();
        inputTo.Changed += _ => RangeTyped();
        // with nothing learned yet the first two lessons are offered, the usual first sheets
        if (learnedLessons.Count == 0) { inputFrom.Value = "1"; inputTo.Value = "2"; }
        else chipPage = (learnedLessons.Count - 1) / ChipsPerPage;
        // Needed even when no box was filled above: the chips start hidden and only Refresh shows
        // them.
        Refresh();
    }

    private void RangeTyped()
    {
        // Text in either box drops the ticks, because Choice looks at ticks first and would
        // otherwise ignore the typed range. When both boxes are empty the ticks stay.
        if (inputFrom.Value.Length > 0 || inputTo.Value.Length > 0) ticked.Clear();
        Refresh();
    }

    public void OnBtnChip(int slot)
    {
        // The slot is turned into a place in the list by the current page: slot 3 on page index 1
        // is 1 * 21 + 3 = 24, the 25th learned lesson.
        var i = chipPage * ChipsPerPage + slot;
        if (i >= learnedLessons.Count) return;
        var id = learnedLessons[i].id;
        // Remove returns false when the id was not ticked, so this one line switches the tick on
        // or off.
        if (!ticked.Remove(id)) ticked.Add(id);
        // a tick replaces a typed range: the last thing chosen is what is made
        inputFrom.Value = inputTo.Value = "";
        Refresh();
    }

    public void OnBtnPage(int delta)
    {
        // Index of the last page: 21 learned lessons give 20 / 21 = 0, 22 give 21 / 21 = 1.
        // Clamping to it means a press at either end stays where it is.
        var last = Math.Max(0, (learnedLessons.Count - 1) / ChipsPerPage);
        chipPage = Math.Clamp(chipPage + delta, 0, last);
        Refresh();
    }

    /// <summary>
    /// The argument comes from the binding in Build: 1 for Letter, 0 for A4. The enum's name is
    /// what gets stored, and Start compares against that same text.
    /// </summary>
    public void OnBtnPaper(int letter)
    {
        paper = letter == 1 ? SheetPaper.Letter : SheetPaper.A4;
        Engine.Settings.SetString(PaperKey, paper.ToString());
        Refresh();
    }

    /// <summary>The lessons chosen now, or the reason none can be made.</summary>
    public (List<LevelData> Lessons, string? Problem) Choice() =>
        ticked.Count > 0 ? Pick(Literacy_DataFactory.Instance.levelList, ticked)
        : Range(Literacy_DataFactory.Instance.levelList, inputFrom.Value, inputTo.Value);

    /// <summary>
    /// Looks the ids up in the order given and drops any that match no level. The problem is always
    /// null here, since Choice calls this only with at least one tick.
    /// </summary>
    private static (List<LevelData>, string?) Pick(List<LevelData> levels, IEnumerable<int> ids) =>
        (ids.Select(id => levels.FirstOrDefault(l => l.id == id)).OfType<LevelData>().ToList(), null);

    /// <summary>The teaching lessons from..to (either way round; one end alone is that lesson), review lessons left out.</summary>
    public static (List<LevelData> Lessons, string? Problem) Range(List<LevelData> levels, string fromText, string toText)
    {
        fromText = fromText.Trim();
        toText = toText.Trim();
        if (fromText.Length == 0 && toText.Length == 0) return ([], "请点选学过的课，或填上从第几课到第几课");
        // One empty box copies the other, so "" and "4" become lessons 4 to 4.
        if (fromText.Length == 0) fromText = toText;
        if (toText.Length == 0) toText = fromText;
        // NumberStyles.None takes digits only: a sign, a decimal point or inner spaces fail to
        // parse, as does a number too big for an int. Zero parses and is caught by the last two
        // tests.
        if (!int.TryParse(fromText, NumberStyles.None, CultureInfo.InvariantCulture, out var from) ||
            !int.TryParse(toText, NumberStyles.None, CultureInfo.InvariantCulture, out var to) || from < 1 || to < 1)
            return ([], "课号要填 1 以上的数字");
        // Swapped before the checks below, which rely on from being the smaller: "7" and "3" mean
        // 3 to 7.
        if (from > to) (from, to) = (to, from);
        var count = levels.Count;
        // The number of levels is used as the highest lesson number, which relies on ids running
        // from 1 without gaps. Only a range lying wholly past the end is refused; with 50 levels,
        // 48 to 99 is cut to 48 to 50.
        if (from > count) return ([], $"没有第{from}课：一共只有{count}课");
        to = Math.Min(to, count);
        var lessons = levels.Where(l => l.id >= from && l.id <= to && !l.IsReview).ToList();
        if (lessons.Count == 0) return ([], from == to ? $"第{from}课是复习课，没有新字" : $"第{from}到{to}课都是复习课，没有新字");
        // Counted after review lessons are removed, so 1 to 45 passes when at least five of those
        // are reviews.
        if (lessons.Count > MaxLessons) return ([], $"一次最多 {MaxLessons} 课，请分几次打印");
        return (lessons, null);
    }

    /// <summary>The characters of the lessons as the sheets show them, in lesson order.</summary>
    public static List<SheetCharacter> CharactersOf(IEnumerable<LevelData> lessons)
    {
        // Words with no character record are skipped, and repeats are not merged: a character
        // taught in two of the lessons gets a block for each.
        var data = Literacy_DataFactory.Instance;
        var list = new List<SheetCharacter>();
        foreach (var l in lessons)
            foreach (var word in l.getLevelWord())
                if (data.GetFindCharacter(word) is { } c) list.Add(SheetCharacter.From(c, l.id));
        return list;
    }

    /// <summary>"第1、2课", "第3–7课" or "第1–5、8课": a run of three or more teaching lessons (review lessons between them do not break it) is written as a range.</summary>
    public static string LessonsLabel(List<LevelData> levels, List<LevelData> lessons)
    {
        // Walks the teaching lessons in list order and starts a new run after each one not chosen.
        // With 4 a review lesson and 1, 2, 3, 5 and 8 chosen, the runs are [1, 2, 3, 5] and [8],
        // giving "第1–5、8课".
        var chosen = lessons.Select(l => l.id).ToHashSet();
        var runs = new List<List<int>>();
        List<int>? run = null;
        foreach (var l in levels.Where(l => !l.IsReview))
        {
            // Forgetting the run here is what splits the label; the finished run is already in
            // runs.
            if (!chosen.Contains(l.id)) { run = null; continue; }
            if (run == null) runs.Add(run = new List<int>());
            run.Add(l.id);
        }
        var parts = runs.SelectMany(r => r.Count >= 3 ? [$"{r[0]}–{r[^1]}"] : r.Select(id => id.ToString(CultureInfo.InvariantCulture)));
        return "第" + string.Join("、", parts) + "课";
    }

    // a file name stays short whatever was ticked
    private static string NameLabel(string label, List<LevelData> lessons) =>
        label.Length <= 24 ? label : $"第{lessons.Min(l => l.id)}至{lessons.Max(l => l.id)}课中{lessons.Count}课";

    /// <summary>
    /// Repaints the chips, page buttons, paper buttons and the summary line from the current state.
    /// Whatever changes the ticks, boxes, page or paper has to call it afterwards.
    /// </summary>
    private void Refresh()
    {
        for (var s = 0; s < chips.Count; s++)
        {
            var (chip, fill, caption, words) = chips[s];
            var i = chipPage * ChipsPerPage + s;
            // Slots past the end of the list are hidden: with 25 learned lessons, the second page
            // shows four chips and hides 17.
            chip.SetActive(i < learnedLessons.Count);
            if (i >= learnedLessons.Count) continue;
            var l = learnedLessons[i];
            var on = ticked.Contains(l.id);
            fill.Color = on ? Theme.Primary : Rgba.White;
            fill.BorderColor = on ? Theme.Primary : Theme.PaperEdge;
            caption.Content = $"第{l.id}课";
            caption.Color = words.Color = on ? Rgba.White : Theme.Ink;
            words.Content = string.Concat(l.getLevelWord());
        }
        // Rounds up, and never below 1, so an empty list still counts as one page and hides the
        // page buttons.
        var pages = Math.Max(1, (learnedLessons.Count + ChipsPerPage - 1) / ChipsPerPage);
        btnPrev.SetActive(pages > 1);
        btnNext.SetActive(pages > 1);
        textPage.Content = pages > 1 ? $"{chipPage + 1}/{pages}" : "";
        textNoLearned.Content = learnedLessons.Count == 0 ? "还没有学过的课。可以在下面填上课号，打印要学的课。" : "";
        SetToggle(imgA4, textA4, paper == SheetPaper.A4);
        SetToggle(imgLetter, textLetter, paper == SheetPaper.Letter);

        // Runs the same check the make button uses, so the parent sees a problem before pressing.
        // The return leaves the character count out, as there are no lessons to count.
        var (lessons, problem) = Choice();
        if (problem != null)
        {
            textChoice.Content = problem;
            textChoice.Color = Theme.Close;
            return;
        }
        // Uses the same lookup test as CharactersOf, so the number promised is the number of
        // blocks on the sheets. Change the two together.
        var characters = lessons.Sum(l => l.getLevelWord().Count(w => Literacy_DataFactory.Instance.GetFindCharacter(w) != null));
        textChoice.Content = $"将打印：{LessonsLabel(Literacy_DataFactory.Instance.levelList, lessons)}，共 {characters} 个字";
        textChoice.Color = Theme.Ink;
    }

    private static void SetToggle(Image img, Text text, bool on)
    {
        img.Color = on ? Theme.Secondary : Rgba.White;
        img.BorderColor = on ? Theme.Secondary : Theme.PaperEdge;
        text.Color = on ? Rgba.White : Theme.Ink;
    }

    /// <summary>The user's documents folder, or the home folder where there is none.</summary>
    public static string DocumentsFolder()
    {
        // GetFolderPath answers with an empty string, not an exception, where the system has no
        // such folder.
        var docs = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
        return string.IsNullOrEmpty(docs) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : docs;
    }

    /// <summary>
    /// Reached from the button and from Enter in any of the three boxes. The choice is checked
    /// before anything is scheduled, so a bad one is reported at once.
    /// </summary>
    public void OnBtnMake()
    {
        if (_making || popup.IsClosing) return;
        var (lessons, problem) = Choice();
        if (problem != null)
        {
            Say(problem, false);
            return;
        }
        // said first, made on the next frame: a long file takes a moment
        _making = true;
        Say("正在生成练习纸…", true);
        Invoke(nameof(MakeNow), 0.001f);
    }

    public void MakeNow()
    {
        // Cleared before the work, so the button works again whichever way this method ends.
        _making = false;
        // Read afresh, because the choice may have changed since the button was pressed.
        var (lessons, problem) = Choice();
        if (problem != null) { Say(problem, false); return; }
        var typed = inputFolder.Value.Trim();
        var folder = typed.Length == 0 ? DocumentsFolder() : ParentCorner.ExpandHome(typed);
        if (Save(folder, lessons, out var path, out var error))
        {
            // Stored only after a successful save, and as typed rather than expanded. An empty
            // text is stored too, and goes on meaning the documents folder.
            Engine.Settings.SetString(FolderKey, typed);
            Say("已保存到：" + path, true);
            UIManager.Instance?.showTips("练习纸已保存");
        }
        else Say(error!, false);
    }

    private void Say(string text, bool good)
    {
        textResult.Content = text;
        textResult.Color = good ? Rgba.Hex("#3F8F2A") : Theme.Close;
    }

    /// <summary>Writes the sheets of the lessons into folder under a name that replaces no file; false with a message for the parent.</summary>
    public bool Save(string folder, List<LevelData> lessons, out string? path, out string? error)
    {
        // Every way out sets error: a message with false, null with true. The path is set only on
        // success.
        path = null;
        if (ParentCorner.FolderProblem(folder, out var full) is { } problem) { error = problem; return false; }
        var label = LessonsLabel(Literacy_DataFactory.Instance.levelList, lessons);
        // The invariant culture keeps the date in the Gregorian calendar with plain digits,
        // whatever the system's region.
        var stem = $"识字练习-{NameLabel(label, lessons)}-{Engine.System.Now.ToString("yyyyMMdd", CultureInfo.InvariantCulture)}";
        var target = Path.Combine(full, stem + ".pdf");
        // If stem.pdf and stem-2.pdf exist, the new file becomes stem-3.pdf.
        for (var i = 2; File.Exists(target); i++) target = Path.Combine(full, $"{stem}-{i}.pdf");
        // Kept in the target's own folder, so the later move is a rename and not a copy between
        // disks.
        var temp = target + ".part";
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            var characters = CharactersOf(lessons);
            int pages;
            // The block closes the file before the move, since Windows will not rename a file held
            // open this way.
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                pages = PracticeSheets.Write(file, characters, paper, $"识字练习纸 · {label}");
                // Works because PracticeSheets.Write leaves the stream open. It pushes the data to
                // the disk before the file gets its final name.
                file.Flush(true);
            }
            // written whole under a passing name, then named: a failure leaves no half file behind
            File.Move(temp, target);
            Log.Info($"Practice sheets saved to {target} ({characters.Count} characters, {pages} pages, {paper}, {clock.ElapsedMilliseconds} ms)");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"Practice sheets could not be saved to {target}: {ex.Message}");
            // Deleting a file that was never created does not throw, so this also serves when the
            // failure came before the temporary file existed. A failed delete is swallowed so the
            // parent still gets the message below.
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            error = ex is UnauthorizedAccessException ? "这个文件夹不能写入，请换一个文件夹试试" : "保存失败，请换一个文件夹试试";
            return false;
        }
        error = null;
        // Set only here, so after a failed save savedPath still names the last file that was
        // written.
        path = savedPath = target;
        return true;
    }

    // ---- layout ----

    internal static SceneObject Build(SceneObject? parent)
    {
        var (popup, card, _) = PopupLook.Build(parent!, "SheetPanel", new Vector2(1500, 960), "打印练习纸");
        var panel = popup.Owner.AddComponent<SheetPanel>();
        panel.popup = popup;
        Text Label(SceneObject p, string name, string text, float size, Vector2 box, Vector2 at, TextAlign align = TextAlign.MiddleLeft, bool bold = false)
            => Theme.Label(Theme.Element(name, p, box, at), text, size, Theme.Ink, align, bold);

        Label(card, "textLearnedTitle", "学过的课（点一下选中，可以选几课）", 32, new Vector2(1000, 50), new Vector2(-160, 320), bold: true);
        panel.textNoLearned = Label(card, "textNoLearned", "", 30, new Vector2(1300, 60), new Vector2(0, 180), TextAlign.MiddleCenter);
        const float chipW = 180, chipH = 92, pitchX = 196, pitchY = 104;
        for (var s = 0; s < ChipsPerPage; s++)
        {
            // Columns are centred on the card and rows go down from 240: slot 0 sits at (-588,
            // 240), slot 8 at (-392, 136), slot 20 at (588, 32).
            var at = new Vector2((s % 7 - 3) * pitchX, 240 - s / 7 * pitchY);
            var o = Theme.Element("chip" + s, card, new Vector2(chipW, chipH), at);
            var fill = Theme.RoundedBox(o, Rgba.White, 20, Theme.PaperEdge, 3);
            var button = Theme.PressButton(o);
            // Binds the slot number, not a lesson; OnBtnChip works out the lesson from the page
            // showing at the time.
            Theme.Bind(button, panel.OnBtnChip, s);
            var caption = Theme.Label(Theme.Element("caption", o, new Vector2(chipW, 40), new Vector2(0, 20)), "", 30, Theme.Ink, TextAlign.MiddleCenter, true);
            var words = Theme.Label(Theme.Element("words", o, new Vector2(chipW - 10, 34), new Vector2(0, -22)), "", 24, Theme.Ink, TextAlign.MiddleCenter).InKai();
            words.Wrap = false;
            o.SetActive(false);
            panel.chips.Add((o, fill, caption, words));
        }
        panel.btnPrev = Theme.Element("btnPrev", card, new Vector2(64, 64), new Vector2(560, 320));
        Theme.Bind(Theme.PillButton(panel.btnPrev, "‹", Theme.Secondary, 44), panel.OnBtnPage, -1);
        panel.btnNext = Theme.Element("btnNext", card, new Vector2(64, 64), new Vector2(680, 320));
        Theme.Bind(Theme.PillButton(panel.btnNext, "›", Theme.Secondary, 44), panel.OnBtnPage, 1);
        panel.textPage = Label(card, "textPage", "", 26, new Vector2(60, 50), new Vector2(620, 320), TextAlign.MiddleCenter);

        // or a range of lesson numbers
        var rangeY = -90f;
        Label(card, "textRangeFrom", "或者按课号：从第", 32, new Vector2(300, 60), new Vector2(-510, rangeY), bold: true);
        panel.inputFrom = NumberField(panel, card, "inputFrom", new Vector2(-290, rangeY));
        Label(card, "textRangeTo", "课　到第", 32, new Vector2(160, 60), new Vector2(-130, rangeY), bold: true);
        panel.inputTo = NumberField(panel, card, "inputTo", new Vector2(30, rangeY));
        Label(card, "textRangeEnd", "课", 32, new Vector2(60, 60), new Vector2(140, rangeY), bold: true);

        // paper size
        Label(card, "textPaper", "纸张", 32, new Vector2(100, 60), new Vector2(300, rangeY), bold: true);
        (Image, Text) PaperButton(string name, string caption, float x, int letter)
        {
            var o = Theme.Element(name, card, new Vector2(150, 70), new Vector2(x, rangeY));
            var img = Theme.RoundedBox(o, Rgba.White, 35, Theme.PaperEdge, 3);
            Theme.Bind(Theme.PressButton(o), panel.OnBtnPaper, letter);
            var text = Theme.Label(Theme.Element("Text", o, o.Size), caption, 30, Theme.Ink, TextAlign.MiddleCenter, true);
            return (img, text);
        }
        (panel.imgA4, panel.textA4) = PaperButton("btnA4", "A4", 450, 0);
        (panel.imgLetter, panel.textLetter) = PaperButton("btnLetter", "Letter", 620, 1);

        panel.textChoice = Label(card, "textChoice", "", 32, new Vector2(1340, 56), new Vector2(0, -180), TextAlign.MiddleCenter, true);

        // where it goes
        var folderY = -280f;
        Label(card, "textFolderCaption", "保存到（留空：文档文件夹）", 26, new Vector2(400, 50), new Vector2(-480, folderY + 2));
        var box = Theme.Element("inputFolder", card, new Vector2(620, 64), new Vector2(40, folderY));
        Theme.RoundedBox(box, Rgba.White, 18, Theme.PaperEdge, 3);
        var field = box.AddComponent<InputField>();
        field.MaxLength = 260;
        // Shows the parent the folder that an empty box stands for.
        field.Placeholder = DocumentsFolder();
        field.Label = Theme.Label(Theme.Element("Text", box, new Vector2(590, 64)), "", 24, Theme.Ink, TextAlign.MiddleLeft);
        field.Label.Wrap = false;
        field.Submitted += _ => panel.OnBtnMake();
        panel.inputFolder = field;
        var make = Theme.Element("btnMake", card, new Vector2(260, 80), new Vector2(540, folderY));
        Theme.Bind(Theme.PillButton(make, "生成 PDF", Theme.Primary, 34), panel.OnBtnMake);
        panel.textResult = Label(card, "textResult", "", 26, new Vector2(1340, 60), new Vector2(0, -380), TextAlign.MiddleCenter);
        return popup.Owner;
    }

    private static InputField NumberField(SheetPanel panel, SceneObject card, string name, Vector2 at)
    {
        var box = Theme.Element(name, card, new Vector2(120, 70), at);
        Theme.RoundedBox(box, Rgba.White, 18, Theme.Primary, 3);
        var field = box.AddComponent<InputField>();
        field.ContentType = InputContent.Digits;
        // Three digits allow numbers up to 999; Range deals with those beyond the last lesson.
        field.MaxLength = 3;
        field.Label = Theme.Label(Theme.Element("Text", box, box.Size), "", 36, Theme.Ink, TextAlign.MiddleCenter, true);
        // Enter in a lesson number makes the file, as in the folder
        field.Submitted += _ => panel.OnBtnMake();
        return field;
    }
}
