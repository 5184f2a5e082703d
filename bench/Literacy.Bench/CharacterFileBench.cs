using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Literacy;

namespace Literacy.Bench;

/// <summary>
/// Parsing the character file with the app's loader, against parsing the same UTF-8 bytes into a
/// JsonDocument (the floor: tokenising without building records). Two inputs: the lesson file as
/// shipped, and a file in the same layout holding every character of the stroke data set.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class CharacterFileBench
{
    private string lessonText = "";
    private byte[] lessonBytes = [];
    private string fullText = "";
    private byte[] fullBytes = [];

    [GlobalSetup]
    public void Setup()
    {
        var root = BenchFiles.RepoRoot();
        lessonText = File.ReadAllText(Path.Combine(root, "src", "Literacy", "Resources", "hanziJsons", "character.json"));
        lessonBytes = Encoding.UTF8.GetBytes(lessonText);
        fullText = BenchFiles.WholeDataSetCharacterFile(root, out _);
        fullBytes = Encoding.UTF8.GetBytes(fullText);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("lesson file")]
    public int Lesson_JsonDocument()
    {
        using var doc = JsonDocument.Parse(lessonBytes);
        return doc.RootElement.GetProperty("data").GetArrayLength();
    }

    [Benchmark, BenchmarkCategory("lesson file")]
    public int Lesson_App() => AppParse(lessonBytes);

    [Benchmark, BenchmarkCategory("lesson file")]
    public int Lesson_AppFromText() => AppParse(lessonText);

    [Benchmark(Baseline = true), BenchmarkCategory("whole data set")]
    public int Full_JsonDocument()
    {
        using var doc = JsonDocument.Parse(fullBytes);
        return doc.RootElement.GetProperty("data").GetArrayLength();
    }

    [Benchmark, BenchmarkCategory("whole data set")]
    public int Full_App() => AppParse(fullBytes);

    [Benchmark, BenchmarkCategory("whole data set")]
    public int Full_AppFromText() => AppParse(fullText);

    // The start-up path: the file's bytes, as JsonDocument gets them.
    private static int AppParse(byte[] utf8)
    {
        var factory = new Literacy_DataFactory();
        // The loader appends; start each run from an empty list as the app does at start-up.
        factory.characterList.Clear();
        factory.PaserCharacterPathJsonData(utf8);
        return Checked(factory.characterList.Count);
    }

    // The text entry point, which first turns the text back into UTF-8.
    private static int AppParse(string text)
    {
        var factory = new Literacy_DataFactory();
        factory.characterList.Clear();
        factory.PaserCharacterPathJsonData(text);
        return Checked(factory.characterList.Count);
    }

    // A parse that gave up part way would make the figure meaningless.
    private static int Checked(int count) => count > 0 ? count : throw new InvalidOperationException("the character file did not parse");
}

public static class BenchFiles
{
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Literacy.sln"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("Literacy.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>A character file in the lesson layout with one record per stroke file of the data set.</summary>
    public static string WholeDataSetCharacterFile(string root, out int count)
    {
        var dir = Path.Combine(root, "content", "node_modules", "hanzi-writer-data");
        var files = Directory.GetFiles(dir, "*.json").Where(f => Path.GetFileName(f) != "package.json").Order(StringComparer.Ordinal).ToList();
        if (files.Count == 0) throw new FileNotFoundException("no stroke data; run npm ci in content/");
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteStartArray("data");
            int id = 0;
            foreach (var file in files)
            {
                string ch = Path.GetFileNameWithoutExtension(file);
                using var stroke = JsonDocument.Parse(File.ReadAllBytes(file));
                w.WriteStartObject();
                w.WriteNumber("level_id", id / 5 + 1);
                w.WriteNumber("id", ++id);
                w.WritePropertyName("strokes");
                stroke.RootElement.GetProperty("strokes").WriteTo(w);
                w.WritePropertyName("medians");
                WriteIntegerMedians(w, stroke.RootElement.GetProperty("medians"));
                w.WriteString("radical", "");
                w.WriteString("character", ch);
                w.WriteString("pinyin", "zì");
                w.WriteString("words1", ch + "子");
                w.WriteString("words2", "小" + ch);
                w.WriteString("words3", "大" + ch + "儿");
                w.WriteString("sentense1", "我看见了" + ch + "。");
                w.WriteString("sentense2", ch + "真好看！");
                w.WriteString("sentense3", "小朋友写" + ch + "字。");
                w.WriteString("model_scence", "Meadow");
                w.WriteString("model_character", "");
                w.WriteEndObject();
            }
            count = id;
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    // A few files of the data set carry fractional median points; the character file holds integers.
    private static void WriteIntegerMedians(Utf8JsonWriter w, JsonElement medians)
    {
        w.WriteStartArray();
        foreach (var stroke in medians.EnumerateArray())
        {
            w.WriteStartArray();
            foreach (var point in stroke.EnumerateArray())
            {
                w.WriteStartArray();
                foreach (var v in point.EnumerateArray()) w.WriteNumberValue((int)Math.Round(v.GetDouble()));
                w.WriteEndArray();
            }
            w.WriteEndArray();
        }
        w.WriteEndArray();
    }
}
