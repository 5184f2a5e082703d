/*
 * Feeds damaged level, character, stroke, settings and font data to their readers, and checks both
 * the result and the error log. The smaller tests call one reader directly; the last ones start a
 * whole app on a lesson folder and look for the message panel over the map. The log is static and
 * shared, so the direct tests that read it empty it first, through Fresh or ClearEntries. Errors a
 * test provokes are named to ExpectedErrors.Allow before the reader runs.
 */
using System.Numerics;
using Literacy.Platform;

namespace Literacy.Tests;

/// <summary>
/// Content files that ship with the app but may be damaged on disk or replaced: each reader ends
/// in a log line and a usable result for every damaged input, never a crash, a hang or unbounded work.
/// </summary>
public class ContentFileFaultTests
{
    /// <summary>
    /// Empties the shared log before making the factory, so Errors() later holds what was logged
    /// since. Call it before the parse; between parse and check it would wipe the evidence.
    /// </summary>
    private static Literacy_DataFactory Fresh()
    {
        Log.ClearEntries();
        return new Literacy_DataFactory();
    }

    private static List<string> Errors() => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    /// <summary>
    /// The ids run from 1 to n unless the id function maps a position to another number: Lessons(5,
    /// i =&gt; i - 1) gives ids 0 to 4. The lessons share one character because the ids are what is
    /// under test.
    /// </summary>
    private static string Lessons(int n, Func<int, int>? id = null) =>
        "{\"data\":[" + string.Join(",", Enumerable.Range(1, n).Select(i => $"{{\"exam\":0,\"id\":{(id ?? (k => k))(i)},\"content\":\"天\"}}")) + "]}";

