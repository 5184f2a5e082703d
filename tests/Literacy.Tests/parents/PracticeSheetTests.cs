/*
 * Works the practice-sheet panel of the parents' corner by taps and typed text in a TestApp, then
 * reads the PDF files back from disk. OpenSheets reaches the panel, Type fills a field, and Make
 * presses the button and returns the new path. The remaining tests call the pieces under the panel
 * directly: the range reader, the label, the save, and the writer with its outline fallback. Each
 * test builds its own app and waits for loading before it touches lesson data or the panel.
 */
using System.Diagnostics;
using Literacy.Platform;
using PdfSharp.Pdf;
using PdfSharp.Pdf.IO;
using static Literacy.Tests.Parents.ParentCornerTests;

namespace Literacy.Tests.Parents;

public class PracticeSheetTests
{
    /// <summary>
    /// The characters of lessons 1 and 2, five each. A lesson is offered for printing once it has
    /// been learned, so this value yields two chips.
    /// </summary>
    private const string TwoLessons = "一,二,三,四,五,人,口,手,目,耳";

    /// <summary>
    /// The app must be loaded before this is called. The wait runs just past the popup's opening
    /// time, so that later taps land on a panel that has settled. A panel that failed to open stops
    /// the test here and not at some later tap.
    /// </summary>
    private static SheetPanel OpenSheets(TestApp app)
    {
        var corner = OpenCorner(app);
        app.Tap(Child(corner.Owner, "btnSheets"));
        app.Advance(Popup.OpenSeconds + 0.05f);
        var panel = UIManager.Instance!.getUI(SheetPanel.PanelPath)?.GetComponent<SheetPanel>();
        Assert.NotNull(panel);
        return panel;
    }

    /// <summary>
    /// The tap gives the field the focus, and the text then goes to whatever holds it. Nothing is
    /// cleared first, so a caller replacing a value has to delete the old one itself.
    /// </summary>
    private static void Type(TestApp app, InputField field, string text)
    {
        app.Tap(field.Owner);
        app.Engine.Input.TypeText(text);
        app.Advance(0.05f);
    }

    /// <summary>
    /// Presses the make button and returns the path of the file just made. The tap only puts up the
    /// waiting message. The file comes with the frames after it, so the message has to be checked
    /// before the clock moves.
    /// </summary>
    private static string Make(TestApp app, SheetPanel panel)
    {
        // A second call on the same panel would otherwise pass on the path left by the first.
        var before = panel.savedPath;
        app.Tap(Child(panel.Owner, "btnMake"));
        Assert.Equal("正在生成练习纸…", panel.textResult.Content);
        app.Advance(0.05f);
        Assert.NotNull(panel.savedPath);
        Assert.NotEqual(before, panel.savedPath);
        Assert.Contains(panel.savedPath, panel.textResult.Content);
        return panel.savedPath!;
    }

    /// <summary>The font descriptors of the file, read back by the PDF library: the font's name and whether its outlines are in the file.</summary>
    private static List<(string Name, bool Embedded)> Fonts(PdfDocument doc) =>
        doc.Internals.GetAllObjects().OfType<PdfDictionary>()
            .Where(d => d.Elements.GetName("/Type") == "/FontDescriptor")
            .Select(d => (d.Elements.GetName("/FontName"), d.Elements.ContainsKey("/FontFile2") || d.Elements.ContainsKey("/FontFile3")))
            .ToList();

