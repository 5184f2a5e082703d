/*
 * Checks how a stroke's centre line is sorted into a family from its points alone, and how the
 * families of a character's strokes are compared with a second source of stroke order. The
 * comparison tests build rows from real stroke files with FromData, which can reorder the centre
 * lines to fake a wrongly ordered character. Those rows go to StrokeOrderRules together with the
 * shared result in Second and a parsed list of exceptions.
 */
namespace Content.Tests;

public class StrokeOrderTests
{
    /// <summary>
    /// Points are [x, y] with y growing upwards: 竖, drawn downwards, runs from y 800 to y 100.
    /// </summary>
    public static TheoryData<string, int[][], StrokeFamily> Lines() => new()
    {
        { "横", [[100, 500], [900, 510]], StrokeFamily.Heng },
        { "提, rising to the right", [[200, 300], [500, 500]], StrokeFamily.Heng },
        { "竖", [[500, 800], [505, 100]], StrokeFamily.Shu },
        { "撇", [[600, 800], [300, 300], [150, 200]], StrokeFamily.Pie },
        { "点", [[400, 600], [480, 520]], StrokeFamily.Dian },
        { "捺, curving flat", [[300, 700], [600, 400], [900, 300]], StrokeFamily.Dian },
        { "横折", [[200, 700], [800, 700], [800, 200]], StrokeFamily.Zhe },
        { "横折 with a rounded corner", [[304, 569], [488, 574], [700, 607], [720, 598], [759, 559], [694, 295], [661, 273]], StrokeFamily.Zhe },
        { "横撇", [[200, 700], [700, 700], [300, 200]], StrokeFamily.Zhe },
        // the data's 撇 of 不: the brush enters down to the right before the stroke runs down to the left
        { "撇 with the brush's entry", [[568, 677], [601, 633], [527, 510], [451, 416], [369, 331], [300, 273], [168, 187], [115, 161]], StrokeFamily.Pie },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_centre_line_is_read_as_its_strokes_family(string what, int[][] median, StrokeFamily family) =>
        Assert.True(StrokeFamilies.Of(median) == family, $"{what}: read as {StrokeFamilies.Of(median)}");

    /// <summary>
    /// Only the centre lines pass through change; the strokes keep the file's order. Swapping two
    /// lines is therefore enough to make a row disagree.
    /// </summary>
    private static CharacterRow FromData(string character, Func<int[][][], int[][][]>? change = null)
    {
        // A missing stroke file throws here, so a test cannot pass on a character without strokes.
        var (strokes, medians) = CourseRules.StrokeFile(Repo.Paths.StrokeFile(character))
            ?? throw new InvalidOperationException($"no stroke data for {character}");
        var rounded = medians.Select(m => m.Select(p => p.Select(v => (int)Math.Round(v)).ToArray()).ToArray()).ToArray();
        return new CharacterRow(1, 1, character, "", [], [], strokes, change?.Invoke(rounded) ?? rounded, "Meadow");
    }

    /// <summary>
    /// Computed at first use and shared by the tests. Only these three characters are asked for.
    /// </summary>
    private static readonly Lazy<Dictionary<string, string[]>> Second = new(() => SecondStrokeOrder.Run(Repo.Paths.ContentDir, ["肠", "再", "木"]));

    [Fact]
    public void Strokes_in_another_order_than_the_second_source_are_named_by_character_and_stroke()
    {
        var none = StrokeOrderExceptions.Parse("");
        // 肠's stroke data writes a 撇 of its right part before the 横折折折钩 it hangs from; 再 and 木 are drawn as taught
        var found = StrokeOrderRules.OrderDisagreements([FromData("肠"), FromData("再"), FromData("木")], Second.Value, none).ToList();
        Assert.Single(found);
        Assert.Contains("肠 (lesson 1): stroke 5", found[0]);

        // the same 木 with its first two strokes swapped: 竖 before 横
        var swapped = FromData("木", m => [m[1], m[0], m[2], m[3]]);
        // Both strokes come in one message, because disagreements are gathered by character.
        var wrong = Assert.Single(StrokeOrderRules.OrderDisagreements([swapped], Second.Value, none));
        Assert.Contains("stroke 1 reads as Shu, the second source has 横", wrong);
        Assert.Contains("stroke 2 reads as Heng, the second source has 竖", wrong);
    }

    [Fact]
    public void A_reviewed_exception_covers_its_stroke_only_while_it_is_needed()
    {
        var swapped = FromData("木", m => [m[1], m[0], m[2], m[3]]);
        // Each line holds character, stroke number counted from 1, and reason, separated by tabs.
        var reviewed = StrokeOrderExceptions.Parse("木\t1\treviewed\n木\t2\treviewed\n");
        Assert.Empty(StrokeOrderRules.OrderDisagreements([swapped], Second.Value, reviewed));
        Assert.Empty(StrokeOrderRules.StaleExceptions([swapped], Second.Value, reviewed));

        // In its taught order 木 needs neither exception, so both are reported.
        var stale = StrokeOrderRules.StaleExceptions([FromData("木")], Second.Value, reviewed).ToList();
        Assert.Equal(2, stale.Count);
        Assert.All(stale, s => Assert.Contains("agrees with the second source now", s));

        // Three lines fail in three ways: "one" is no number, 9 exceeds 木's four strokes, and 再 is
        // missing from the rows passed in.
        var problems = StrokeOrderRules.StaleExceptions([FromData("木")], Second.Value,
            StrokeOrderExceptions.Parse("木\tone\treason\n木\t9\treason\n再\t1\treason\n")).ToList();
        Assert.Contains(problems, p => p.Contains(":1: expected CHARACTER<TAB>STROKE NUMBER<TAB>REASON"));
        Assert.Contains(problems, p => p.Contains("木 has 4 strokes, not 9"));
        Assert.Contains(problems, p => p.Contains("再 is not taught"));
    }
}
