/*
 * Turns small hand-built JSON texts into lesson data and checks the records, lookups, names and
 * stroke paths that result. The factory tests parse first, because lookups, the current selection
 * and the learned rows all draw on the lists that parsing fills. The other two classes compare the
 * character file reader with the general System.Text.Json mapping on the shipped file, and run the
 * samples used for warming up.
 */
using Literacy.Platform;

namespace Literacy.Tests;

public class DataFactoryTests
{
    /// <summary>
    /// The medians are pasted in as raw JSON, so a caller can pass any shape. The default points
    /// have y at -124 and 900, which the shift of 124 turns into 0 and 1024.
    /// </summary>
    private static string Char(int id, string ch, string medians = "[[[512, -124], [512, 900]]]") =>
        $$"""{"level_id":1,"id":{{id}},"character":"{{ch}}","pinyin":"p","strokes":["M 0 0 Z"],"medians":{{medians}},"words1":"w1","words2":"w2","words3":"w3","sentense1":"s1","sentense2":"s2","sentense3":"s3","model_scence":"stage","extra":true}""";

    private static Literacy_DataFactory Fresh() => new();

    [Fact]
    public void Excluded_characters_never_reach_the_records_or_the_table()
    {
        var f = Fresh();
        // 花 is in the text but must be missing from all three places checked below: the records,
        // the table rows and the lookup.
        f.PaserCharacterPathJsonData($$"""{"data":[{{Char(1, "花")}},{{Char(2, "天")}}]}""");
        Assert.Single(f.characterList);
        Assert.Equal("天", f.characterList[0].character);
        Assert.Single(f.wordDataList);
        Assert.Null(f.GetFindCharacter("花"));
        Assert.Equal("stage", f.GetFindCharacter("天")!.model_scence);
    }

    [Fact]
    public void Lesson_pieces_keep_empty_ones_and_the_selection_skips_missing_records_in_place()
    {
        var f = Fresh();
        // The doubled comma yields an empty third piece. The lesson keeps it, giving four pieces,
        // but no character record matches it, so the selection holds three.
        f.PaserLevelPathJsonData("""{"data":[{"exam":0,"id":1,"content":"大,小,,天"}]}""");
        f.PaserCharacterPathJsonData($$"""{"data":[{{Char(1, "大")}},{{Char(2, "小")}},{{Char(3, "天")}}]}""");
        Assert.Equal(["大", "小", "", "天"], f.GetFindLevel(1)!.getLevelWord());
        var shared = f.curCharacterList;
        f.RefreshSelectCharacterList(1);
        // The selection is refilled in the same list object, so code that already holds the list
        // sees the new lesson; a replaced list would leave it with the old one.
        Assert.Same(shared, f.curCharacterList);
        Assert.Equal(["大", "小", "天"], f.curCharacterList.Select(c => c.character));
        Assert.Same(f.characterList[0], f.curCharacterList[0]); // shared records, not copies
    }

    [Fact]
    public void Lookups_find_the_first_match_or_nothing()
    {
        var f = Fresh();
        // 人 stands in lessons 3 and 7, and the lookup must give 3. Lessons 5 and 6 fill the gap,
        // because the reader stops at the first id out of place and would otherwise drop lesson 7,
        // and the second match with it.
        f.PaserLevelPathJsonData("""{"data":[{"id":1,"content":"一"},{"id":2,"content":"二"},{"id":3,"content":"人,口"},{"id":4,"exam":1,"content":"复习"},{"id":5,"content":"x"},{"id":6,"content":"y"},{"id":7,"content":"人"}]}""");
        Assert.Equal(3, f.GetFindLevelToWord("人")!.id);
        Assert.Null(f.GetFindLevelToWord("马"));
        Assert.Null(f.GetFindLevel(0));
        Assert.Null(f.GetFindLevel(8));
        Assert.Equal(1, f.GetFindLevel(4)!.exam);
    }

    [Fact]
    public void Sound_names_and_example_texts_follow_their_indices()
    {
        var f = Fresh();
        f.PaserCharacterPathJsonData($$"""{"data":[{{Char(7, "天")}}]}""");
        var c = f.characterList[0];
        // Sound names are built from the record's id, 7, and not from its position in the list, 0.
        // The number passed in goes into the name unchanged, whereas the texts below count from
        // zero: getWordsSoundName(2) gives w2_7 but getWords(2) gives w3.
        Assert.Equal(["c7", "comment_7", "w2_7", "s3_7"], new[] { c.getCharacterSoundName(), c.getCharacterCommentSoundName(), c.getWordsSoundName(2), c.getSentenseSoundName(3) });
        // An index outside 0 to 2 falls back to the first text, as 5 does here and -1 does for the
        // sentences.
        Assert.Equal(new string?[] { "w1", "w2", "w3", "w1" }, new[] { c.getWords(0), c.getWords(1), c.getWords(2), c.getWords(5) });
        Assert.Equal(new string?[] { "s1", "s3" }, new[] { c.getSentense(-1), c.getSentense(2) });
    }

