using System.Text;

namespace Literacy.Tests;

/// <summary>
/// Fixture lessons: the lesson and character files made from short lists, either written into a
/// resource folder of their own (with the shipped app settings and voice clips where asked), which
/// goes when disposed, or installed into the running app's data.
/// </summary>
internal sealed class LessonFolder : IDisposable
{
    /// <summary>A lesson whose content holds this is a review lesson.</summary>
    public const string Review = "复习";

    public string Root { get; }
    /// <summary>Where the characters' voice clips go.</summary>
    public string Clips => Path.Combine(Root, "Sounds", "character");

    /// <param name="lessons">each lesson's characters, comma-separated, or <see cref="Review"/></param>
    /// <param name="characters">the character file's records (JSON objects)</param>
    /// <param name="appSettings">whether the shipped app settings (the ad account among them) come along</param>
    public LessonFolder(IEnumerable<string> lessons, IEnumerable<string>? characters = null, bool appSettings = true)
        : this(LevelJson(lessons), CharacterJson(characters ?? []), appSettings)
    {
    }

    private LessonFolder(string levelJson, string characterJson, bool appSettings)
    {
        Root = TempFolder.Make("res");
        Directory.CreateDirectory(Path.Combine(Root, "hanziJsons"));
        Directory.CreateDirectory(Clips);
        File.WriteAllText(Path.Combine(Root, "hanziJsons", "level.json"), levelJson);
        File.WriteAllText(Path.Combine(Root, "hanziJsons", "character.json"), characterJson);
        if (appSettings) File.Copy(Path.Combine(AppContext.BaseDirectory, "Resources", "appsettings.json"), Path.Combine(Root, "appsettings.json"));
    }

    /// <summary>A level file as given, with a record for every character it names (ids as given, else counted on).</summary>
    public static LessonFolder WithLevelFile(string levelJson, IReadOnlyDictionary<string, int>? ids = null)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(levelJson);
        var records = new List<string>();
        var next = ids is { Count: > 0 } ? ids.Values.Max() : 0;
        foreach (var lesson in doc.RootElement.GetProperty("data").EnumerateArray())
        {
            if (lesson.GetProperty("exam").GetInt32() == 1) continue;
            var level = lesson.GetProperty("id").GetInt32();
            foreach (var ch in lesson.GetProperty("content").GetString()!.Split(','))
                records.Add($"{{\"level_id\":{level},\"id\":{(ids != null && ids.TryGetValue(ch, out var id) ? id : ++next)},\"character\":\"{ch}\",\"pinyin\":\"x\"}}");
        }
        return new LessonFolder(levelJson, CharacterJson(records), appSettings: true);
    }

    /// <summary>The shipped lesson files, one of them ("level.json" or "character.json") left empty.</summary>
    public static LessonFolder ShippedWithEmpty(string emptied) => ShippedWith(emptied, "");

    /// <summary>The shipped lesson files, one of them ("level.json" or "character.json") holding the text given, or gone when it is null.</summary>
    public static LessonFolder ShippedWith(string changed, string? text)
    {
        string Shipped(string name) => name == changed ? text ?? "" : File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "hanziJsons", name));
        var folder = new LessonFolder(Shipped("level.json"), Shipped("character.json"), appSettings: false);
        if (text == null) File.Delete(Path.Combine(folder.Root, "hanziJsons", changed));
        return folder;
    }

    public static string LevelJson(IEnumerable<string> lessons, int? course = null) =>
        "{" + (course is { } n ? $"\"course\":{n}," : "") + "\"data\":[" + string.Join(",", lessons.Select((c, i) => $"{{\"exam\":{(c.Contains(Review, StringComparison.Ordinal) ? 1 : 0)},\"id\":{i + 1},\"content\":\"{c}\"}}")) + "]}";

    public static string CharacterJson(IEnumerable<string> records) => "{\"data\":[" + string.Join(",", records) + "]}";

    /// <summary>Installs lessons 1..n into the running app; every character named gets a record unless listed as missing.</summary>
    public static void Install(string[] lessons, params string[] missing)
    {
        var data = Literacy_DataFactory.Instance;
        data.PaserLevelPathJsonData(LevelJson(lessons));
        var id = 0;
        var chars = new List<string>();
        for (var i = 0; i < lessons.Length; i++)
            foreach (var ch in lessons[i].Split(','))
                if (ch.Length > 0 && !missing.Contains(ch))
                    chars.Add($"{{\"level_id\":{i + 1},\"id\":{++id},\"character\":\"{ch}\",\"pinyin\":\"x\"}}");
        data.characterList.Clear();
        data.PaserCharacterPathJsonData(CharacterJson(chars));
    }

    /// <summary>An 8 kHz mono 8-bit WAV of the given length (silence).</summary>
    public static void WriteWav(string path, float seconds)
    {
        const int rate = 8000;
        var samples = (int)Math.Round(seconds * rate);
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s, Encoding.ASCII);
        w.Write("RIFF"u8); w.Write(36 + samples); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate); w.Write((short)1); w.Write((short)8);
        w.Write("data"u8); w.Write(samples);
        w.Write(Enumerable.Repeat((byte)128, samples).ToArray());
        w.Flush();
        File.WriteAllBytes(path, s.ToArray());
    }

    public void Dispose() => TempFolder.Delete(Root);
}

/// <summary>Deletes a folder when disposed.</summary>
internal sealed class FolderDeletion(string path) : IDisposable
{
    public string Path => path;
    public void Dispose() => TempFolder.Delete(path);
}
