using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Literacy.ContentBuilder;

/// <summary>Where the builder reads and writes, relative to the repository root.</summary>
public sealed record RepoPaths(string Root)
{
    public string ContentDir => Path.Combine(Root, "content");
    public string LessonFile => Path.Combine(ContentDir, "lessons.txt");
    public string StrokeDataDir => Path.Combine(ContentDir, "node_modules", "hanzi-writer-data");
    public string JsonDir => Path.Combine(Root, "src", "Literacy", "Resources", "hanziJsons");
    public string LevelFile => Path.Combine(JsonDir, "level.json");
    public string CharacterFile => Path.Combine(JsonDir, "character.json");
    public string SoundDir => Path.Combine(Root, "src", "Literacy", "Resources", "Sounds", "character");
    /// <summary>The spoken input of every committed clip, one line each, to tell when a clip is stale.</summary>
    public string ClipManifest => Path.Combine(ContentDir, "clips.tsv");
    /// <summary>Every course that has shipped and the fingerprint of its lessons; the last one is built.</summary>
    public string CourseFile => Path.Combine(ContentDir, "courses.tsv");

    /// <summary>The repository root: the first folder at or above <paramref name="start"/> holding Literacy.sln.</summary>
    public static RepoPaths Find(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Literacy.sln"))) return new RepoPaths(dir.FullName);
        }
        throw new ContentException($"no Literacy.sln at or above {start}; pass --root");
    }

    public string StrokeFile(string character) => Path.Combine(StrokeDataDir, character + ".json");
}

/// <summary>Builds the level file and the character file from the lesson source and the stroke data.</summary>
public static class ContentFiles
{
    public const string ReviewLabel = "复习";
    /// <summary>Study lessons between two review lessons.</summary>
    public const int StudyLessonsPerReview = 2;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // Keep Chinese text readable in the committed files.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    /// <summary>A lesson of the level file: study lessons in source order, a review after every two.</summary>
    public sealed record Level(int Id, bool Exam, string Content, StudyLesson? Study);

    public static List<Level> Levels(LessonSource source)
    {
        var levels = new List<Level>();
        int studied = 0;
        foreach (var lesson in source.Lessons)
        {
            levels.Add(new Level(levels.Count + 1, false, string.Join(",", lesson.Characters.Select(c => c.Character)), lesson));
            if (++studied % StudyLessonsPerReview == 0) levels.Add(new Level(levels.Count + 1, true, ReviewLabel, null));
        }
        return levels;
    }

    public static string LevelJson(LessonSource source, int course) =>
        DataArray($"\"course\":{course},", Levels(source), (w, level) =>
        {
            w.WriteNumber("exam", level.Exam ? 1 : 0);
            w.WriteNumber("id", level.Id);
            w.WriteString("content", level.Content);
        });