    [Fact]
    public void Medians_are_shifted_once_per_record()
    {
        var f = Fresh();
        f.PaserCharacterPathJsonData($$"""{"data":[{{Char(1, "天")}}]}""");
        var c = f.characterList[0];
        c.formatPos();
        // Must change nothing: a second shift would put the points at 124 and 1148 instead of 0
        // and 1024.
        c.formatPos(); // the write step opening the same character again
        Assert.Equal([512, 0], c.medians![0][0]);
        Assert.Equal([512, 1024], c.medians[0][1]);

        // Stroke files are shifted while they are parsed, with no formatPos call: -24 + 124 = 100.
        f.PaserWordPathJsonData("""{"strokes":["M 0 0 Z"],"medians":[[[10, -24]]],"radStrokes":[0]}""");
        Assert.Equal([10, 100], f.wordPathData!.medians![0][0]);
        // An empty text clears the previous stroke record, unlike the level and character lists,
        // which survive a bad text.
        f.PaserWordPathJsonData("");
        Assert.Null(f.wordPathData);
    }

    /// <summary>
    /// 12.5 becomes 13, where Math.Round's default of rounding halves to even would give 12; 800.6
    /// becomes 801, then 925. A null stroke keeps its place, so later strokes keep their index, and
    /// null medians stay null.
    /// </summary>
    [Theory]
    [InlineData("[[[10.4, -24], [12.5, 800.6]]]", "10,100 13,925")] // rounded, then shifted 124 up
    [InlineData("[[[10, -24]], null]", "10,100 -")]
    [InlineData("null", "")]
    public void Stroke_file_medians_with_fractions_are_rounded(string medians, string expected)
    {
        var f = Fresh();
        f.PaserWordPathJsonData($$"""{"strokes":["M 0 0 Z","M 0 0 Z"],"medians":{{medians}}}""");
        var got = f.wordPathData!.medians == null ? "" : string.Join(" ", f.wordPathData.medians.Select(s => s == null ? "-" : string.Join(" ", s.Select(p => $"{p[0]},{p[1]}"))));
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// 1e300 is a valid JSON number but far too large for an int, and the last case lacks a closing
    /// bracket. All three end alike, with one kind of error and no half-filled record.
    /// </summary>
    [Theory]
    [InlineData("""[[["a", 1]]]""")]
    [InlineData("[[[1e300, 1]]]")]
    [InlineData("[[[1, 2]")]
    public void Stroke_file_medians_that_are_not_numbers_leave_no_record(string medians)
    {
        Literacy.Testing.ExpectedErrors.Allow("A stroke file is not valid JSON");
        var f = Fresh();
        f.PaserWordPathJsonData($$"""{"strokes":["M 0 0 Z"],"medians":{{medians}}}""");
        Assert.Null(f.wordPathData);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("not valid JSON"));
    }

    [Fact]
    public void Learned_list_from_its_text_and_the_rebuilt_rows()
    {
        var f = Fresh();
        f.PaserCharacterPathJsonData($$"""{"data":[{{Char(1, "天")}},{{Char(2, "大")}},{{Char(3, "人")}}]}""");
        // Comes after the character parse because the marks go on rows made from those characters.
        // The rows keep the file's order whatever the order of the learned text.
        f.InitStudyWordList("天,大");
        Assert.True(f.isStudyWord("天"));
        Assert.True(f.isStudyWord("大"));
        Assert.False(f.isStudyWord("人"));
        Assert.Equal([1, 1, 0], f.wordDataList.Select(w => w.isStudy));
        Assert.Equal([1, 2, 3], f.wordDataList.Select(w => w.id));
    }

