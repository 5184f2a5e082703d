using System.Text.Json;

namespace Content.Tests;

/// <summary>
/// The family of a stroke, read from its centre line alone: a 横 runs right (a 提 too, rising), a 竖 runs
/// down, a 撇 down to the left, a 点 or 捺 down to the right, and a 折 turns a corner on the way. Five
/// families are enough to tell a stroke order from another: two strokes written in the wrong order
/// are nearly always of different families, and the families read from a centre line do not depend on
/// how the data's author drew the stroke's ends.
/// </summary>
public enum StrokeFamily { Heng, Shu, Pie, Dian, Zhe }

public static class StrokeFamilies
{
    /// <summary>Points of the start within this distance are the brush's entry, not the stroke's direction.</summary>
    private const double Entry = 60;

    /// <summary>How far a point may lie off a straight part before it starts a new part.</summary>
    private const double Straightness = 30;

    /// <summary>A corner: two parts at least this long, turning at least this much, with little between them.</summary>
    private const double CornerPart = 45, CornerTurn = 70, CornerGap = 110;

    /// <summary>The family of a centre line given in the stroke data's frame (1024 units, y upwards).</summary>
    public static StrokeFamily Of(IReadOnlyList<int[]> median)
    {
        var pts = median.Select(p => (X: (double)p[0], Y: -(double)p[1])).ToList(); // y down from here
        int k = 0;
        while (k + 2 < pts.Count && Distance(pts[k + 1], pts[0]) < Entry) k++;
        var simple = Simplify(pts.Skip(k).ToList(), Straightness);
        var parts = simple.Zip(simple.Skip(1), (a, b) => (Angle: Angle(a, b), Length: Distance(a, b))).ToList();
        for (int i = 0; i < parts.Count; i++)
        {
            double between = 0;
            for (int j = i + 1; j < parts.Count && between < CornerGap; between += parts[j].Length, j++)
                if (parts[i].Length >= CornerPart && parts[j].Length >= CornerPart && Turn(parts[i].Angle, parts[j].Angle) >= CornerTurn)
                    return StrokeFamily.Zhe;
        }
        double a = Angle(pts[0], pts[^1]);
        return a switch
        {
            >= -88 and <= 20 => StrokeFamily.Heng,
            > 20 and < 65 => StrokeFamily.Dian,
            >= 65 and <= 115 => StrokeFamily.Shu,
            _ => StrokeFamily.Pie, // 115° round to -88°: down-left, left, and a steep rise that is a 撇's shape read backwards
        };
    }

    /// <summary>
    /// The families a stroke of this name may be read as. A named stroke is read as its own family, and
    /// also as the family its shape comes close to where the name allows it (a 竖 slanting, a short 撇
    /// nearly upright, a 竖钩 whose hook is short, a 捺 lying flat).
    /// </summary>
    public static StrokeFamily[] Allowed(string name) => name switch
    {
        "横" or "提" => [StrokeFamily.Heng],
        "竖" => [StrokeFamily.Shu, StrokeFamily.Pie, StrokeFamily.Dian],
        "撇" => [StrokeFamily.Pie, StrokeFamily.Shu, StrokeFamily.Heng],
        "点" or "点2" => [StrokeFamily.Dian, StrokeFamily.Shu, StrokeFamily.Pie, StrokeFamily.Heng],
        "捺" => [StrokeFamily.Dian, StrokeFamily.Heng],
        "竖钩" or "弯钩" => [StrokeFamily.Zhe, StrokeFamily.Shu, StrokeFamily.Pie, StrokeFamily.Dian],
        "斜钩|卧钩" => [StrokeFamily.Zhe, StrokeFamily.Dian, StrokeFamily.Heng],
        "竖弯钩" => [StrokeFamily.Zhe, StrokeFamily.Dian],
        "竖弯" or "撇点" => [StrokeFamily.Zhe, StrokeFamily.Shu, StrokeFamily.Dian],
        "横撇|横钩" => [StrokeFamily.Zhe, StrokeFamily.Heng, StrokeFamily.Pie],
        _ => [StrokeFamily.Zhe], // every other name turns a corner: 横折, 竖提, 撇折, 横折钩, ...
    };

    private static double Distance((double X, double Y) a, (double X, double Y) b) => Math.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Y - a.Y) * (b.Y - a.Y));

    private static double Angle((double X, double Y) a, (double X, double Y) b) => Math.Atan2(b.Y - a.Y, b.X - a.X) * 180 / Math.PI;

    private static double Turn(double a, double b) => Math.Abs(((a - b + 540) % 360) - 180);

    /// <summary>The line's corners: the fewest points that keep every point within <paramref name="tolerance"/> (Douglas–Peucker).</summary>
    private static List<(double X, double Y)> Simplify(List<(double X, double Y)> pts, double tolerance)
    {
        if (pts.Count < 3) return pts;
        var (first, last) = (pts[0], pts[^1]);
        double length = Math.Max(Distance(first, last), 1e-9), farthest = 0;
        int at = 0;
        for (int i = 1; i < pts.Count - 1; i++)
        {
            var p = pts[i];
            double off = Math.Abs((last.Y - first.Y) * p.X - (last.X - first.X) * p.Y + last.X * first.Y - last.Y * first.X) / length;
            if (off > farthest) (farthest, at) = (off, i);
        }
        if (farthest <= tolerance) return [first, last];
        var head = Simplify(pts.Take(at + 1).ToList(), tolerance);
        return [.. head.Take(head.Count - 1), .. Simplify(pts.Skip(at).ToList(), tolerance)];
    }
}

