using System.Text.Json;
using Literacy.ContentBuilder;

namespace Content.Tests;

/// <summary>One lesson of the committed level file.</summary>
public sealed record LevelRow(int Exam, int Id, string Content);

/// <summary>One record of the committed character file, read on its own terms (not through the builder).</summary>
public sealed record CharacterRow(
    int LevelId, int Id, string Character, string Pinyin, string[] Words, string[] Sentences,
    string[] Strokes, int[][][] Medians, string Stage);

/// <summary>The repository and its committed lesson files, loaded once for all tests.</summary>
public static class Repo
{
    private static readonly Lazy<RepoPaths> paths = new(() => RepoPaths.Find(AppContext.BaseDirectory));
    private static readonly Lazy<List<LevelRow>> levels = new(LoadLevels);
    private static readonly Lazy<List<CharacterRow>> characters = new(LoadCharacters);
    private static readonly Lazy<LessonSource> source = new(() => LessonSource.Load(Paths.LessonFile));
    private static readonly Lazy<Course> course = new(() => Course.From(Source));

    public static RepoPaths Paths => paths.Value;
    public static List<LevelRow> Levels => levels.Value;
    public static List<CharacterRow> Characters => characters.Value;
    public static LessonSource Source => source.Value;
    public static Course Course => course.Value;

    /// <summary>The read-only data folder copied next to the test assembly, as next to the app.</summary>
    public static string DataFolder => Path.Combine(AppContext.BaseDirectory, "Data", "hanzi-writer-data");

    /// <summary>The characters every study lesson lists, in lesson order.</summary>
    public static IEnumerable<string> LessonCharacters =>
        Levels.Where(l => l.Exam != 1).SelectMany(l => l.Content.Split(','));

    private static List<LevelRow> LoadLevels()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Paths.LevelFile));
        return doc.RootElement.GetProperty("data").EnumerateArray()
            .Select(e => new LevelRow(e.GetProperty("exam").GetInt32(), e.GetProperty("id").GetInt32(), e.GetProperty("content").GetString()!))
            .ToList();
    }

    private static List<CharacterRow> LoadCharacters()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Paths.CharacterFile));
        return doc.RootElement.GetProperty("data").EnumerateArray().Select(e =>
        {
            string S(string key) => e.GetProperty(key).GetString()!;
            return new CharacterRow(
                e.GetProperty("level_id").GetInt32(), e.GetProperty("id").GetInt32(), S("character"), S("pinyin"),
                [S("words1"), S("words2"), S("words3")], [S("sentense1"), S("sentense2"), S("sentense3")],
                e.GetProperty("strokes").EnumerateArray().Select(s => s.GetString()!).ToArray(),
                ReadMedians(e.GetProperty("medians")), S("model_scence"));
        }).ToList();
    }

    public static int[][][] ReadMedians(JsonElement medians) =>
        medians.EnumerateArray()
            .Select(stroke => stroke.EnumerateArray().Select(p => p.EnumerateArray().Select(v => v.GetInt32()).ToArray()).ToArray())
            .ToArray();

    /// <summary>Every clip name the app asks for: each character's sound, word and sentence clips, and the prompts.</summary>
    public static IEnumerable<string> ClipNames =>
        Characters.SelectMany(c => new[] { "c" + c.Id }
                .Concat(Enumerable.Range(1, 3).Select(n => $"w{n}_{c.Id}"))
                .Concat(Enumerable.Range(1, 3).Select(n => $"s{n}_{c.Id}"))).Concat(Prompts);

    public static readonly string[] Prompts = ["a_to_write", "a_write_wonderful", "a_to_read", "a_read"];
}
