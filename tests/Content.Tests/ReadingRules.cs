using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Literacy.ContentBuilder;

namespace Content.Tests;

/// <summary>One spoken item of the lesson file (a prompt, a char line, a word or a sentence) and its stored reading.</summary>
public sealed record ReadingItem(int Line, string Kind, string Text, string[] Hanzi, string[] Stored)
{
    public string HanziText => string.Concat(Hanzi);

    public static List<ReadingItem> From(LessonSource source)
    {
        var items = new List<ReadingItem>();
        foreach (var p in source.Prompts) items.Add(Spoken("prompt", p.Speech));
        foreach (var c in source.Characters)
        {
            items.Add(new ReadingItem(c.Line, "char", c.Character, [c.Character], [PinyinText.ToneNumbered(c.Pinyin)!]));
            items.AddRange(c.Words.Select(w => Spoken("w", w)));
            items.AddRange(c.Sentences.Select(s => Spoken("s", s)));
        }
        return items.OrderBy(i => i.Line).ToList();
    }

    private static ReadingItem Spoken(string kind, Spoken s) =>
        new(s.Line, kind, s.Text, HanziOf(s.Text), PinyinText.Syllables(s.Pinyin ?? throw new ContentException($"line {s.Line}: no pinyin")).ToArray());

    public static string[] HanziOf(string text) =>
        text.EnumerateRunes().Where(Literacy.ContentBuilder.Hanzi.IsHanzi).Select(r => r.ToString()).ToArray();

    public override string ToString() => $"line {Line} {Kind} {Text}";
}

/// <summary>A place where a rule finds a reading wrong: syllables [Start, Start+Length) of an item, and the item's reading as the rule would have it.</summary>
public sealed record ReadingFinding(string Rule, ReadingItem Item, int Start, int Length, string[] Other, string Why);

/// <summary>
/// A reviewed line of reading-exceptions.tsv: under this rule, where TEXT reads STORED and the rule says OTHER,
/// the stored reading stands. TEXT is an item or a word within items; a single character means its char line.
/// </summary>
public sealed record ReadingException(string Rule, string Text, string[] Stored, string[] Other, string Reason, int Line)
{
    public const string FileName = "reading-exceptions.tsv";

    /// <summary>Reads the tab-separated file: rule, text (an item or a word within items), stored reading, the rule's reading, reason.</summary>
    public static List<ReadingException> Parse(string text, IReadOnlyCollection<string> rules)
    {
        var list = new List<ReadingException>();
        var errors = new List<string>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Trim().Length == 0 || line.StartsWith('#')) continue;
            var f = line.Split('\t');
            string Where() => $"{FileName}:{i + 1}";
            if (f.Length != 5) { errors.Add($"{Where()}: expected 5 tab-separated fields (rule, text, stored, other, reason), found {f.Length}"); continue; }
            var (rule, item, stored, other, reason) = (f[0].Trim(), f[1].Trim(), Syllables(f[2]), Syllables(f[3]), f[4].Trim());
            int hanzi = ReadingItem.HanziOf(item).Length;
            if (!rules.Contains(rule)) errors.Add($"{Where()}: unknown rule \"{rule}\" (rules: {string.Join(", ", rules)})");
            else if (hanzi == 0 || stored.Length != hanzi || other.Length != hanzi) errors.Add($"{Where()}: \"{item}\" has {hanzi} characters, the readings {stored.Length} and {other.Length} syllables");
            else if (stored.SequenceEqual(other)) errors.Add($"{Where()}: the two readings are the same");
            else if (reason.Length < 10) errors.Add($"{Where()}: give the reason a teacher would accept");
            else list.Add(new ReadingException(rule, item, stored, other, reason, i + 1));
        }
        if (errors.Count > 0) throw new ContentException(string.Join("\n", errors));
        return list;
    }

    private static string[] Syllables(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>True when this line's text occurs in the finding's item around the finding, reading as this line says on both sides.</summary>
    public bool Covers(ReadingFinding f)
    {
        if (f.Rule != Rule) return false;
        string hanzi = string.Concat(ReadingItem.HanziOf(Text));
        // One character has no context to review except as the listed reading of its char line.
        if (hanzi.Length == 1 && f.Item.Kind != "char") return false;
        int n = Stored.Length;
        for (int o = f.Item.HanziText.IndexOf(hanzi, StringComparison.Ordinal); o >= 0; o = f.Item.HanziText.IndexOf(hanzi, o + 1, StringComparison.Ordinal))
        {
            // Every Chinese character here is one UTF-16 unit, so string offsets are syllable offsets.
            if (o <= f.Start && f.Start + f.Length <= o + n
                && f.Item.Stored.AsSpan(o, n).SequenceEqual(Stored) && f.Other.AsSpan(o, n).SequenceEqual(Other))
                return true;
        }
        return false;
    }

    public override string ToString() => $"{FileName}:{Line} {Rule}\t{Text}\t{string.Join(' ', Stored)}\t{string.Join(' ', Other)}";
}

