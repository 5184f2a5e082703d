using Literacy.ContentBuilder;

namespace Content.Tests;

public class StrokeDataTests
{
    [Theory]
    [InlineData("四")]
    [InlineData("五")]
    [InlineData("留")]
    public void The_data_folder_holds_stroke_files_beyond_the_lessons(string character) =>
        Assert.True(File.Exists(Path.Combine(Repo.DataFolder, character + ".json")), $"no stroke file for {character}");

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

    private const string Square = "M 0 0 L 100 0 L 100 100 L 0 100 Z";

    [Theory]
    [InlineData(50, 50, 50, 50)]     // inside: kept
    [InlineData(-3, 50, 2, 50)]      // just left of the edge: to the margin inside it
    [InlineData(105, 104, 98, 98)]   // off a corner: to the corner's inside point
    [InlineData(49.6, 50.4, 50, 50)] // fractions are rounded, as the app rounds a stroke file's
    [InlineData(-0.4, 50, 2, 50)]    // a hair outside, on the edge once rounded: moved all the same
    public void A_median_point_outside_its_outline_moves_to_the_nearest_point_well_inside(double x, double y, int toX, int toY)
    {
        var moved = new List<MendedPoint>();
        var medians = StrokeMending.Mend([Square], [[[x, y], [60, 60]]], "t", moved);
        Assert.Equal(new[] { toX, toY }, medians[0][0]);
        Assert.Equal(new[] { 60, 60 }, medians[0][1]);
        Assert.Equal(x is < 0 or > 100 || y > 100 ? 1 : 0, moved.Count);
    }

    [Fact]
    public void A_point_far_outside_its_outline_is_refused_naming_the_stroke()
    {
        var e = Assert.Throws<ContentException>(() => StrokeMending.Mend([Square, Square], [[[50, 50], [60, 60]], [[50, 50], [50, 130]]], "字.json"));
        Assert.Contains("字.json stroke 2", e.Message);
        Assert.Contains("30.0 units outside", e.Message);
    }

    // The characters once left out of the lessons because a median point fell outside its outline,
    // with the distance (stroke-data units) the farthest such point lies outside, as measured. 懂's
    // point (755, 598.25) is fractional and only a hair outside: rounded, it would sit on the edge.
    public static TheoryData<string, double> OnceLeftOut => new()
    {
        { "眼", 9.01 }, { "身", 3.21 }, { "盘", 5.52 }, { "道", 0.05 }, { "懂", 0.00 }, { "浪", 3.28 }, { "狼", 6.74 }, { "尺", 2.16 },
    };

    [Theory]
    [MemberData(nameof(OnceLeftOut))]
    public void The_characters_once_left_out_are_mended_to_lie_inside_their_outlines(string character, double farthest)
    {
        var (rawStrokes, raw) = CourseRules.StrokeFile(Repo.Paths.StrokeFile(character))!.Value;
        var outside = raw.SelectMany((st, s) => st.Select(p => (p, s)))
            .Where(t => !SvgOutline.Parse(rawStrokes[t.s]).Contains(t.p[0], t.p[1]))
            .Select(t => SvgOutline.Parse(rawStrokes[t.s]).DistanceToEdge(t.p[0], t.p[1])).ToList();
        Assert.NotEmpty(outside);
        Assert.Equal(farthest, outside.Max(), 2);

        var moved = new List<MendedPoint>();
        var (strokes, medians) = StrokeMending.ReadStrokeFile(Repo.Paths.StrokeFile(character), moved);
        Assert.Equal(outside.Count, moved.Count);
        for (int s = 0; s < strokes.Length; s++)
        {
            var outline = SvgOutline.Parse(strokes[s]);
            Assert.All(medians[s], p => Assert.True(outline.Contains(p[0], p[1]), $"{character} stroke {s + 1}: ({p[0]}, {p[1]}) is outside"));
        }
        // nothing else moved: every other point is the data's own, rounded
        int changed = raw.SelectMany((st, s) => st.Select((p, k) => (p, m: medians[s][k])))
            .Count(t => t.m[0] != Math.Round(t.p[0], MidpointRounding.AwayFromZero) || t.m[1] != Math.Round(t.p[1], MidpointRounding.AwayFromZero));
        Assert.Equal(moved.Count, changed);
        Assert.All(moved, m => Assert.True(m.Outside <= farthest + 0.01, m.ToString()));
    }
}
