using System.Text;

namespace Literacy.ContentBuilder;

/// <summary>
/// Drafts the tone-numbered pinyin of a text from the dictionary: longest headword first, then the spoken
/// tones of 一 and 不. Single characters with several readings are reported so the author can check them.
/// </summary>
public sealed class PinyinDraft(Cedict dict)
{
    // The usual reading of common characters that have several, when no longer word decides.
    private static readonly Dictionary<string, string> Preferred = new()
    {
        ["的"] = "de5", ["了"] = "le5", ["着"] = "zhe5", ["得"] = "de5", ["地"] = "di4", ["和"] = "he2",
        ["还"] = "hai2", ["都"] = "dou1", ["长"] = "chang2", ["好"] = "hao3", ["为"] = "wei4", ["中"] = "zhong1",
        ["大"] = "da4", ["行"] = "xing2", ["乐"] = "le4", ["只"] = "zhi1", ["看"] = "kan4", ["过"] = "guo4",
        ["要"] = "yao4", ["会"] = "hui4", ["没"] = "mei2", ["干"] = "gan1", ["数"] = "shu3", ["把"] = "ba3",
        ["少"] = "shao3", ["落"] = "luo4", ["背"] = "bei1", ["觉"] = "jiao4", ["种"] = "zhong4", ["扎"] = "zha1",
        ["喷"] = "pen1", ["空"] = "kong1", ["发"] = "fa1", ["哪"] = "na3", ["啦"] = "la5", ["呀"] = "ya5",
        ["吧"] = "ba5", ["吗"] = "ma5", ["呢"] = "ne5", ["么"] = "me5", ["个"] = "ge4", ["子"] = "zi5",
        ["跑"] = "pao3", ["说"] = "shuo1", ["鸟"] = "niao3", ["转"] = "zhuan4", ["读"] = "du2", ["离"] = "li2",
        ["片"] = "pian4", ["万"] = "wan4", ["骑"] = "qi2", ["绿"] = "lv4", ["结"] = "jie2", ["教"] = "jiao1",
        ["打"] = "da3", ["壳"] = "ke2", ["听"] = "ting1", ["叶"] = "ye4", ["喝"] = "he1", ["红"] = "hong2",
        ["这"] = "zhe4", ["给"] = "gei3", ["石"] = "shi2", ["头"] = "tou2", ["儿"] = "er2",
        ["一"] = "yi1", ["不"] = "bu4", ["上"] = "shang4", ["下"] = "xia4", ["来"] = "lai2", ["去"] = "qu4",
    };

    public List<string> Notes { get; } = [];

    public string Draft(string text)
    {
        var tokens = new List<(string Text, string Pinyin)>();
        foreach (string head in dict.Segment(text))
        {
            if (!Hanzi.IsHanzi(Rune.GetRuneAt(head, 0)))
            {
                if (head is "，" or "、" or "；" or "：") tokens.Add((head, ","));
                continue;
            }
            var readings = dict.Readings(head);
            var chars = head.EnumerateRunes().Select(r => r.ToString()).ToList();
            string reading;
            if (readings.Count == 0)
            {
                reading = "?";
                Notes.Add($"no reading for {head} in {text}");
            }
            else if (chars.Count == 1 && readings.Count > 1)
            {
                reading = Preferred.TryGetValue(head, out var p) && readings.Contains(p) ? p : readings[0];
                if (!Preferred.ContainsKey(head))
                    Notes.Add($"{head} in {text}: took {reading} of {string.Join("/", readings)}");
            }
            else reading = readings[0];
            var syllables = reading.Split(' ');
            for (int k = 0; k < chars.Count; k++) tokens.Add((chars[k], syllables[k]));
        }
        ApplySpokenTones(tokens);
        return string.Join(" ", tokens.Select(t => t.Pinyin));
    }

    /// <summary>一 and 不 change tone before another syllable: 一个 yi2 ge4, 一起 yi4 qi3, 不是 bu2 shi4; counting and ordinals keep yi1.</summary>
    private static void ApplySpokenTones(List<(string Text, string Pinyin)> tokens)
    {
        const string Numerals = "一二三四五六七八九十百千万零";
        for (int k = 0; k < tokens.Count; k++)
        {
            var (t, p) = tokens[k];
            // Only 一 and 不 themselves: 医 and 衣 also read yi1 and keep their tone.
            if (!(t == "一" && p == "yi1") && !(t == "不" && p == "bu4")) continue;
            if (k + 1 >= tokens.Count || tokens[k + 1].Pinyin == ",") continue;
            var next = tokens[k + 1];
            if (t == "一")
            {
                bool counting = Numerals.Contains(next.Text) || (k > 0 && (tokens[k - 1].Text == "第" || Numerals.Contains(tokens[k - 1].Text)));
                if (counting) continue;
                int tone = PinyinText.Tone(next.Pinyin);
                tokens[k] = (t, tone is 4 or 5 ? "yi2" : "yi4");
            }
            else if (PinyinText.Tone(next.Pinyin) == 4)
            {
                tokens[k] = (t, "bu2");
            }
        }
    }

    /// <summary>Fills every missing "| pinyin" in the lesson file with a dictionary draft; returns the notes to review.</summary>
    public static List<string> FillFile(RepoPaths paths)
    {
        var draft = new PinyinDraft(Cedict.Load(paths.ContentDir));
        var lines = File.ReadAllText(paths.LessonFile, Encoding.UTF8).Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd();
            if (line.Contains('|')) continue;
            string? text = null;
            if (line.StartsWith("w ") || line.StartsWith("s ")) text = line[2..].Trim();
            else if (line.StartsWith("prompt "))
            {
                var parts = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 3) text = parts[2];
            }
            if (text != null) lines[i] = line + " | " + draft.Draft(text);
        }
        File.WriteAllText(paths.LessonFile, string.Join("\n", lines), new UTF8Encoding(false));
        return draft.Notes;
    }
}