/// <summary>A script of content/ run by node, its standard output read as JSON.</summary>
public static class NodeScript
{
    public static JsonDocument Run(string contentDir, string script, string argument)
    {
        var psi = new ProcessStartInfo("node") { WorkingDirectory = contentDir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(contentDir, script));
        psi.ArgumentList.Add(argument);
        using var p = Process.Start(psi) ?? throw new ContentException("node could not be started");
        var err = p.StandardError.ReadToEndAsync();
        string json = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new ContentException($"node {script} failed ({p.ExitCode}): {err.Result}");
        return JsonDocument.Parse(json);
    }
}

/// <summary>pinyin-pro's reading of every item, from content/readings.mjs, by line number.</summary>
public static class SecondReading
{
    public static Dictionary<int, (string Text, string[] Reading)> Run(string contentDir, string lessonFile)
    {
        using var doc = NodeScript.Run(contentDir, "readings.mjs", lessonFile);
        return doc.RootElement.GetProperty("items").EnumerateArray().ToDictionary(
            e => e.GetProperty("line").GetInt32(),
            e => (e.GetProperty("text").GetString()!, e.GetProperty("reading").GetString()!.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
    }
}

/// <summary>
/// The reading rules: each finds the places where a stored reading disagrees with pinyin-pro or with the
/// rest of the course. A finding stands unless a reviewed line of reading-exceptions.tsv covers it.
/// </summary>
public sealed class ReadingRules(List<ReadingItem> items, Dictionary<int, (string Text, string[] Reading)> second, Cedict dict)
{
    public const string PinyinPro = "pinyin-pro";
    public const string SameWord = "same-word";
    public const string Locative = "locative";
    public const string ErSuffix = "er-suffix";
    public const string YiCounting = "yi-counting";
    public const string YiDoubled = "yi-doubled";
    public const string CharReading = "char-reading";

    public static readonly string[] Names = [PinyinPro, SameWord, Locative, ErSuffix, YiCounting, YiDoubled, CharReading];

    private const string LocativeHeads = "东西南北上下前后左右里外这那哪";
    private const string LocativeSuffixes = "边里面头";
    private const string Numerals = "一二三四五六七八九十零";

    private readonly Dictionary<ReadingItem, List<(int Start, string Word)>> words = new();

    public IEnumerable<ReadingFinding> Find(string rule) => rule switch
    {
        PinyinPro => AgainstPinyinPro(),
        SameWord => SameWordAlike(),
        Locative => PerSyllable(rule, LocativeSuffixNeutral),
        ErSuffix => PerSyllable(rule, ErSuffixNeutral),
        YiCounting => PerSyllable(rule, YiCountingFirstTone),
        YiDoubled => PerSyllable(rule, YiDoubledNeutral),
        CharReading => CharReadingIsTheCommonOne(),
        _ => throw new ArgumentException(rule),
    };

    /// <summary>The findings of a rule that no exception covers, and the exceptions of that rule that cover nothing.</summary>
    public (List<ReadingFinding> Open, List<ReadingException> Stale) Check(string rule, IEnumerable<ReadingException> exceptions)
    {
        var mine = exceptions.Where(e => e.Rule == rule).ToList();
        var used = new HashSet<ReadingException>();
        var open = new List<ReadingFinding>();
        foreach (var f in Find(rule))
        {
            var by = mine.Where(e => e.Covers(f)).ToList();
            if (by.Count == 0) open.Add(f);
            used.UnionWith(by);
        }
        return (open, mine.Where(e => !used.Contains(e)).ToList());
    }

    private IEnumerable<ReadingItem> Spoken => items.Where(i => i.Kind != "char");

    private IEnumerable<ReadingFinding> AgainstPinyinPro()
    {
        foreach (var item in items)
        {
            if (!second.TryGetValue(item.Line, out var pp) || pp.Text != item.Text)
                throw new ContentException($"readings.mjs has no reading for {item} (found \"{(second.TryGetValue(item.Line, out var x) ? x.Text : "nothing")}\")");
            if (pp.Reading.Length != item.Stored.Length)
                throw new ContentException($"readings.mjs gives {pp.Reading.Length} syllables for the {item.Stored.Length} of {item}");
            for (int k = 0; k < item.Stored.Length; k++)
            {
                if (item.Stored[k] != pp.Reading[k])
                    yield return new ReadingFinding(PinyinPro, item, k, 1, pp.Reading, $"{item.Hanzi[k]} {item.Stored[k]}, pinyin-pro {pp.Reading[k]}");
            }
        }
    }

    /// <summary>The item cut into dictionary words: each word's first syllable and its text.</summary>
    private List<(int Start, string Word)> Words(ReadingItem item)
    {
        if (words.TryGetValue(item, out var list)) return list;
        list = [];
        int k = 0;
        foreach (string piece in dict.Segment(item.Text))
        {
            int n = ReadingItem.HanziOf(piece).Length;
            if (n == 0) continue;
            list.Add((k, piece));
            k += n;
        }
        return words[item] = list;
    }

    private IEnumerable<ReadingFinding> SameWordAlike()
    {
        // A word counts wherever it stands inside one dictionary word of the item (朋友 in 小朋友 too),
        // never across two, where its characters may belong to different words.
        var uses = Spoken.SelectMany(item => Words(item).SelectMany(w =>
                from a in Enumerable.Range(0, w.Word.Length)
                from n in Enumerable.Range(2, Math.Max(0, w.Word.Length - a - 1))
                let word = w.Word.Substring(a, n)
                where n == w.Word.Length || dict.Readings(word).Count > 0
                select (item, Start: w.Start + a, Word: word, Reading: string.Join(' ', item.Stored.Skip(w.Start + a).Take(n)))))
            .GroupBy(u => u.Word);
        foreach (var group in uses)
        {
            var byReading = group.GroupBy(u => u.Reading).OrderByDescending(g => g.Count()).ThenBy(g => g.Min(u => u.item.Line)).ToList();
            if (byReading.Count < 2) continue;
            var common = byReading[0];
            string[] commonSyllables = common.Key.Split(' ');
            foreach (var other in byReading.Skip(1))
            {
                foreach (var u in other)
                {
                    var expected = (string[])u.item.Stored.Clone();
                    commonSyllables.CopyTo(expected, u.Start);
                    yield return new ReadingFinding(SameWord, u.item, u.Start, u.Word.Length, expected,
                        $"{u.Word} {u.Reading}, but {common.Key} in {common.Count()} other place(s), e.g. line {common.First().item.Line}");
                }
            }
        }
    }

    /// <summary>A rule that looks at one syllable at a time: given the item, a syllable and its word, the syllable it should be (null when it may stay).</summary>
    private delegate string? SyllableRule(ReadingItem item, int k, (int Start, string Word) word);

    private IEnumerable<ReadingFinding> PerSyllable(string rule, SyllableRule check)
    {
        foreach (var item in Spoken)
        {
            foreach (var word in Words(item))
            {
                for (int k = word.Start; k < word.Start + word.Word.Length; k++)
                {
                    string? want = check(item, k, word);
                    if (want == null || want == item.Stored[k]) continue;
                    var expected = (string[])item.Stored.Clone();
                    expected[k] = want;
                    yield return new ReadingFinding(rule, item, k, 1, expected, $"{item.Hanzi[k]} {item.Stored[k]}, should be {want}");
                }
            }
        }
    }

    private static string Neutral(string syllable) => PinyinText.Base(syllable) + "5";

    /// <summary>边 里 面 头 after a direction or 这/那/哪 (东边, 里面, 这里, 外头) are neutral.</summary>
    private static string? LocativeSuffixNeutral(ReadingItem item, int k, (int Start, string Word) w) =>
        w.Word.Length == 2 && k == w.Start + 1 && LocativeHeads.Contains(w.Word[0]) && LocativeSuffixes.Contains(w.Word[1])
            ? Neutral(item.Stored[k]) : null;

    /// <summary>儿 after another character, as a word of its own or ending a dictionary word read with -r (花儿, 鸟儿, 一会儿), is neutral; 女儿, 儿子 keep er2.</summary>
    private string? ErSuffixNeutral(ReadingItem item, int k, (int Start, string Word) w)
    {
        if (item.Hanzi[k] != "儿" || k == 0) return null;
        bool alone = w.Word.Length == 1;
        bool suffix = k == w.Start + w.Word.Length - 1 && dict.Readings(w.Word).Any(r => r.EndsWith("r5", StringComparison.Ordinal));
        return alone || suffix ? "er5" : null;
    }

    /// <summary>一 counts and orders with its first tone: 第一, 星期一, 一年级, 五月一号, 一月, 一号, 十一, 一二三, 一加一 (一百 and 一万 change as usual).</summary>
    private static string? YiCountingFirstTone(ReadingItem item, int k, (int Start, string Word) w)
    {
        if (item.Hanzi[k] != "一") return null;
        string Before(int n) => k - n >= 0 ? item.Hanzi[k - n] : "";
        string After(int n) => k + n < item.Hanzi.Length ? item.Hanzi[k + n] : "";
        bool ordinal = Before(1) == "第" || (Before(2) + Before(1)) == "星期" || (After(1) + After(2)) == "年级";
        bool date = After(1) is "月" or "号" || (Before(1) == "月" && After(1) == "日");
        bool counting = (Before(1).Length == 1 && Numerals.Contains(Before(1))) || (After(1).Length == 1 && Numerals.Contains(After(1)))
            || Before(1) is "加" or "减" || After(1) is "加" or "减" || (Before(2) + Before(1)) == "等于";
        return ordinal || date || counting ? "yi1" : null;
    }

    /// <summary>一 between a doubled verb (等一等, 弯一弯) is neutral; 一闪一闪, 一步一步 count and keep their change.</summary>
    private static string? YiDoubledNeutral(ReadingItem item, int k, (int Start, string Word) w) =>
        item.Hanzi[k] == "一" && k > 0 && k + 1 < item.Hanzi.Length && item.Hanzi[k - 1] == item.Hanzi[k + 1]
            && (k < 2 || item.Hanzi[k - 2] != "一") ? "yi5" : null;

    /// <summary>
    /// A character's listed reading is the one it has in most of the places the course uses it (its own
    /// items and every other), reading 一 and 不 before their tone change.
    /// </summary>
    private IEnumerable<ReadingFinding> CharReadingIsTheCommonOne()
    {
        var uses = Spoken.SelectMany(i => i.Hanzi.Select((h, k) => (h, s: Citation(h, i.Stored[k])))).ToLookup(x => x.h, x => x.s);
        foreach (var head in items.Where(i => i.Kind == "char"))
        {
            // A neutral syllable says nothing of the character's own tone, unless its own reading is neutral (了, 的).
            bool neutral = PinyinText.Tone(head.Stored[0]) == 5;
            var counts = uses[head.Text].Where(s => neutral || PinyinText.Tone(s) != 5).GroupBy(s => s).Select(g => (Reading: g.Key, Count: g.Count())).OrderByDescending(g => g.Count).ToList();
            if (counts.Count == 0) continue;
            int listed = counts.FirstOrDefault(c => c.Reading == head.Stored[0]).Count;
            if (listed == counts[0].Count) continue;
            yield return new ReadingFinding(CharReading, head, 0, 1, [counts[0].Reading],
                $"listed {head.Stored[0]}, but the course reads it {string.Join(", ", counts.Select(c => $"{c.Reading} ×{c.Count}"))}");
        }
    }

    private static string Citation(string ch, string syllable) => (ch, syllable) switch
    {
        ("一", "yi2" or "yi4") => "yi1",
        ("不", "bu2") => "bu4",
        _ => syllable,
    };

    /// <summary>The failure text of a rule: every open finding with its line, stored reading and the rule's, then every stale exception.</summary>
    public static string Report(string rule, List<ReadingFinding> open, List<ReadingException> stale)
    {
        var sb = new StringBuilder();
        if (open.Count > 0)
        {
            sb.AppendLine($"{rule}: {open.Count} reading(s) to fix in lessons.txt or to list, with a reason, in {ReadingException.FileName}:");
            foreach (var g in open.GroupBy(f => f.Item))
            {
                string theirs = rule == PinyinPro ? $", pinyin-pro \"{string.Join(' ', g.First().Other)}\"" : "";
                sb.AppendLine($"  line {g.Key.Line} {g.Key.Kind} {g.Key.Text}: stored \"{string.Join(' ', g.Key.Stored)}\"{theirs} ({string.Join("; ", g.Select(f => f.Why))})");
            }
        }
        if (stale.Count > 0)
        {
            sb.AppendLine($"{rule}: {stale.Count} exception(s) that no longer match anything; remove them:");
            foreach (var e in stale) sb.AppendLine("  " + e);
        }
        return sb.ToString();
    }
}
