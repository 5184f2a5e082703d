/*
 * Checks the geometry under the writing exercise without starting the app. The first class tests
 * the plain maths: a stroke's centre line is resampled into evenly spaced points, and a step
 * between two points is turned into an angle. The second follows a stroke outline from SVG text
 * through SvgPathReader to a contour path, and from there through PathFiller to a mesh that can
 * report its area and answer whether it contains a point. The last test joins both kinds of data
 * and checks that real centre lines fall inside their own outlines.
 */
using System.Numerics;
using Literacy.Platform;

namespace Literacy.Tests.Writing;

public class StrokeMathTests
{
    /// <summary>
    /// Lets a test write points as integer pairs. The result is collected in a list passed to
    /// StrokeMath, because Resample fills its second argument instead of returning one.
    /// </summary>
    private static List<Vector3> Resample(params int[][] pts)
    {
        var list = new List<Vector3>();
        StrokeMath.Resample(pts.ToList(), list);
        return list;
    }

    [Fact]
    public void Resampling_inserts_points_every_sixty_units_strictly_short_of_the_end()
    {
        // The step is 60 / 250 = 0.24 of the segment, so points fall at 0.24, 0.48, 0.72 and 0.96,
        // and the end point itself follows at 250.
        AssertXs(new[] { 0f, 60, 120, 180, 240, 250 }, Resample([0, 0], [250, 0]));
        Assert.All(Resample([0, 0], [250, 0]), p => Assert.Equal(0f, p.Y));
        // A segment of exactly 100 gets no inserted point although 60 would fit; the next line
        // shows that 101 does get one.
        Assert.Equal(2, Resample([0, 0], [100, 0]).Count);
        AssertXs(new[] { 0f, 60, 101 }, Resample([0, 0], [101, 0]));
        // The second step lands on 120, which is the end itself, so it is not inserted a second
        // time.
        AssertXs(new[] { 0f, 60, 120 }, Resample([0, 0], [120, 0]));
        // 150 then 80: P0, +60, +120, P1, P2
        var three = Resample([0, 0], [150, 0], [150, 80]);
        Assert.Equal(new[] { new Vector3(0, 0, 0), new(60, 0, 0), new(120, 0, 0), new(150, 0, 0), new(150, 80, 0) }, three);
    }

    private static void AssertXs(float[] expected, List<Vector3> actual)
    {
        Assert.Equal(expected.Length, actual.Count);
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], actual[i].X, 0.001f);
    }

    /// <summary>
    /// Pins how many points single-precision rounding yields. For 720 the exact sum reaches 1 at
    /// the twelfth step, which would give eleven points, but the float sum is still just below 1
    /// there. Changing the sum to double or to k * s could change the number of marks.
    /// </summary>
    [Theory]
    [InlineData(300, 4)] // 60 … 240
    [InlineData(720, 12)] // the running sum stays below 1 after eleven steps, so a twelfth point lands next to the end
    public void Resampling_follows_the_single_precision_running_sum(int length, int inserted)
    {
        var pts = Resample([0, 0], [length, 0]);
        Assert.Equal(inserted + 2, pts.Count);
        Assert.True(pts[^2].X < length);
        // reproduce the sum exactly as floats do it
        var s = 60f / length;
        var t = s;
        // The loop adds s repeatedly, as the resampler does, and compares without tolerance.
        // Computing k * s here would round differently.
        for (var k = 1; k <= inserted; k++, t += s) Assert.Equal(t * length, pts[k].X);
    }

    /// <summary>
    /// One point, no points and null all give an empty result. The list starts with an element in
    /// the null case to show that Resample clears what it was given even when there is nothing to
    /// add.
    /// </summary>
    [Fact]
    public void Resampling_of_an_unusable_median_is_empty()
    {
        Assert.Empty(Resample([5, 5]));
        Assert.Empty(Resample());
        var list = new List<Vector3> { Vector3.One };
        StrokeMath.Resample(null, list);
        Assert.Empty(list);
    }

    [Theory]
    [InlineData(0, 10, 90)]
    [InlineData(0, -10, -90)]
    [InlineData(-10, 0, 180)]
    [InlineData(10, 0, 0)]
    [InlineData(10, 10, 45)]
    [InlineData(-10, -10, -135)]
    public void Angle_is_the_counter_clockwise_direction_of_the_step(float x, float y, float degrees)
    {
        Assert.Equal(degrees, StrokeMath.Angle360(new Vector3(x, y, 0), Vector3.Zero), 3);
        // z plays no part, and the origin of the step is subtracted
        Assert.Equal(degrees, StrokeMath.Angle360(new Vector3(x + 5, y + 7, 3), new Vector3(5, 7, -2)), 3);
    }

    /// <summary>
    /// A step of zero length has no direction, so callers have to keep coincident points away from
    /// the angle or handle NaN.
    /// </summary>
    [Fact]
    public void Angle_of_coincident_points_is_not_a_number()
    {
        Assert.True(float.IsNaN(StrokeMath.Angle360(Vector3.One, Vector3.One)));
    }
}

public class SvgPathTests
{
    [Fact]
    public void Lines_fill_the_polygon_they_enclose()
    {
        var path = SvgPathReader.TryParse("M 0 0 L 100 0 L 100 100 L 0 100 Z", out var error);
        Assert.Null(error);
        var mesh = PathFiller.Fill(path!, out error)!;
        Assert.Equal(10000f, mesh.Area, 1);
        Assert.True(mesh.Contains(new Vector2(50, 50)));
        Assert.False(mesh.Contains(new Vector2(150, 50)));
    }

