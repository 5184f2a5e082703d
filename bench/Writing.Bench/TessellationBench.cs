using BenchmarkDotNet.Attributes;
using Clipper2Lib;
using Literacy;

namespace Writing.Bench;

/// <summary>The lesson characters' outlines, read from the app's character file.</summary>
public static class LessonOutlines
{
    public static List<(string Word, List<string> Strokes)> Load()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Resources", "hanziJsons", "character.json");
        var root = LessonJson.Parse<CharacterList>(File.ReadAllText(path), "character file")!;
        return root.data!.Where(c => c.strokes is { Count: > 0 }).Select(c => (c.character ?? "?", c.strokes!)).ToList();
    }
}

/// <summary>Parsing and filling every stroke of every lesson character, against the triangulator alone.</summary>
[MemoryDiagnoser]
public class TessellationBench
{
    private List<(string Word, List<string> Strokes)> _chars = new();
    private List<SvgPathData> _parsed = new();
    private List<Paths64> _polygons = new();

    [GlobalSetup]
    public void Setup()
    {
        _chars = LessonOutlines.Load();
        _parsed = _chars.SelectMany(c => c.Strokes).Select(s => SvgPathReader.TryParse(s, out _)!).ToList();
        _polygons = _parsed.Select(PathFiller.ToPaths).ToList();
    }

    /// <summary>Outline text to triangle meshes, as the writing surface does at each character.</summary>
    [Benchmark(Baseline = true)]
    public int ParseAndFill()
    {
        var n = 0;
        foreach (var (_, strokes) in _chars)
            foreach (var s in strokes)
                n += PathFiller.Fill(SvgPathReader.TryParse(s, out _)!, out _)?.TriangleCount ?? 0;
        return n;
    }

    /// <summary>The filler on already parsed outlines.</summary>
    [Benchmark]
    public int Fill()
    {
        var n = 0;
        foreach (var p in _parsed) n += PathFiller.Fill(p, out _)?.TriangleCount ?? 0;
        return n;
    }

    /// <summary>Clipper2's triangulation alone on the same flattened polygons.</summary>
    [Benchmark]
    public int TriangulatorAlone()
    {
        var n = 0;
        foreach (var p in _polygons) n += PathFiller.TriangulateOnly(p);
        return n;
    }
}