    [Fact]
    public void Two_learned_lessons_ticked_in_the_corner_make_a_pdf_on_a4_and_on_letter()
    {
        // The file names below carry 20240506, so they hold only while the app runs on that date
        // and not on today's.
        using var app = new TestApp(s => s.SetString("StudyWordKey", TwoLessons));
        app.WaitLoaded();
        var panel = OpenSheets(app);
        // the lessons learned are offered, and nothing is chosen yet
        Assert.Equal([1, 2], panel.learnedLessons.Select(l => l.id));
        // Chip names count from 0 and lessons from 1: chip1 is lesson 2, and chip2 has no learned
        // lesson to show.
        Assert.True(Child(panel.Owner, "chip1").ActiveSelf);
        Assert.False(Child(panel.Owner, "chip2").ActiveSelf);
        Assert.Equal("一二三四五", panel.chips[0].Words.Content);
        Assert.Equal(Theme.Close, panel.textChoice.Color);

        app.Tap(Child(panel.Owner, "chip0"));
        app.Tap(Child(panel.Owner, "chip1"));
        Assert.Equal("将打印：第1、2课，共 10 个字", panel.textChoice.Content);
        var folder = Path.Combine(app.DataDir, "sheets");
        // The folder has to exist beforehand, because the panel refuses a missing one and does not
        // create it.
        Directory.CreateDirectory(folder);
        Type(app, panel.inputFolder, folder);
        Assert.Equal(folder, panel.inputFolder.Value);

        var a4 = Make(app, panel);
        // The name is built from the lessons and the day, so the Letter sheet below asks for the
        // same one. It gets "-2" at the end and the A4 file stays.
        Assert.Equal(Path.Combine(folder, "识字练习-第1、2课-20240506.pdf"), a4);
        app.Tap(Child(panel.Owner, "btnLetter"));
        var letter = Make(app, panel);
        Assert.Equal("识字练习-第1、2课-20240506-2.pdf", Path.GetFileName(letter));
        Assert.Equal(2, Directory.GetFiles(folder).Length);
        // Making a sheet also stores the folder and the paper size in the settings.
        Assert.Equal(folder, app.Settings.GetString(SheetPanel.FolderKey, ""));
        Assert.Equal("Letter", app.Settings.GetString(SheetPanel.PaperKey, ""));

        // Sizes are in points, 72 to the inch. A4 is 210 by 297 mm, and 210 / 25.4 * 72 gives
        // 595.28. Letter is 8.5 by 11 inches, which gives 612 by 792.
        foreach (var (path, w, h) in new[] { (a4, 595.28, 841.89), (letter, 612.0, 792.0) })
        {
            using var doc = PdfReader.Open(path, PdfDocumentOpenMode.Import);
            // three characters a page: ten characters on four pages
            Assert.Equal(4, doc.PageCount);
            foreach (var page in doc.Pages)
            {
                // The last argument is the number of decimals compared, so rounding in the file's
                // page box does not matter.
                Assert.Equal(w, page.Width.Point, 1);
                Assert.Equal(h, page.Height.Point, 1);
            }
            var fonts = Fonts(doc);
            Assert.NotEmpty(fonts);
            Assert.All(fonts, f => Assert.True(f.Embedded, $"{f.Name} is not embedded"));
            // Looks for a part of the name because an embedded subset usually carries a prefix
            // before the font's own name.
            Assert.Contains(fonts, f => f.Name.Contains("WenKai", StringComparison.Ordinal));
            Assert.Equal("识字练习纸 · 第1、2课", doc.Info.Title);
            // a subset of the 16 MB face, not all of it
            Assert.InRange(new FileInfo(path).Length, 10_000, 2_000_000);
        }
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void A_typed_range_replaces_the_ticks_and_a_tick_clears_the_range()
    {
        using var app = new TestApp(s => s.SetString("StudyWordKey", TwoLessons));
        app.WaitLoaded();
        var panel = OpenSheets(app);
        app.Tap(Child(panel.Owner, "chip0"));
        Assert.Equal([1], panel.ticked);
        // Typed high to low on purpose: 4 and 2 are read as 2 to 4. Lesson 3 drops out, which
        // leaves two lessons of five characters.
        Type(app, panel.inputFrom, "4");
        Type(app, panel.inputTo, "2");
        Assert.Empty(panel.ticked);
        // lesson 3 is a review lesson: it has no characters of its own
        Assert.Equal("将打印：第2、4课，共 10 个字", panel.textChoice.Content);
        app.Tap(Child(panel.Owner, "chip1"));
        // One tick empties both ends of the range, so lesson 4 is gone and only the five
        // characters of lesson 2 remain.
        Assert.Equal(("", ""), (panel.inputFrom.Value, panel.inputTo.Value));
        Assert.Equal("将打印：第2课，共 5 个字", panel.textChoice.Content);
        // a choice that cannot be made is said, and nothing is written
        app.Tap(Child(panel.Owner, "chip1"));
        // The tap before this unticked lesson 2. With the other end empty, 3 stands for the whole
        // range, and it is a review lesson.
        Type(app, panel.inputFrom, "3");
        Assert.Equal("第3课是复习课，没有新字", panel.textChoice.Content);
        app.Tap(Child(panel.Owner, "btnMake"));
        app.Advance(0.05f);
        // Nothing has been made in this app so far, so null proves that the refused press wrote no
        // file.
        Assert.Null(panel.savedPath);
        Assert.Equal("第3课是复习课，没有新字", panel.textResult.Content);

        // Enter in a lesson number makes the file, as a parent typing would expect
        var folder = Path.Combine(app.DataDir, "out");
        Directory.CreateDirectory(folder);
        panel.inputFolder.Value = folder;
        app.Tap(panel.inputFrom.Owner);
        // Removes the 3 typed earlier. Without it the field would hold both digits and name
        // another lesson.
        app.Engine.Input.PressKey(Key.Backspace);
        app.Advance(0.05f);
        Type(app, panel.inputFrom, "4");
        Assert.Equal("4", panel.inputFrom.Value);
        // The key goes to the field in focus, which is still the lesson number that Type tapped.
        app.Engine.Input.PressKey(Key.Enter);
        app.Advance(0.1f);
        Assert.Equal(Path.Combine(folder, "识字练习-第4课-20240506.pdf"), panel.savedPath);
    }

    [Fact]
    public void Lesson_ranges_are_read_as_a_parent_types_them()
    {
        // No panel is opened here. The app is needed only to load the lesson list.
        using var app = new TestApp();
        app.WaitLoaded();
        var levels = Literacy_DataFactory.Instance.levelList;
        var count = levels.Count;
        // A lesson with exam set to 1 is a review lesson. It is looked up so that the case does
        // not depend on where the course places it.
        var review = levels.First(l => l.exam == 1).id;
        (string From, string To, int[]? Lessons, string? Problem)[] cases =
        [
            ("1", "2", [1, 2], null),
            ("2", "1", [1, 2], null),
            ("2", "", [2], null),
            ("", "2", [2], null),
            (" 1 ", "1", [1], null),
            ("1", "4", [1, 2, 4], null),
            ($"{count - 1}", "999", levels.Where(l => l.id >= count - 1 && l.exam == 0).Select(l => l.id).ToArray(), null),
            ("", "", null, "请点选学过的课，或填上从第几课到第几课"),
            ("0", "2", null, "课号要填 1 以上的数字"),
            ("一", "2", null, "课号要填 1 以上的数字"),
            ("999", "", null, $"没有第999课：一共只有{count}课"),
            ($"{review}", "", null, $"第{review}课是复习课，没有新字"),
            ("1", $"{count}", null, $"一次最多 {SheetPanel.MaxLessons} 课，请分几次打印"),
        ];
        foreach (var (from, to, lessons, problem) in cases)
        {
            var (got, why) = SheetPanel.Range(levels, from, to);
            Assert.True(problem == why, $"{from}–{to}: {why}");
            if (lessons != null) Assert.Equal(lessons, got.Select(l => l.id));
        }
        // how a choice is named: runs of three or more as a range, review lessons inside one not breaking it
        (int[] Ids, string Label)[] labels = [([1, 2], "第1、2课"), ([1, 2, 4], "第1–4课"), ([2, 8], "第2、8课"), ([1, 2, 4, 10], "第1–4、10课")];
        // Ids run from 1 without gaps, so lesson 4 is levels[3]. For 1, 2, 4, 10 the review lesson
        // 3 joins 2 to 4 into one run and 10 is named apart. Two neighbours alone, such as 1 and
        // 2, stay a list.
        foreach (var (ids, label) in labels)
            Assert.Equal(label, SheetPanel.LessonsLabel(levels, ids.Select(id => levels[id - 1]).ToList()));
    }

    [Fact]
    public void A_folder_that_is_missing_or_a_file_is_said_and_no_pdf_is_left()
    {
        using var app = new TestApp();
        app.WaitLoaded();
        var panel = OpenSheets(app);
        // with nothing learned, the first two lessons are typed in for the parent
        Assert.Equal(("1", "2"), (panel.inputFrom.Value, panel.inputTo.Value));
        Assert.Contains("还没有学过的课", panel.textNoLearned.Content);
        var missing = Path.Combine(app.DataDir, "no-such-folder");
        Type(app, panel.inputFolder, missing);
        app.Tap(Child(panel.Owner, "btnMake"));
        app.Advance(0.05f);
        Assert.StartsWith("找不到这个文件夹", panel.textResult.Content);
        Assert.Null(panel.savedPath);
        // A save that failed must not be remembered as the folder to offer next time.
        Assert.Equal("", app.Settings.GetString(SheetPanel.FolderKey, ""));

        var file = Path.Combine(app.DataDir, "notes.txt");
        File.WriteAllText(file, "x");
        var lessons = SheetPanel.Range(Literacy_DataFactory.Instance.levelList, "1", "2").Lessons;
        // Calls Save directly with a file where a folder belongs, and expects a refusal with its
        // own message.
        Assert.False(panel.Save(file, lessons, out var path, out var error));
        Assert.Null(path);
        Assert.StartsWith("这是一个文件，不是文件夹", error);
        // The second star also matches a name that goes on after .pdf, so a half-written file
        // under such a name would be found too.
        Assert.Empty(Directory.GetFiles(app.DataDir, "*.pdf*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_character_whose_outline_cannot_be_read_is_shown_from_the_font()
    {
        // Reading the broken outline logs an error, which has to be announced to the app
        // beforehand.
        using var app = new TestApp().ExpectError("cannot be read");
        app.WaitLoaded();
        var good = Literacy_DataFactory.Instance.GetFindCharacter("口")!;
        // The first stroke is good and the second stops after Q with no points. One unreadable
        // stroke is thus enough to give up the outlines of the whole character.
        var broken = new Character { character = "口", pinyin = "kǒu", words1 = "门口", strokes = [good.strokes![0], "M 10 Q"] };
        var c = SheetCharacter.From(broken, 2);
        Assert.Null(c.Strokes);
        Assert.Equal(["门口"], c.Words);
        // The same call on the intact character keeps its three strokes, so the null above comes
        // from the broken path alone.
        Assert.Equal(3, SheetCharacter.From(good, 2).Strokes!.Count);
        using var pdf = new MemoryStream();
        Assert.Equal(1, PracticeSheets.Write(pdf, [c], SheetPaper.A4, "t"));
        // The writer has to leave the stream open, since the file is read back from its start
        // here.
        pdf.Position = 0;
        using var doc = PdfReader.Open(pdf, PdfDocumentOpenMode.Import);
        Assert.Equal(1, doc.PageCount);
    }

    [SkippableFact]
    public void The_pages_render_with_the_strokes_the_grid_and_the_text()
    {
        // Ends the test as skipped, not failed, where the renderer is missing. That works only
        // under SkippableFact.
        Skip.IfNot(File.Exists("/usr/bin/pdftoppm") || File.Exists("/usr/local/bin/pdftoppm"), "rendering check skipped: pdftoppm (poppler-utils) is not installed");
        using var app = new TestApp();
        app.WaitLoaded();
        var lessons = SheetPanel.Range(Literacy_DataFactory.Instance.levelList, "2", "2").Lessons;
        var folder = Path.Combine(app.DataDir, "out");
        Directory.CreateDirectory(folder);
        var panel = OpenSheets(app);
        Assert.True(panel.Save(folder, lessons, out var path, out var error), error);
        var stem = Path.Combine(folder, "page");
        // Renders page 1 alone, at 60 dots per inch.
        var run = Process.Start(new ProcessStartInfo("pdftoppm", ["-png", "-r", "60", "-f", "1", "-l", "1", path!, stem]) { RedirectStandardError = true })!;
        // Read to the end before waiting. The other way round, a full pipe would stop pdftoppm
        // while this side waits for it to exit.
        var stderr = run.StandardError.ReadToEnd();
        run.WaitForExit();
        Assert.True(run.ExitCode == 0, stderr);
        // poppler says so when an embedded font does not match its type
        Assert.DoesNotContain("font", stderr, StringComparison.OrdinalIgnoreCase);
        // pdftoppm adds the page number to the stem, hence the pattern.
        var png = Directory.GetFiles(folder, "page*.png").Single();
        var (w, h, rgba) = VisualHarness.ReadPng(png);
        // A4 at 60 dots per inch: 595.28 * 60 / 72 = 496.1 and 841.89 * 60 / 72 = 701.6, both
        // rounded up to whole pixels.
        Assert.Equal((497, 702), (w, h));
        int orange = 0, ink = 0, red = 0, pale = 0;
        // Four bytes a pixel. The else chain counts a pixel once at most: (210, 210, 210) is pale,
        // and it cannot be red because red needs r to exceed g by more than 40.
        for (var i = 0; i < rgba.Length; i += 4)
        {
            int r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
            if (r > 200 && g is > 90 and < 160 && b < 80) orange++;
            else if (r < 90 && g < 90 && b < 110) ink++;
            else if (r > 200 && g is > 80 and < 190 && b is > 70 and < 190 && r - g > 40) red++;
            else if (r is > 185 and < 235 && Math.Abs(r - g) < 8 && Math.Abs(g - b) < 12) pale++;
        }
        // the new stroke of each step in orange, the strokes so far and the text dark, the grid red, the traces pale grey
        Assert.True(orange > 30, $"orange {orange}");
        // The limits are floors, not exact counts, and the messages carry the counts to show which
        // part of the page is missing.
        Assert.True(ink > 300, $"ink {ink} orange {orange} grid {red} pale {pale}");
        Assert.True(red > 500, $"grid {red}");
        Assert.True(pale > 200, $"traces {pale}");
    }
}
