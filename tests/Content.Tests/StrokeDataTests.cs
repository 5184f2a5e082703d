/*
 * Checks the stroke outlines and medians behind the lesson characters, mostly as theories that run
 * once per distinct character. The stroke files are tested for shape, the records in the character
 * file for being exact copies of their source, and the stroke totals against a separate
 * dictionary. SvgOutline answers whether a median point lies within its stroke, and the last
 * theory here tests that class itself on small paths with known answers.
 */
using System.Text.Json;

namespace Content.Tests;

public class StrokeDataTests
{
    // Characters whose public stroke data is known to be drawn in the wrong order.
    public static readonly string[] KnownWrongStrokeOrder = ["肠", "盖", "翰", "瀚", "再"];

    /// <summary>
    /// Distinct keeps a character listed twice from producing two identical test cases.
    /// </summary>
    public static TheoryData<string> LessonCharacters() => new(Repo.LessonCharacters.Distinct());

    [Theory]
    [MemberData(nameof(LessonCharacters))]
    public void Every_lesson_character_has_well_formed_stroke_data_in_the_data_folder(string character)
    {
        string file = Path.Combine(Repo.DataFolder, character + ".json");
        Assert.True(File.Exists(file), $"no stroke file for {character} in the data folder");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        var strokes = doc.RootElement.GetProperty("strokes").EnumerateArray().Select(s => s.GetString()!).ToArray();
        var medians = Repo.ReadMedians(doc.RootElement.GetProperty("medians"));
        Assert.NotEmpty(strokes);
        // Strokes and medians are paired by index, so both arrays need the same length; median s
        // belongs to outline s.
        Assert.Equal(strokes.Length, medians.Length);
        for (int s = 0; s < medians.Length; s++)
        {
            Assert.True(medians[s].Length >= 2, $"{character} stroke {s + 1}: a median needs at least two points");
            Assert.All(medians[s], p => Assert.Equal(2, p.Length));
        }
    }

    [Theory]
    [MemberData(nameof(LessonCharacters))]
    public void Every_median_point_lies_inside_its_stroke_outline(string character)
    {
        // Single throws when the character has no record or more than one, so the test fails there
        // before any geometry is looked at.
        var record = Repo.Characters.Single(c => c.Character == character);
        for (int s = 0; s < record.Strokes.Length; s++)
        {
            var outline = SvgOutline.Parse(record.Strokes[s]);
            foreach (var p in record.Medians[s])
            {
                // The app moves medians up by 124 into its frame; the outline moves with them, so the
                // raw point against the raw outline is the same question.
                Assert.True(outline.Contains(p[0], p[1]), $"{character} stroke {s + 1}: median point ({p[0]}, {p[1]}) is outside the outline");
            }
        }
    }

    // Stroke counts from the dictionary data of the chinese-stroke package: { "4E00": 1, ... }.
    private static readonly Lazy<Dictionary<string, int>> DictionaryStrokeCounts = new(() =>
    {
        string path = Path.Combine(Repo.Paths.ContentDir, "node_modules", "chinese-stroke", "lib", "stroke_data.json");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        // Keys stay as the hexadecimal text of the file; the lookup has to format its code point
        // the same way.
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    });

    [Theory]
    [MemberData(nameof(LessonCharacters))]
    public void Every_lesson_character_has_as_many_strokes_as_the_dictionary_counts(string character)
    {
        // ConvertToUtf32 joins a surrogate pair into one code point, and X4 writes upper-case hex
        // padded to at least four digits: 一 becomes 4E00.
        string code = char.ConvertToUtf32(character, 0).ToString("X4", System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(DictionaryStrokeCounts.Value.TryGetValue(code, out int expected), $"the stroke-count dictionary has no {character}");
        Assert.Equal(expected, Repo.Characters.Single(c => c.Character == character).Strokes.Length);
    }

    [Theory]
    [MemberData(nameof(LessonCharacters))]
    public void The_character_file_copies_strokes_and_medians_unchanged(string character)
    {
        var record = Repo.Characters.Single(c => c.Character == character);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Repo.Paths.StrokeFile(character)));
        Assert.Equal(doc.RootElement.GetProperty("strokes").EnumerateArray().Select(s => s.GetString()), record.Strokes);
        // The nested arrays are compared element by element, so a changed coordinate, a missing
        // point or a different stroke order fails.
        Assert.Equal(Repo.ReadMedians(doc.RootElement.GetProperty("medians")), record.Medians);
    }

    [Theory]
    [InlineData("四")]
    [InlineData("五")]
    [InlineData("留")]
    public void The_data_folder_holds_stroke_files_beyond_the_lessons(string character) =>
        Assert.True(File.Exists(Path.Combine(Repo.DataFolder, character + ".json")), $"no stroke file for {character}");

    [Fact]
    public void No_lesson_teaches_a_character_with_wrong_stroke_order()
    {
        // The set comes from the level file, so adding one of the listed characters to a lesson is
        // enough to fail this test.
        var taught = Repo.LessonCharacters.ToHashSet();
        foreach (var wrong in KnownWrongStrokeOrder) Assert.DoesNotContain(wrong, taught);
    }

    [Theory]
    [InlineData("M 0 0 L 100 0 L 100 100 L 0 100 Z", 50, 50, true)]
    [InlineData("M 0 0 L 100 0 L 100 100 L 0 100 Z", 150, 50, false)]
    // A quadratic bulge: (50, 40) is inside the curve but outside the straight chord at y = 0.
    [InlineData("M 0 0 Q 50 100 100 0 Z", 50, 40, true)]
    [InlineData("M 0 0 Q 50 100 100 0 Z", 50, 60, false)]
    [InlineData("M 0 0 C 0 100 100 100 100 0 Z", 50, 70, true)]
    // Two rings, the second a hole by the even-odd rule.
    [InlineData("M 0 0 L 100 0 L 100 100 L 0 100 Z M 40 40 L 60 40 L 60 60 L 40 60 Z", 50, 50, false)]
    [InlineData("M -10 -124 L 10 -124 L 10 -100 L -10 -100 Z", 0, -110, true)]
    public void The_outline_test_handles_lines_curves_and_holes(string path, double x, double y, bool inside) =>
        Assert.Equal(inside, SvgOutline.Parse(path).Contains(x, y));
}