    [Fact]
    public void The_empty_learned_text_gives_an_empty_list()
    {
        var f = Fresh();
        // Splitting an empty string at commas gives one empty piece, so this text needs its own
        // handling; otherwise the list would hold "" and count it as learned.
        f.InitStudyWordList("");
        Assert.Empty(f.studyWordList);
        Assert.False(f.isStudyWord(""));
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"data\": [")]                          // truncated
    [InlineData("{\"data\": [{\"id\": \"one\"}]}")]       // wrong type
    [InlineData("<html>")]
    public void A_bad_level_or_character_text_leaves_the_lists_as_they_were(string bad)
    {
        Literacy.Testing.ExpectedErrors.Allow("is not valid JSON");
        var f = Fresh();
        f.PaserLevelPathJsonData("""{"data":[{"id":1,"content":"天"}]}""");
        f.PaserCharacterPathJsonData($$"""{"data":[{{Char(1, "天")}}]}""");
        var levels = f.levelList;
        f.PaserLevelPathJsonData(bad);
        f.PaserCharacterPathJsonData(bad);
        Assert.Same(levels, f.levelList);
        Assert.Single(f.levelList);
        Assert.Single(f.characterList);
        // One row and not two: rebuilding starts over from the kept characters and does not add to
        // the earlier rows.
        Assert.Single(f.wordDataList); // rows are rebuilt either way
    }

    [Theory]
    [InlineData("天", true)]
    [InlineData("../secret", false)]
    [InlineData("..", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Stroke_file_urls_never_leave_the_data_folder(string? name, bool allowed)
    {
        Literacy.Testing.ExpectedErrors.Allow("Refusing stroke file name");
        var url = WebUrl.URLWordPath(name);
        // A refused name gives an empty URL and no exception, so callers have to check for it. The
        // name ".." is refused even without a separator, and a backslash on every platform.
        if (allowed)
        {
            Assert.Equal(WebUrl.url + name + ".json", url);
            Assert.StartsWith("file://", url);
            // Uri resolves any dot segments and decodes escapes, so the folder check runs on the
            // path that would really be opened.
            var path = new Uri(url).LocalPath;
            Assert.StartsWith(WebUrl.StrokeFolder, path);
        }
        else Assert.Equal("", url);
    }

    [Fact]
    public void Paths_of_the_lesson_files()
    {
        Assert.Equal("hanziJsons/level", WebUrl.URLAppLevel());
        Assert.Equal("hanziJsons/character", WebUrl.URLAppCharacter());
        Assert.EndsWith("/hanzi-writer-data/", WebUrl.getURL());
    }
}

public class CharacterFileReaderTests
{
    /// <summary>
    /// System.Text.Json passes over public fields by default. Without this option, data held in
    /// fields would be left out of both sides and the comparison would prove nothing.
    /// </summary>
    private static readonly System.Text.Json.JsonSerializerOptions General = new() { IncludeFields = true };

    [Fact]
    public void The_fast_reader_gives_the_same_records_as_the_general_json_mapping()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Resources", "hanziJsons", "character.json");
        var text = File.ReadAllText(path) + " ";
        var expected = System.Text.Json.JsonSerializer.Deserialize<CharacterList>(text, General)!.data!;
        var fromBytes = CharacterFileReader.Parse(File.ReadAllBytes(path))!.data!;
        var fromText = CharacterFileReader.Parse(text)!.data!;
        Assert.Equal(expected.Count, fromBytes.Count);
        // Records are compared as JSON text because the lists inside them compare by reference, so
        // equal contents would still count as different.
        static string Flat(Character c) => System.Text.Json.JsonSerializer.Serialize(c, General);
        Assert.Equal(expected.Select(Flat), fromBytes.Select(Flat));
        Assert.Equal(expected.Select(Flat), fromText.Select(Flat));
    }

    [Fact]
    public void Escapes_nulls_unknown_members_and_a_byte_order_mark_are_handled()
    {
        // Holds a byte order mark, an escaped 天, nested unknown members to skip whole, and a null
        // entry that must keep its place as list[1].
        var json = "\uFEFF{\"other\":{\"x\":[1,{\"y\":2}]},\"data\":[{\"character\":\"\\u5929\",\"id\":3,\"strokes\":null,\"medians\":[[[1,2],[3,4]]],\"pinyin\":null,\"more\":[[1]]},null]}";
        var list = CharacterFileReader.Parse(System.Text.Encoding.UTF8.GetBytes(json))!.data!;
        Assert.Equal("天", list[0].character);
        Assert.Equal(3, list[0].id);
        Assert.Null(list[0].strokes);
        Assert.Equal([3, 4], list[0].medians![0][1]);
        Assert.Null(list[1]);
        // A fractional id is an error and is not cut down to 1.
        Assert.Throws<System.Text.Json.JsonException>(() => CharacterFileReader.Parse("{\"data\":[{\"id\":1.5}]}"));
        Assert.Throws<System.Text.Json.JsonException>(() => CharacterFileReader.Parse("{\"data\":[{\"medians\":[[[\"a\"]]]}]}"));
    }
}

public class LessonFileWarmUpTests
{
    [Fact]
    public async Task The_warm_up_reads_its_samples_as_one_lesson_and_one_character_without_a_fault()
    {
        // a sample the readers turn down would log a fault at every start and warm nothing
        Assert.Equal((1, 1), LessonJson.ReadSamples());
        // Awaiting brings out any exception from the warm-up, and the time limit turns a hang into
        // a failure.
        await LessonJson.WarmUp().WaitAsync(TimeSpan.FromSeconds(30));
    }
}