/// <summary>cnchar-order's stroke names of each character, from content/stroke-order.mjs.</summary>
public static class SecondStrokeOrder
{
    public static Dictionary<string, string[]> Run(string contentDir, IEnumerable<string> characters)
    {
        using var doc = NodeScript.Run(contentDir, "stroke-order.mjs", string.Concat(characters));
        return doc.RootElement.GetProperty("orders").EnumerateObject()
            .ToDictionary(e => e.Name, e => e.Value.EnumerateArray().Select(n => n.GetString()!).ToArray());
    }
}

/// <summary>
/// Strokes whose family read from the stroke data differs from the second source's name, reviewed by a
/// person who looked at the character: CHARACTER TAB STROKE (from 1) TAB REASON.
/// </summary>
public sealed class StrokeOrderExceptions
{
    public const string FileName = "stroke-order-exceptions.tsv";

    public sealed record Entry(string Character, int Stroke, string Reason, int Line);

    public List<Entry> Entries { get; } = [];
    public List<string> Problems { get; } = [];

    public static StrokeOrderExceptions Parse(string text)
    {
        var list = new StrokeOrderExceptions();
        var seen = new HashSet<(string, int)>();
        foreach (var (line, raw) in DataLines.Of(text))
        {
            var f = raw.Split('\t');
            string where = $"{FileName}:{line}";
            if (f.Length < 3 || f[2].Trim().Length == 0 || !int.TryParse(f[1].Trim(), out int stroke) || stroke < 1)
                list.Problems.Add($"{where}: expected CHARACTER<TAB>STROKE NUMBER<TAB>REASON: \"{raw}\"");
            else if (!DataLines.IsOneHanzi(f[0].Trim())) list.Problems.Add($"{where}: \"{f[0].Trim()}\" is not one character");
            else if (!seen.Add((f[0].Trim(), stroke))) list.Problems.Add($"{where}: {f[0].Trim()} stroke {stroke} is listed twice");
            else list.Entries.Add(new Entry(f[0].Trim(), stroke, f[2].Trim(), line));
        }
        return list;
    }

    public bool Allows(string character, int stroke) => Entries.Any(e => e.Character == character && e.Stroke == stroke);
}

public static class StrokeOrderRules
{
    /// <summary>
    /// Every stroke, in the data's order, is of a family the second source's stroke at the same place may
    /// be read as: a character drawn in another order shows as strokes of the wrong family where the
    /// orders part.
    /// </summary>
    public static IEnumerable<string> OrderDisagreements(IEnumerable<CharacterRow> records, IReadOnlyDictionary<string, string[]> second, StrokeOrderExceptions reviewed)
    {
        foreach (var r in records)
        {
            if (!second.TryGetValue(r.Character, out var names))
            {
                yield return $"{r.Character} (lesson {r.LevelId}): the second stroke-order source has no order for it";
                continue;
            }
            if (names.Length != r.Medians.Length)
            {
                yield return $"{r.Character} (lesson {r.LevelId}): {r.Medians.Length} strokes, the second source names {names.Length}";
                continue;
            }
            var families = r.Medians.Select(StrokeFamilies.Of).ToArray();
            var wrong = Enumerable.Range(0, names.Length)
                .Where(i => !StrokeFamilies.Allowed(names[i]).Contains(families[i]) && !reviewed.Allows(r.Character, i + 1))
                .Select(i => $"stroke {i + 1} reads as {families[i]}, the second source has {names[i]}")
                .ToList();
            if (wrong.Count > 0)
                yield return $"{r.Character} (lesson {r.LevelId}): {string.Join("; ", wrong)} (order {string.Join(' ', names)})";
        }
    }

    /// <summary>An exception that is malformed, names a character not taught, or covers a stroke that now agrees.</summary>
    public static IEnumerable<string> StaleExceptions(IEnumerable<CharacterRow> records, IReadOnlyDictionary<string, string[]> second, StrokeOrderExceptions reviewed)
    {
        foreach (var p in reviewed.Problems) yield return p;
        var byChar = records.ToDictionary(r => r.Character);
        foreach (var e in reviewed.Entries)
        {
            string where = $"{StrokeOrderExceptions.FileName}:{e.Line}";
            if (!byChar.TryGetValue(e.Character, out var r)) yield return $"{where}: {e.Character} is not taught";
            else if (e.Stroke > r.Medians.Length) yield return $"{where}: {e.Character} has {r.Medians.Length} strokes, not {e.Stroke}";
            else if (second.TryGetValue(e.Character, out var names) && names.Length == r.Medians.Length
                     && StrokeFamilies.Allowed(names[e.Stroke - 1]).Contains(StrokeFamilies.Of(r.Medians[e.Stroke - 1])))
                yield return $"{where}: {e.Character} stroke {e.Stroke} agrees with the second source now; the exception is not needed";
        }
    }
}
