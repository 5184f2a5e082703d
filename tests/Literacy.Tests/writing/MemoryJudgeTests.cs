using System.Numerics;
using Xunit.Abstractions;

namespace Literacy.Tests.Writing;

/// <summary>Strokes as a child draws them from memory: along the centre line with a hand's wobble, a little off, running on.</summary>
internal static class ChildStrokes
{
    /// <summary>Frame units per screen pixel at 1280×720 (the canvas at 2/3, the frame at 0.68).</summary>
    public const float UnitsPerPixel = 1f / (720f / 1080f * WriteWordLayout.FrameScale);

    public static Vector2[] Centre(IReadOnlyList<Vector3> c) => c.Select(p => new Vector2(p.X, p.Y)).ToArray();

    /// <summary>
    /// The line drawn by a hand at 1280×720: starting early by startEarly pixels, wobbling wobble
    /// pixels to either side twice along it, running on by overshoot pixels past its end, all of it
    /// moved by shift pixels and scaled by scale about its middle; sampled every 6 pixels as frames are.
    /// </summary>
    public static List<Vector2> Drawn(IReadOnlyList<Vector2> line, float wobble, float overshoot, Vector2 shift, float scale = 1f, float startEarly = 0f)
    {
        var pts = line.ToList();
        var first = Vector2.Normalize(pts[1] - pts[0]);
        var last = Vector2.Normalize(pts[^1] - pts[^2]);
        if (startEarly != 0) pts.Insert(0, pts[0] - first * startEarly * UnitsPerPixel);
        if (overshoot != 0) pts.Add(pts[^1] + last * overshoot * UnitsPerPixel);
        var mid = pts.Aggregate(Vector2.Zero, (s, p) => s + p) / pts.Count;
        var cum = new float[pts.Count];
        for (var i = 1; i < pts.Count; i++) cum[i] = cum[i - 1] + Vector2.Distance(pts[i - 1], pts[i]);
        var total = cum[^1];
        var step = 6f * UnitsPerPixel;
        var result = new List<Vector2>();
        var seg = 1;
        for (var d = 0f; d <= total + 1e-3f; d += step)
        {
            while (seg < pts.Count - 1 && cum[seg] < d) seg++;
            var a = pts[seg - 1];
            var b = pts[seg];
            var len = MathF.Max(1e-6f, cum[seg] - cum[seg - 1]);
            var p = Vector2.Lerp(a, b, Math.Clamp((d - cum[seg - 1]) / len, 0, 1));
            var dir = Vector2.Normalize(b - a);
            var normal = new Vector2(-dir.Y, dir.X);
            // a hand's wave about every 120 pixels drawn
            p += normal * wobble * UnitsPerPixel * MathF.Sin(d / UnitsPerPixel / 120f * 2 * MathF.PI);
            result.Add(mid + (p - mid) * scale + shift * UnitsPerPixel);
        }
        return result;
    }
}

public class MemoryJudgeTests(ITestOutputHelper output)
{
    private static Vector3[] Line(params (int X, int Y)[] pts)
    {
        var result = new List<Vector3>();
        StrokeMath.Resample(pts.Select(p => new[] { p.X, p.Y }).ToList(), result);
        return [.. result];
    }

    // a horizontal across the middle, one just below it, a short dot, and a vertical
    private static readonly Vector3[] Horizontal = Line((200, 600), (800, 600));
    private static readonly Vector3[] Below = Line((200, 470), (800, 470));
    private static readonly Vector3[] Dot = Line((480, 700), (560, 630));
    private static readonly Vector3[] Vertical = Line((500, 900), (500, 300));

    private static Vector2[] Flat(Vector3[] l) => ChildStrokes.Centre(l);

    private static List<Vector2> Hand(Vector3[] l, Vector2 move = default) => ChildStrokes.Drawn(Flat(l).Select(p => p + move).ToArray(), 12, 45, Vector2.Zero);

