/*
 * Tests the content builder, from parsing lesson text to the files it generates. Some tests read
 * the repository's own files through Repo.Paths, so they fail when the committed output is stale;
 * others feed in small lesson texts made on the spot. Tests that need altered files write them to
 * a temporary directory and delete it in a finally block. The course tests build levels from short
 * strings and compare their fingerprint with a courses file written for the case.
 */
using Literacy.ContentBuilder;

namespace Content.Tests;

public class BuilderTests
{
    /// <summary>
    /// Check returns null when nothing differs, otherwise a text describing the difference.
    /// </summary>
    [Fact]
    public void The_committed_lesson_files_and_clip_manifest_match_a_fresh_build() =>
        Assert.Null(ContentFiles.Check(Repo.Paths));

    [Fact]
    public void Check_names_the_first_line_that_differs()
    {
        // A copy of the repository's inputs with one lesson text changed.
        string root = Directory.CreateTempSubdirectory("content-check-").FullName;
        try
        {
            var copy = new RepoPaths(root);
            Directory.CreateDirectory(copy.ContentDir);
            Directory.CreateDirectory(copy.JsonDir);
            File.Copy(Repo.Paths.LevelFile, copy.LevelFile);
            File.Copy(Repo.Paths.CharacterFile, copy.CharacterFile);
            File.Copy(Repo.Paths.CourseFile, copy.CourseFile);
            // The sentence must stand in the lesson file exactly like this; if it is reworded
            // there, Replace changes nothing, Check finds no difference and the test fails at
            // NotNull.
            File.WriteAllText(copy.LessonFile, File.ReadAllText(Repo.Paths.LessonFile).Replace("s 我有一个好朋友。 |", "s 我有一个好朋友！ |"));
            // Links the packages instead of copying them. The recursive delete below removes the
            // link, not the directory it points to.
            Directory.CreateSymbolicLink(Path.Combine(copy.ContentDir, "node_modules"), Path.Combine(Repo.Paths.ContentDir, "node_modules"));
            string? diff = ContentFiles.Check(copy);
            Assert.NotNull(diff);
            Assert.Contains("character.json is out of date at line 2", diff);
            Assert.Contains("我有一个好朋友！", diff);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// In the first case 一 has its three words and three sentences before the second char line, so
    /// the repeated id is what gets reported, not an incomplete character.
    /// </summary>
    [Theory]
    [InlineData("lesson Meadow\nchar 1 一 yī\nw 一个\nw 一起\nw 第一\ns 一。\ns 二一。\ns 三一。\nchar 1 二 èr", "id 1 is already used")]
    [InlineData("char 1 一 yī", "must follow a lesson")]
    [InlineData("lesson Meadow\nw 一个", "must follow a char")]
    [InlineData("lesson Meadow\nchar 1 一 yī1", "tone mark")]
    [InlineData("lesson Meadow\nchar 1 一 yī\nw 一个 | yi2", "2 characters but 1 pinyin syllables")]
    [InlineData("lesson Meadow\nchar 1 一 yī\nw 一个\nw 一起\nw 第一\nw 一一", "exactly 3")]
    [InlineData("lesson Meadow\nchar 1 一 yī\nw 一个", "needs 3 words and 3 sentences")]
    [InlineData("lesson Meadow\nfoo", "unknown keyword")]
    public void Malformed_lesson_source_is_rejected_with_its_line(string text, string message)
    {
        var e = Assert.Throws<ContentException>(() => LessonSource.Parse(text, "t.txt"));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("t.txt:", e.Message);
    }

    /// <summary>
    /// ü is written v, a syllable without a mark gets 5, and two marks or two syllables give null.
    /// </summary>
    [Theory]
    [InlineData("lǜ", "lv4")]
    [InlineData("hǎo", "hao3")]
    [InlineData("ér", "er2")]
    [InlineData("nǚ", "nv3")]
    [InlineData("men", "men5")]
    [InlineData("yī", "yi1")]
    [InlineData("hǎǒ", null)]
    [InlineData("ni hao", null)]
    public void Tone_marks_become_tone_numbers(string marked, string? numbered) =>
        Assert.Equal(numbered, PinyinText.ToneNumbered(marked));

    /// <summary>
    /// 一 is yi2 before a fourth tone or 个, yi4 before 起, and stays yi1 in 第一 and in counting; 不 is
    /// bu2 only before a fourth tone. A comma inside the text is kept, closing punctuation is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData("一个", "yi2 ge5")]
    [InlineData("一起", "yi4 qi3")]
    [InlineData("第一", "di4 yi1")]
    [InlineData("一二三，跟我数！", "yi1 er4 san1 , gen1 wo3 shu3")]
    [InlineData("不是", "bu2 shi4")]
    [InlineData("不哭", "bu4 ku1")]
    [InlineData("长颈鹿", "chang2 jing3 lu4")]
    [InlineData("医院里很安静。", "yi1 yuan4 li3 hen3 an1 jing4")]
    [InlineData("一件新衣服", "yi2 jian4 xin1 yi1 fu5")]
    public void Drafted_pinyin_uses_words_and_the_spoken_tones_of_yi_and_bu(string text, string pinyin)
    {
        var draft = new PinyinDraft(Cedict.Load(Repo.Paths.ContentDir));
        Assert.Equal(pinyin, draft.Draft(text));
    }

    /// <summary>
    /// Each string is a lesson and each character in it a char entry. The id comes from the
    /// character's place in 一二三四五, not from its position, so "三四" has ids 3 and 4 wherever it
    /// stands; use only these five, each once.
    /// </summary>
    private static LessonSource Lessons(params string[] lessons) =>
        LessonSource.Parse(string.Join("\n", lessons.Select((chars, i) => $"lesson S{i}\n" + string.Concat(chars.Select(c =>
            $"char {"一二三四五".IndexOf(c) + 1} {c} yī\nw {c}一\nw {c}二\nw {c}三\ns {c}一。\ns {c}二。\ns {c}三。\n")))));

    // course 1 is lessons 一二 and 三四; what each change of the lessons asks of courses.tsv
    [Theory]
    [InlineData("一二|三四", "", 1, null)]
    [InlineData("一|二|三四", "", 0, "no longer those of course 1")]          // regrouped
    [InlineData("三四|一二", "", 0, "no longer those of course 1")]           // reordered
    [InlineData("一二|三四|五", "", 0, "no longer those of course 1")]        // grown
    [InlineData("三四|一二", "2\t{now}", 2, null)]                            // the new course recorded
    [InlineData("一二|三四", "2\t0123456789abcdef", 0, "those of course 1 again")]
    [InlineData("一二|三四", "3\t0123456789abcdef", 0, "where course 2 belongs")]
    public void The_level_file_is_built_as_the_last_course_only_when_its_lessons_are_that_course(string lessons, string added, int course, string? error)
    {
        string file = Path.Combine(Directory.CreateTempSubdirectory("courses-").FullName, "courses.tsv");
        try
        {
            var first = ContentFiles.Levels(Lessons("一二", "三四"));
            var levels = ContentFiles.Levels(Lessons(lessons.Split('|')));
            // Row 1 always holds the fingerprint of 一二 and 三四; {now} becomes that of the lessons
            // under test, as if their new course had been recorded.
            File.WriteAllText(file, $"# course\tlessons\n1\t{Courses.Fingerprint(first)}\n" + added.Replace("{now}", Courses.Fingerprint(levels)) + "\n");
            if (error == null)
            {
                Assert.Equal(course, Courses.Current(levels, file));
                return;
            }
            var e = Assert.Throws<ContentException>(() => Courses.Current(levels, file));
            Assert.Contains(error, e.Message);
            // When a new course is needed, the message must quote the row to add: number 2, a tab
            // and the new fingerprint.
            if (error.StartsWith("no longer", StringComparison.Ordinal)) Assert.Contains($"\"2\t{Courses.Fingerprint(levels)}\"", e.Message);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(file)!, true);
        }
    }

    [Fact]
    public void The_level_file_names_its_course()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Repo.Paths.LevelFile));
        // The last row of the courses file is the current course.
        Assert.Equal(Courses.Load(Repo.Paths.CourseFile)[^1].Number, doc.RootElement.GetProperty("course").GetInt32());
    }

    [Fact]
    public void Levels_insert_a_review_after_every_two_study_lessons()
    {
        var source = LessonSource.Parse(string.Join("\n", Enumerable.Range(0, 5).Select(i =>
            $"lesson S{i}\nchar {i + 1} {"一二三四五"[i]} yī\nw 一一\nw 一二\nw 一三\ns 一一。\ns 一二。\ns 一三。")));
        var levels = ContentFiles.Levels(source);
        // Five study lessons give seven levels: the fifth has no partner, so no review follows it,
        // and ids run on through the reviews.
        Assert.Equal([false, false, true, false, false, true, false], levels.Select(l => l.Exam));
        Assert.Equal(Enumerable.Range(1, 7), levels.Select(l => l.Id));
    }
}