    [Theory]
    [InlineData("gap", 2, "where lesson 3 belongs")]          // 1, 2, 4, 5
    [InlineData("zero", 0, "where lesson 1 belongs")]          // starts at 0
    [InlineData("repeat", 2, "where lesson 3 belongs")]        // 1, 2, 2, 3
    [InlineData("fine", 5, null)]
    public void A_level_file_is_kept_up_to_its_first_lesson_out_of_place(string kind, int kept, string? error)
    {
        Literacy.Testing.ExpectedErrors.Allow("The level file lists lesson");
        var f = Fresh();
        // With five lessons, "gap" gives 1, 2, 4, 5, 6 and "repeat" gives 1, 2, 2, 3, 4. Both go
        // wrong at the third entry, so two lessons stay and the error names lesson 3. "zero" gives
        // 0 to 4 and goes wrong at once, so nothing stays.
        Func<int, int> id = kind switch { "gap" => i => i < 3 ? i : i + 1, "zero" => i => i - 1, "repeat" => i => i < 3 ? i : i - 1, _ => i => i };
        f.PaserLevelPathJsonData(Lessons(5, id));
        Assert.Equal(kept, f.levelList.Count);
        for (var p = 0; p < f.levelList.Count; p++) Assert.Equal(p + 1, f.levelList[p].id);
        if (error == null) Assert.Empty(Errors());
        else Assert.Contains(Errors(), e => e.Contains(error, StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_file_of_five_thousand_lessons_is_read_whole()
    {
        var f = Fresh();
        // Five thousand is also the number of points for which a centre line is refused further
        // down; a lesson list of that length must not meet such a limit.
        f.PaserLevelPathJsonData(Lessons(5000));
        Assert.Equal(5000, f.levelList.Count);
        Assert.Empty(Errors());
    }

    // a character whose strokes are otherwise sound, with one centre line as given
    private static string CharacterFile(string median) =>
        $$"""{"data":[{"id":1,"character":"天","strokes":["M 100 100 L 900 100 L 900 200 Z","M 500 0 L 520 0 L 520 800 Z"],"medians":[[[100,150],[900,150]],{{median}}]}]}""";

    /// <summary>
    /// One bad point costs the whole line: in the second case 510,0 is within range and only
    /// 3000000 is not, yet both points go.
    /// </summary>
    [Theory]
    [InlineData("[[510,0],[2000000000,-2000000000]]", false)]
    [InlineData("[[510,0],[510,3000000]]", false)]
    [InlineData("[[-2000,0],[510,800]]", false)]
    [InlineData("[[510,-1024],[510,2048]]", true)] // the edges of the accepted range
    public void Centre_lines_far_outside_the_frame_are_emptied_so_the_stroke_is_written_for_the_child(string median, bool kept)
    {
        Literacy.Testing.ExpectedErrors.Allow("centre-line point at");
        var f = Fresh();
        f.PaserCharacterPathJsonData(CharacterFile(median));
        var c = Assert.Single(f.characterList);
        // The refused line is emptied but keeps its place, so medians[1] still belongs to stroke
        // 1.
        Assert.Equal(2, c.medians!.Count);
        Assert.Equal(2, c.medians[0].Count); // the sound stroke keeps its line
        Assert.Equal(kept ? 2 : 0, c.medians[1].Count);
        Assert.Equal(!kept, Errors().Any(e => e.Contains("stroke 1", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_stroke_file_with_a_centre_line_of_endless_points_keeps_its_other_strokes()
    {
        Literacy.Testing.ExpectedErrors.Allow("centre-line points (at most");
        var f = Fresh();
        // The remainders keep x below 1000 and y below 900, inside the accepted range, so it is
        // the number of points that gets this line refused and not where they lie.
        var endless = "[" + string.Join(",", Enumerable.Range(0, 5000).Select(i => $"[{i % 1000},{i % 900}]")) + "]";
        f.PaserWordPathJsonData($$"""{"strokes":["M 0 0 L 9 0 L 9 9 Z","M 0 0 L 9 0 L 9 9 Z"],"medians":[[[1,1],[5,5]],{{endless}}]}""");
        Assert.Equal([2, 0], f.wordPathData!.medians!.Select(m => m.Count));
        Assert.Contains(Errors(), e => e.Contains("5000 centre-line points", StringComparison.Ordinal));
    }

    /// <summary>
    /// Range is judged on the absolute points reached: in the second case no step exceeds 2000, but
    /// x ends at 0 + 2000 + 2000 = 4000. The third case ends at 10,10 and is refused for its
    /// control point alone.
    /// </summary>
    [Theory]
    [InlineData("M 0 0 L 3000000 0 L 3000000 10 Z", "outside")]
    [InlineData("M 0 0 l 2000 0 l 2000 0 l 0 10 Z", "outside")] // relative steps that add up to far away
    [InlineData("M 0 0 Q 9999999 0 10 10 Z", "outside")]
    [InlineData("M 0 0 L 1e30 5 L 5 5 Z", "outside")]
    public void Outlines_far_outside_the_frame_are_refused_before_they_are_filled(string d, string reason)
    {
        Assert.Null(SvgPathReader.TryParse(d, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void An_outline_of_endless_points_is_refused()
    {
        // All points lie within 1000 by 900, so the range check cannot be what refuses this
        // outline; the count has to.
        var d = "M 0 0 " + string.Join(" ", Enumerable.Range(0, 20000).Select(i => $"L {i % 1000} {(i * 7) % 900}")) + " Z";
        Assert.Null(SvgPathReader.TryParse(d, out var error));
        Assert.Contains("more than", error);
    }

    [Fact]
    public void Resampling_stays_bounded_even_for_a_line_that_slipped_past_the_readers()
    {
        var result = new List<Vector3>();
        // Passed straight to Resample, with no reader's range check in between. The line has a
        // single segment, so the cap for one segment plus two bounds the result, and fewer than
        // two points would no longer make a line.
        StrokeMath.Resample([[0, 0], [2_000_000_000, -2_000_000_000]], result);
        Assert.InRange(result.Count, 2, StrokeMath.MaxStepsPerSegment + 2);
    }

    [Theory]
    [InlineData("[1,2]", "array")]
    [InlineData("null", "null")]
    [InlineData("\"text\"", "string")]
    [InlineData("", "not valid JSON")]
    [InlineData("{\"appName\": ", "not valid JSON")]
    public void An_appsettings_file_that_is_not_an_object_of_settings_gives_the_built_in_ones(string text, string logged)
    {
        Literacy.Testing.ExpectedErrors.Allow("appsettings.json");
        var root = TempFolder.Make("appsettings");
        try
        {
            File.WriteAllText(Path.Combine(root, "appsettings.json"), text);
            Log.ClearEntries();
            var config = AppConfig.Load(new ResourceStore(root, root));
            // None of the texts supplies an app name, as the last one breaks off before its value,
            // so the name found here can only come from the built-in settings.
            Assert.Equal("Zorvik", config.AppName);
            // File and reason must stand in the same entry; two separate errors would not satisfy
            // this.
            Assert.Contains(Errors(), e => e.Contains("appsettings", StringComparison.Ordinal) && e.Contains(logged, StringComparison.Ordinal));
        }
        finally
        {
            TempFolder.Delete(root);
        }
    }

    /// <summary>
    /// Each entry pairs a name for the failure message with a function from sound bytes to damaged
    /// ones. The random seeds are fixed, so a failing case fails the same way again. XOR with 0x5A
    /// always alters the byte while length and table directory stay as they were, so only a check
    /// that reads the contents can notice that case.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> DamagedFonts() => new()
    {
        { "empty", _ => [] },
        { "half its length", f => f[..(f.Length / 2)] },
        { "the header alone", f => f[..12] },
        { "random bytes", f => { var r = new byte[f.Length]; new Random(5).NextBytes(r); return r; } },
        { "random bytes after a valid header", f => { var r = (byte[])f.Clone(); new Random(6).NextBytes(r.AsSpan(400, r.Length - 400)); return r; } },
        { "one byte changed deep inside", f => { var r = (byte[])f.Clone(); r[r.Length / 3] ^= 0x5A; return r; } },
        { "a table directory of 65535 tables", f => { var r = (byte[])f.Clone(); r[4] = 0xFF; r[5] = 0xFF; return r; } },
    };

    [Theory]
    [MemberData(nameof(DamagedFonts))]
    public void A_damaged_font_is_refused_before_native_code_sees_it(string what, Func<byte[], byte[]> damage)
    {
        Literacy.Testing.ExpectedErrors.Allow("Font file");
        var shipped = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", "NotoSansHans-Regular.otf"));
        // A new name for each case keeps parallel runs apart and gives the log check a path that
        // no other message contains.
        var path = Path.Combine(Path.GetTempPath(), "font-" + Guid.NewGuid().ToString("N") + ".otf");
        try
        {
            File.WriteAllBytes(path, damage(shipped));
            Log.ClearEntries();
            // Compared by hand instead of with Assert.Null so that a failure names the kind of
            // damage.
            Assert.True(FontFile.TryLoad(path) == null, what + " was taken for a font");
            Assert.Single(Errors(), e => e.Contains(path, StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("NotoSansHans-Regular.otf")]
    [InlineData("NotoSansHans-Bold.otf")]
    [InlineData("LXGWWenKai-Regular.ttf")]
    public void The_shipped_fonts_pass_the_check(string name)
    {
        var font = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", name));
        // Null means no fault was found. This balances the damage cases, which a check that
        // refused every font would also pass.
        Assert.Null(FontFile.Check(font));
    }

    // Noto's line box is its em and its BASE table centres its character face on it; WenKai's line box
    // reaches past the em (928 to -256 of 1000) and its BASE table names no character face, so the
    // face is left to be measured
    [Theory]
    [InlineData("NotoSansHans-Regular.otf", 1f, 0f)]
    [InlineData("NotoSansHans-Bold.otf", 1f, 0f)]
    [InlineData("LXGWWenKai-Regular.ttf", 1.184f, null)]
    public void A_shipped_font_says_how_its_em_sits_in_its_line_box(string name, float scale, float? rise)
    {
        var font = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", name));
        var box = FontFile.EmBox(font);
        // For the last font the line box runs from 928 to -256, so (928 + 256) / 1000 = 1.184.
        Assert.Equal(scale, box.Scale, 3);
        // Zero and null are different answers: zero is a declared rise of nothing, null means the
        // font declares none and the caller has to measure.
        Assert.Equal(rise.HasValue, box.Rise.HasValue);
        if (rise is float r) Assert.Equal(r, box.Rise!.Value, 3);
    }

    [Fact]
    public void A_base_table_that_does_not_hold_together_declares_no_character_face()
    {
        var font = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", "NotoSansHans-Regular.otf"));
        var (offset, length) = TableOf(font, "BASE");
        foreach (var fill in new byte[] { 0xFF, 0x00, 0x7F })
        {
            var damaged = (byte[])font.Clone();
            // The table's first four bytes, its version, are kept, so the damage falls on the
            // offsets and all that follows them. The expected scale stays 1 because the line box
            // does not depend on this table.
            damaged.AsSpan(offset + 4, length - 4).Fill(fill);
            Assert.Equal((1f, (float?)null), FontFile.EmBox(damaged));
        }
        // offsets that point past the table's end
        var cut = (byte[])font.Clone();
        // This is the high byte of the first 16-bit offset after the version, which makes that
        // offset at least 0xFF00, or 65280.
        cut[offset + 4] = 0xFF;
        Assert.Null(FontFile.EmBox(cut).Rise);
    }

    /// <summary>
    /// Walks the font's table directory: a 12-byte header with the table count in bytes 4 and 5,
    /// high byte first, then 16 bytes per table. The third entry starts at 12 + 16 * 2 = 44, with
    /// its tag there, its offset at 52 and its length at 56. A missing table throws, so no test
    /// goes on to damage the wrong bytes.
    /// </summary>
    private static (int Offset, int Length) TableOf(byte[] font, string tag)
    {
        int count = font[4] << 8 | font[5];
        for (var i = 0; i < count; i++)
        {
            var e = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(font, e, 4) != tag) continue;
            return ((int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(e + 8)),
                    (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(e + 12)));
        }
        throw new InvalidDataException("no " + tag + " table");
    }

    [Theory]
    [InlineData("level.json", "Level file 'hanziJsons/level' is empty")]
    [InlineData("character.json", "Character file 'hanziJsons/character' is empty")]
    public void An_empty_lesson_file_is_logged_like_a_missing_one_and_the_map_still_comes_up(string emptied, string logged)
    {
        Literacy.Testing.ExpectedErrors.Allow("is empty");
        Literacy.Testing.ExpectedErrors.Allow("The lessons could not be read");
        // Declared before the app so that it is disposed after it: the app must be gone before its
        // lesson folder is.
        using var lessons = LessonFolder.ShippedWithEmpty(emptied);
        using var app = new TestApp(resourceRoot: lessons.Root);
        var m = app.WaitLoaded();
        app.Advance(1f);
        // This compares whole entries, so the logged text must match exactly; the next test looks
        // for a part of an entry.
        Assert.Contains(logged, app.Errors);
        Assert.Equal(UIModel.HomeNode, m.mUIModel);
        Assert.NotNull(app.Engine.Find("LessonsUnreadable"));
    }

    /// <summary>
    /// A null text stands for a file that is not there. The lesson with id 7 is sound in itself but
    /// sits where lesson 1 belongs, so nothing is kept and the result counts as no lessons at all.
    /// </summary>
    [Theory]
    [InlineData("level.json", null, "Level file 'hanziJsons/level' is missing")]
    [InlineData("level.json", "{\"data\":[{\"exam\":0,\"id\":1,", "The level file is not valid JSON")]
    [InlineData("level.json", "[1,2,3]", "The level file")]
    [InlineData("level.json", "{}", "the level file gave no lessons")]
    [InlineData("level.json", "{\"data\":[{\"exam\":0,\"id\":7,\"content\":\"天\"}]}", "where lesson 1 belongs")]
    [InlineData("character.json", null, "Character file 'hanziJsons/character' is missing")]
    [InlineData("character.json", "\u0000\u0001garbage", "The character file is not valid JSON")]
    [InlineData("character.json", "{\"rows\":[]}", "the character file gave no list of characters")]
    public void Lesson_files_that_give_nothing_to_learn_tell_the_family_so_over_the_map(string file, string? text, string logged)
    {
        Literacy.Testing.ExpectedErrors.Allow("The lessons could not be read");
        Literacy.Testing.ExpectedErrors.Allow(logged);
        using var lessons = LessonFolder.ShippedWith(file, text);
        using var app = new TestApp(resourceRoot: lessons.Root);
        app.WaitLoaded();
        app.Advance(1f);
        Assert.Contains(app.Errors, e => e.Contains(logged, StringComparison.Ordinal));
        // Two errors are expected: the reader's own reason, checked above, and this summary that
        // goes with the panel.
        Assert.Contains(app.Errors, e => e.StartsWith("The lessons could not be read (", StringComparison.Ordinal));
        var panel = app.Engine.Find("LessonsUnreadable");
        Assert.NotNull(panel);
        var shown = string.Join("\n", panel.GetComponentsInChildren<Text>().Select(t => t.Content));
        Assert.Contains(LessonsUnreadable.Title, shown);
        Assert.Contains("课程文件不见了或者坏了", shown);
        Assert.Contains("The lessons could not be read", shown);
        // the family can close it, as any popup
        app.Engine.Input.PressKey(Key.Escape);
        app.Advance(1f);
        Assert.Null(app.Engine.Find("LessonsUnreadable"));
    }

    /// <summary>
    /// Counterpart to the tests above, which an app that showed the panel at every start would pass
    /// as well.
    /// </summary>
    [Fact]
    public void Sound_lesson_files_bring_no_such_message()
    {
        using var app = new TestApp();
        app.WaitLoaded();
        app.Advance(1f);
        Assert.Null(app.Engine.Find("LessonsUnreadable"));
    }
}