    public static TheoryData<string, Vector3[], List<Vector2>, MemoryVerdict> Cases => new()
    {
        { "a horizontal with a wobble, running on", Horizontal, Hand(Horizontal), MemoryVerdict.Matched },
        { "a horizontal a little low", Horizontal, Hand(Horizontal, new(0, -50)), MemoryVerdict.Matched },
        { "a horizontal drawn short and a little big", Horizontal, ChildStrokes.Drawn(Flat(Horizontal), 10, 0, new(0, 10), 0.8f), MemoryVerdict.Matched },
        { "a dot, drawn long", Dot, Hand(Dot), MemoryVerdict.Matched },
        { "a horizontal from right to left", Horizontal, Hand([.. Horizontal.Reverse()]), MemoryVerdict.Reversed },
        { "a dot the other way", Dot, Hand([.. Dot.Reverse()]), MemoryVerdict.Reversed },
        { "a horizontal a quarter of the grid up", Horizontal, Hand(Horizontal, new(0, 256)), MemoryVerdict.WrongPlace },
        { "a horizontal a quarter of the grid to the right", Horizontal, Hand(Horizontal, new(256, 0)), MemoryVerdict.WrongPlace },
        { "a vertical where the horizontal goes", Horizontal, Hand(Vertical, new(0, 0)), MemoryVerdict.WrongShape },
        { "a short dash in the middle of the horizontal", Horizontal, Hand(Line((400, 600), (600, 600))), MemoryVerdict.WrongShape },
        { "a scribble over the horizontal", Horizontal, [new(200, 600), new(350, 750), new(500, 450), new(650, 750), new(800, 600)], MemoryVerdict.WrongShape },
        { "a touch", Horizontal, [new(200, 600), new(210, 600)], MemoryVerdict.NoStroke },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stroke_from_memory_counts_only_in_its_place_its_direction_and_its_shape(string what, Vector3[] stroke, List<Vector2> drawn, MemoryVerdict expected)
    {
        var verdict = MemoryJudge.Judge(drawn, stroke, [Vertical], out var m);
        Assert.True(expected == verdict, $"{what}: {verdict} {m}");
    }

    [Fact]
    public void A_stroke_clearly_nearer_another_stroke_of_the_character_is_that_stroke()
    {
        // the lower horizontal drawn first, where it belongs: the upper is 130 away, within the place tolerance
        Assert.Equal(MemoryVerdict.OtherStroke, MemoryJudge.Judge(Hand(Below), Horizontal, [Below]));
        // drawn a little low, but still nearer its own
        Assert.Equal(MemoryVerdict.Matched, MemoryJudge.Judge(Hand(Horizontal, new(0, -45)), Horizontal, [Below]));
    }

    /// <summary>
    /// Every stroke of every character of the course, drawn as a child at 1280×720 draws it (a
    /// 12-15 px wobble, running on 30-45 px past its end, starting early, moved by 20-25 px, 15%
    /// smaller or bigger) and drawn wrong (the other way round, a quarter of the grid off, another
    /// stroke of the character in that one's place, another stroke's shape laid over this one).
    /// The figures it prints are the ones the judge's constants were chosen from.
    /// </summary>
    [Fact]
    public void Over_the_whole_course_a_childs_right_strokes_count_and_wrong_ones_are_refused()
    {
        using var app = new TestApp();
        app.WaitLoaded();
        var chars = Literacy_DataFactory.Instance.characterList;
        var right = new List<(MemoryVerdict Verdict, MemoryJudge.Measure M)>();
        var wrong = new Dictionary<string, List<MemoryVerdict>>();
        void Wrong(string kind, MemoryVerdict v)
        {
            if (!wrong.TryGetValue(kind, out var l)) wrong[kind] = l = new();
            l.Add(v);
        }
        static Vector2 Mid(Vector2[] l) => l.Aggregate(Vector2.Zero, (a, p) => a + p) / l.Length;
        static float Len(Vector2[] l) { var s = 0f; for (var i = 1; i < l.Length; i++) s += Vector2.Distance(l[i - 1], l[i]); return s; }
        foreach (var ch in chars)
        {
            // in the character frame, as the write step shows them (raised once per character)
            ch.formatPos();
            var lines = ch.medians!.Select(m => { var l = new List<Vector3>(); StrokeMath.Resample(m, l); return l; }).ToList();
            for (var s = 0; s < lines.Count; s++)
            {
                if (lines[s].Count < 2) continue;
                var c = ChildStrokes.Centre(lines[s]);
                var others = lines.Where((_, i) => i != s).ToList();
                foreach (var (w, o, shift, scale, early) in new (float, float, Vector2, float, float)[]
                {
                    (12, 45, new(20, -15), 1f, 15), (12, 45, new(-20, 20), 0.85f, 0), (15, 30, new(0, 25), 1.15f, 10), (8, 45, new(25, 0), 1f, 0),
                })
                    right.Add((MemoryJudge.Judge(ChildStrokes.Drawn(c, w, o, shift, scale, early), lines[s], others, out var m), m));
                Wrong("the other way round", MemoryJudge.Judge(ChildStrokes.Drawn(c.Reverse().ToArray(), 12, 45, new(10, -10)), lines[s], others));
                foreach (var dir in new Vector2[] { new(1, 0), new(-1, 0), new(0, 1), new(0, -1) })
                    Wrong("a quarter of the grid off", MemoryJudge.Judge(ChildStrokes.Drawn(c.Select(p => p + dir * 256).ToArray(), 12, 45, Vector2.Zero), lines[s], others));
                for (var t = 0; t < lines.Count; t++)
                {
                    if (t == s || lines[t].Count < 2) continue;
                    var other = ChildStrokes.Centre(lines[t]);
                    Wrong("another stroke in its own place", MemoryJudge.Judge(ChildStrokes.Drawn(other, 12, 45, Vector2.Zero), lines[s], others));
                    // another shape: turned 60° or more from this one, or 2.5 times as long or short (not two dots)
                    var ca = c[^1] - c[0];
                    var oa = other[^1] - other[0];
                    var cos = Vector2.Dot(ca, oa) / (ca.Length() * oa.Length());
                    var longer = MathF.Max(Len(c), Len(other));
                    if ((cos < 0.5f && ca.Length() >= 150 && oa.Length() >= 150) || (longer / MathF.Min(Len(c), Len(other)) >= 2.5f && longer >= 300))
                        Wrong("another shape over this one", MemoryJudge.Judge(ChildStrokes.Drawn(other.Select(p => p + Mid(c) - Mid(other)).ToArray(), 12, 45, Vector2.Zero), lines[s], null));
                }
            }
        }
        string P(Func<MemoryJudge.Measure, float> f)
        {
            var a = right.Select(r => f(r.M)).Order().ToArray();
            return $"median {a[a.Length / 2]:F0}, 99% under {a[a.Length * 99 / 100]:F0}, most {a[^1]:F0}";
        }
        var refused = right.Count(r => r.Verdict != MemoryVerdict.Matched);
        output.WriteLine($"{chars.Count} characters; right strokes {right.Count}, refused {refused} ({100.0 * refused / right.Count:F2}%)");
        output.WriteLine($"  place {P(m => m.Place)} (tolerance {MemoryJudge.PlaceTolerance})");
        output.WriteLine($"  shape {P(m => m.Shape)} (tolerance {MemoryJudge.ShapeTolerance})");
        output.WriteLine($"  turn {P(m => m.Turn)} (tolerance {MemoryJudge.MaxTurn})");
        var accepted = new Dictionary<string, double>();
        foreach (var (kind, l) in wrong)
        {
            var n = l.Count(v => v == MemoryVerdict.Matched);
            accepted[kind] = n / (double)l.Count;
            output.WriteLine($"{kind}: {l.Count}, accepted {n} ({100.0 * n / l.Count:F2}%)");
        }
        Assert.True(refused <= right.Count / 500, $"{refused} of {right.Count} right strokes refused");
        Assert.Equal(0, accepted["the other way round"]);
        Assert.Equal(0, accepted["a quarter of the grid off"]);
        Assert.True(accepted["another stroke in its own place"] <= 0.001);
        // what passes here is a short stroke drawn long in the middle of a longer one
        Assert.True(accepted["another shape over this one"] <= 0.02);
    }
}