    /// <summary>The character file; every median point it had to move goes to <paramref name="mended"/>, with its character.</summary>
    public static string CharacterJson(LessonSource source, RepoPaths paths, List<(string Character, MendedPoint Point)>? mended = null)
    {
        var records = Levels(source)
            .Where(l => l.Study != null)
            .SelectMany(l => l.Study!.Characters.Select(c => (Level: l.Id, Stage: l.Study!.Stage, Char: c)))
            .ToList();
        return DataArray("", records, (w, r) =>
        {
            var c = r.Char;
            var moved = new List<MendedPoint>();
            var (strokes, medians) = StrokesOf(paths, c, moved);
            mended?.AddRange(moved.Select(m => (c.Character, m)));
            w.WriteNumber("level_id", r.Level);
            w.WriteNumber("id", c.Id);
            w.WriteStartArray("strokes");
            foreach (var s in strokes) w.WriteStringValue(s);
            w.WriteEndArray();
            w.WriteStartArray("medians");
            foreach (var stroke in medians)
            {
                w.WriteStartArray();
                foreach (var p in stroke)
                {
                    w.WriteStartArray();
                    w.WriteNumberValue(p[0]);
                    w.WriteNumberValue(p[1]);
                    w.WriteEndArray();
                }
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteString("radical", "");
            w.WriteString("character", c.Character);
            w.WriteString("pinyin", c.Pinyin);
            for (int n = 0; n < c.Words.Count; n++) w.WriteString("words" + (n + 1), c.Words[n].Text);
            for (int n = 0; n < c.Sentences.Count; n++) w.WriteString("sentense" + (n + 1), c.Sentences[n].Text);
            w.WriteString("model_scence", r.Stage);
            w.WriteString("model_character", "");
        });
    }

    /// <summary>A lesson character's strokes as the stroke data draws them, and its medians mended to lie inside them.</summary>
    public static (string[] Strokes, int[][][] Medians) StrokesOf(RepoPaths paths, CharacterEntry c, List<MendedPoint>? mended = null)
    {
        string file = paths.StrokeFile(c.Character);
        if (!File.Exists(file)) throw new ContentException($"lessons.txt:{c.Line}: no stroke data for {c.Character} ({file})");
        return StrokeMending.ReadStrokeFile(file, mended);
    }

    /// <summary>{"data":[ one record per line ]} with a final newline, so diffs show one record per line.</summary>
    private static string DataArray<T>(string members, IReadOnlyList<T> items, Action<Utf8JsonWriter, T> writeFields)
    {
        var sb = new StringBuilder("{" + members + "\"data\":[\n");
        var buffer = new MemoryStream();
        for (int i = 0; i < items.Count; i++)
        {
            buffer.SetLength(0);
            using (var w = new Utf8JsonWriter(buffer, WriterOptions))
            {
                w.WriteStartObject();
                writeFields(w, items[i]);
                w.WriteEndObject();
            }
            sb.Append(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
            sb.Append(i + 1 < items.Count ? ",\n" : "\n");
        }
        return sb.Append("]}\n").ToString();
    }

    /// <summary>The generated text files, by path.</summary>
    public static Dictionary<string, string> Generate(RepoPaths paths, List<(string Character, MendedPoint Point)>? mended = null) =>
        Generate(LessonSource.Load(paths.LessonFile), paths, mended);

    public static Dictionary<string, string> Generate(LessonSource source, RepoPaths paths, List<(string Character, MendedPoint Point)>? mended = null) => new()
    {
        [paths.LevelFile] = LevelJson(source, Courses.Current(Levels(source), paths.CourseFile)),
        [paths.CharacterFile] = CharacterJson(source, paths, mended),
    };

    /// <summary>The first difference between the committed files and a fresh build, or null when they match.</summary>
    public static string? Check(RepoPaths paths)
    {
        var source = LessonSource.Load(paths.LessonFile);
        var expectedFiles = Generate(source, paths);
        // The clips are checked through their manifest: the synthesiser is not needed to see that one is stale.
        expectedFiles[paths.ClipManifest] = AudioSynth.ExpectedManifest(source);
        foreach (var (path, expected) in expectedFiles)
        {
            string name = Path.GetRelativePath(paths.Root, path);
            string fix = path == paths.ClipManifest ? "run the builder with --audio" : "run the builder";
            if (!File.Exists(path)) return $"{name} is missing; {fix}";
            string actual = File.ReadAllText(path, Encoding.UTF8);
            if (actual == expected) continue;
            var a = actual.Split('\n');
            var e = expected.Split('\n');
            for (int i = 0; i < Math.Max(a.Length, e.Length); i++)
            {
                string al = i < a.Length ? a[i] : "<end of file>";
                string el = i < e.Length ? e[i] : "<end of file>";
                if (al == el) continue;
                int col = 0;
                while (col < al.Length && col < el.Length && al[col] == el[col]) col++;
                return $"{name} is out of date at line {i + 1}, column {col + 1}:\n  committed: {Around(al, col)}\n  generated: {Around(el, col)}\nFix: {fix}, and commit the result.";
            }
            return $"{name} differs from the generated text";
        }
        return null;
    }

    /// <summary>The part of a long line around the column where it differs.</summary>
    private static string Around(string s, int col)
    {
        int from = Math.Max(0, col - 40), to = Math.Min(s.Length, col + 80);
        return (from > 0 ? "…" : "") + s[from..to] + (to < s.Length ? "…" : "");
    }
}