    [Fact]
    public void Curves_are_flattened_close_to_the_true_shape()
    {
        // a quadratic arch over a 200-wide base: area 2/3 · base · height, with height half the control's
        var q = PathFiller.Fill(SvgPathReader.TryParse("M 0 0 Q 100 200 200 0 Z", out _)!, out _)!;
        Assert.Equal(2f / 3f * 200 * 100, q.Area, 0.01 * 13333);
        // a cubic with both controls at height 200 rises to 150: area 3/5 · base · 200 for this symmetric shape
        var c = PathFiller.Fill(SvgPathReader.TryParse("M 0 0 C 0 200 200 200 200 0 Z", out _)!, out _)!;
        Assert.Equal(0.6f * 200 * 200, c.Area, 0.01 * 24000);
        // 145 and 155 bracket the peak of 150 above the middle of the base, which a coarse
        // flattening would miss.
        Assert.True(c.Contains(new Vector2(100, 145)));
        Assert.False(c.Contains(new Vector2(100, 155)));
    }

    [Fact]
    public void Relative_commands_and_several_contours_are_read()
    {
        // The lower-case contour is the triangle (0,0), (10,0), (10,10) with area 50; the second
        // is a 10 by 10 square. It also covers commas as separators and the H and V commands.
        var path = SvgPathReader.TryParse("m 0 0 l 10 0 l 0 10 z M 20,20 H 30 V 30 L 20 30 Z", out var error)!;
        Assert.Null(error);
        Assert.Equal(2, path.Contours.Count);
        var mesh = PathFiller.Fill(path, out _)!;
        Assert.Equal(50f + 100f, mesh.Area, 1);
    }

    /// <summary>
    /// Covers blank text, a missing leading move, too few numbers for a command, an unknown letter,
    /// a number too large even for a double, and a contour of two points that encloses nothing.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("L 10 10")]
    [InlineData("10 10")]
    [InlineData("M 0 0 L 10")]
    [InlineData("M 0 0 Q 5 5")]
    [InlineData("M 0 0 C 1 2 3 4 5")]
    [InlineData("M 0 0 X 4 4")]
    [InlineData("M 0 0 L 1e400 4 L 5 5 Z")]
    [InlineData("M 0 0 L 10 0 Z")]
    public void Malformed_or_truncated_paths_are_refused_with_a_reason(string d)
    {
        var path = SvgPathReader.TryParse(d, out var error);
        Assert.Null(path);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public async Task Random_and_truncated_inputs_never_throw_or_stall()
    {
        var real = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "hanzi-writer-data", "天.json"));
        var outlines = LessonJson.Parse<WordPath>(real, "test")!.strokes!;
        // The fixed seed gives the same inputs on each run, so a failure can be repeated.
        var rng = new Random(7);
        const string alphabet = "MLQCZmlqczHV0123456789 ,.-e";
        var inputs = new List<string>();
        foreach (var o in outlines)
            for (var cut = 0; cut < o.Length; cut += 3) inputs.Add(o[..cut]);
        for (var i = 0; i < 3000; i++)
        {
            var len = rng.Next(1, 80);
            inputs.Add(new string(Enumerable.Range(0, len).Select(_ => alphabet[rng.Next(alphabet.Length)]).ToArray()));
            // random polygons, crossing themselves most of the time
            var pts = Enumerable.Range(0, rng.Next(3, 12)).Select(_ => $"{rng.Next(-50, 50)} {rng.Next(-50, 50)}");
            inputs.Add("M " + string.Join(" L ", pts) + " Z");
        }
        // The work runs on another thread so that an endless loop shows up as a timeout and does
        // not hang the test run.
        var work = Task.Run(() =>
        {
            foreach (var d in inputs)
            {
                var path = SvgPathReader.TryParse(d, out _);
                if (path != null) PathFiller.Fill(path, out _);
            }
        });
        var done = await Task.WhenAny(work, Task.Delay(TimeSpan.FromSeconds(60)));
        Assert.True(done == work, "the path reader or filler stalled");
        // WhenAny does not rethrow, so only this await turns an exception inside the work into a
        // test failure.
        await work;
    }

    [Theory]
    [InlineData("天")]
    [InlineData("四")]
    [InlineData("五")]
    [InlineData("留")]
    [InlineData("水")]
    public void Every_median_point_lies_inside_its_stroke_placed_124_up(string word)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "hanzi-writer-data", word + ".json"));
        var data = LessonJson.Parse<WordPath>(text, word)!;
        // formatPos changes the medians in the record, while the outlines remain plain text. The
        // outline mesh therefore needs the translation below before the two can be compared.
        data.formatPos();
        var placement = Matrix4x4.CreateTranslation(0, WriteWordLayout.SVGRendererOffset, 0);
        for (var i = 0; i < data.strokes!.Count; i++)
        {
            var mesh = Mesh2D.Combine([(PathFiller.Fill(SvgPathReader.TryParse(data.strokes[i], out _)!, out _), placement)]);
            foreach (var p in data.medians![i])
                Assert.True(mesh.Contains(new Vector2(p[0], p[1])), $"{word} stroke {i}: median point ({p[0]}, {p[1]}) is outside its outline");
        }
    }
}
