/*
 * Runs each reading rule over the whole course, then tries the rules, the exception matching and
 * parsing, and the node script on small samples whose answers are known. The course test takes one
 * case per rule name and shares the lazily loaded dictionary, course and exceptions. The samples
 * build their own items and borrow at most the dictionary. Tests that go through SecondReading
 * need node to be installed.
 */
using Literacy.ContentBuilder;

namespace Content.Tests;

/// <summary>
/// The stored readings against a second source (pinyin-pro, through content/readings.mjs) and against the
/// course itself. A finding passes only when content/reading-exceptions.tsv lists it with its reason, and
/// a listed exception that matches nothing fails, so the file stays true.
/// </summary>
public class ReadingTests
{
    private static readonly Lazy<Cedict> Dictionary = new(() => Cedict.Load(Repo.Paths.ContentDir));
    /// <summary>
    /// Built on first use, so node runs once for all the rule cases and they share the cached word
    /// cuts. If loading throws, Lazy keeps the exception and each case that asks for the value
    /// fails with it.
    /// </summary>
    private static readonly Lazy<ReadingRules> Course = new(() => new ReadingRules(
        ReadingItem.From(Repo.Source), SecondReading.Run(Repo.Paths.ContentDir, Repo.Paths.LessonFile), Dictionary.Value));
    private static readonly Lazy<List<ReadingException>> Exceptions = new(() => ReadingException.Parse(
        File.ReadAllText(Path.Combine(Repo.Paths.ContentDir, ReadingException.FileName)), ReadingRules.Names));

    /// <summary>
    /// A name added to ReadingRules.Names gets its case here without further change, but Find must
    /// know it too or the case throws.
    /// </summary>
    public static TheoryData<string> Rules() => new(ReadingRules.Names);

    [Theory]
    [MemberData(nameof(Rules))]
    public void Every_reading_keeps_the_rule_or_is_a_reviewed_exception(string rule)
    {
        var (open, stale) = Course.Value.Check(rule, Exceptions.Value);
        Assert.True(open.Count == 0 && stale.Count == 0, ReadingRules.Report(rule, open, stale));
    }

    [Fact]
    public void The_second_source_reads_with_spoken_yi_and_bu_numbered_neutral_tones_and_v()
    {
        string dir = Directory.CreateTempSubdirectory("readings-").FullName;
        try
        {
            string file = Path.Combine(dir, "lessons.txt");
            // Results are keyed by line number: the prompt is 1, the lesson heading takes 2, so
            // the char line is 3 and the sentence 7.
            File.WriteAllText(file, "prompt p 一个，一起。 | yi2 ge4 , yi4 qi3\nlesson Meadow\nchar 1 绿 lǜ\nw 第一\nw 不是\nw 你好\ns 妈妈说：“不要哭。”\n");
            var read = SecondReading.Run(Repo.Paths.ContentDir, file);
            Assert.Equal(["yi2", "ge4", "yi4", "qi3"], read[1].Reading);
            Assert.Equal("绿", read[3].Text);
            Assert.Equal(["lv4"], read[3].Reading);
            Assert.Equal(["di4", "yi1"], read[4].Reading);
            Assert.Equal(["bu2", "shi4"], read[5].Reading);
            // No 3-3 sandhi written, as in lessons.txt: the synthesiser applies it.
            Assert.Equal(["ni3", "hao3"], read[6].Reading);
            // Colon, quotes and full stop add no syllable: six characters give six readings.
            Assert.Equal(["ma1", "ma5", "shuo1", "bu2", "yao4", "ku1"], read[7].Reading);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Items written as in lessons.txt ("w 西边 | xi1 bian1", "char 只 zhǐ"), one a line.</summary>
    private static List<ReadingItem> Items(string lines) =>
        lines.Split('\n').Select((line, i) =>
        {
            var kind = line[..line.IndexOf(' ')];
            if (kind == "char")
            {
                var parts = line.Split(' ');
                return new ReadingItem(i + 1, kind, parts[1], [parts[1]], [PinyinText.ToneNumbered(parts[2])!]);
            }
            // The fixed offset 2 skips a one-letter kind and its space, so this branch takes w and
            // s lines only, and a line without a bar throws.
            var (text, pinyin) = (line[2..line.IndexOf('|')].Trim(), line[(line.IndexOf('|') + 1)..]);
            return new ReadingItem(i + 1, kind, text, ReadingItem.HanziOf(text), PinyinText.Syllables(pinyin).ToArray());
        }).ToList();

    /// <summary>
    /// The last argument lists the offending items, comma-separated, in the order the rule finds
    /// them. For 只 the listed zhi3 occurs once and zhi1 twice, so its char line is named; 长 ties at
    /// one each and passes. The yi2 and yi4 of 一 both count as yi1.
    /// </summary>
    [Theory]
    [InlineData(ReadingRules.SameWord, "w 这里 | zhe4 li5\ns 这里有花。 | zhe4 li5 you3 hua1\ns 我在这里。 | wo3 zai4 zhe4 li3", "我在这里。")]
    [InlineData(ReadingRules.SameWord, "w 东边 | dong1 bian5\ns 东边有山。 | dong1 bian5 you3 shan1", "")]
    [InlineData(ReadingRules.SameWord, "w 朋友 | peng2 you5\ns 好朋友 | hao3 peng2 you5\nw 小朋友 | xiao3 peng2 you3\ns 朋友们 | peng2 you5 men5", "小朋友")]
    [InlineData(ReadingRules.Locative, "w 西边 | xi1 bian1\nw 河边 | he2 bian1\ns 里面有人。 | li3 mian4 you3 ren2\nw 那里 | na4 li5", "西边,里面有人。")]
    [InlineData(ReadingRules.ErSuffix, "w 花儿 | hua1 er2\nw 女儿 | nv3 er2\nw 儿子 | er2 zi5\ns 小鸟儿飞了。 | xiao3 niao3 er2 fei1 le5\nw 鸟儿 | niao3 er5", "花儿,小鸟儿飞了。")]
    [InlineData(ReadingRules.YiCounting, "w 第一 | di4 yi4\ns 我上一年级。 | wo3 shang4 yi4 nian2 ji2\ns 五月一号 | wu3 yue4 yi1 hao4\ns 一二三 | yi1 er4 san1\ns 数到一百 | shu3 dao4 yi4 bai3\nw 一起 | yi4 qi3", "第一,我上一年级。")]
    [InlineData(ReadingRules.YiDoubled, "s 请等一等。 | qing3 deng3 yi1 deng3\ns 弯一弯 | wan1 yi5 wan1\ns 看一本书 | kan4 yi4 ben3 shu1\ns 一闪一闪 | yi4 shan3 yi4 shan3", "请等一等。")]
    [InlineData(ReadingRules.CharReading, "char 只 zhǐ\nw 只有 | zhi3 you3\ns 一只鸟 | yi4 zhi1 niao3\ns 两只猫 | liang3 zhi1 mao1\nchar 一 yī\nw 一个 | yi2 ge5\nw 一起 | yi4 qi3\nchar 了 le\nw 了不起 | liao3 bu5 qi3\ns 好了 | hao3 le5\ns 走了 | zou3 le5", "只")]
    [InlineData(ReadingRules.CharReading, "char 长 cháng\nw 长大 | zhang3 da4\nw 长短 | chang2 duan3\nchar 不 bù\nw 不是 | bu2 shi4\nw 对不起 | dui4 bu5 qi3", "")]
    public void A_rule_names_the_items_that_break_it(string rule, string lines, string offending)
    {
        // The second source is left empty because only the pinyin-pro rule reads it; a row for
        // that rule would throw here.
        var rules = new ReadingRules(Items(lines), [], Dictionary.Value);
        var found = rules.Find(rule).Select(f => f.Item.Text).Distinct();
        // Dropping empty entries turns an empty argument into an empty list, meaning that nothing
        // may be found.
        Assert.Equal(offending.Split(',', StringSplitOptions.RemoveEmptyEntries), found);
    }

    [Fact]
    public void A_disagreement_passes_only_when_a_listed_exception_covers_it_and_an_unused_exception_fails()
    {
        // Against the readings below, the first item differs in its second syllable, the second
        // agrees, and the third differs at 得.
        var items = Items("w 故事 | gu4 shi4\ns 我爱听故事。 | wo3 ai4 ting1 gu4 shi5\ns 他跑得快。 | ta1 pao3 de5 kuai4");
        var second = new Dictionary<int, (string, string[])>
        {
            [1] = ("故事", ["gu4", "shi5"]),
            [2] = ("我爱听故事。", ["wo3", "ai4", "ting1", "gu4", "shi5"]),
            [3] = ("他跑得快。", ["ta1", "pao3", "de2", "kuai4"]),
        };
        var rules = new ReadingRules(items, second, Dictionary.Value);
        var exceptions = ReadingException.Parse(string.Join("\n",
            "# rule\ttext\tstored\tother\treason",
            "pinyin-pro\t跑得\tpao3 de5\tpao3 de2\t得 before a complement is the neutral particle de",
            "pinyin-pro\t朋友\tpeng2 you5\tpeng2 you3\t朋友 is said with a neutral second syllable"), ReadingRules.Names);
        // 跑得 starts at syllable 1 of the third item and spans 1 and 2, which takes in the finding
        // at 2, so only 故事 stays open.
        var (open, stale) = rules.Check(ReadingRules.PinyinPro, exceptions);
        Assert.Equal(["故事"], open.Select(f => f.Item.Text));
        Assert.Equal(["朋友"], stale.Select(e => e.Text));
        string report = ReadingRules.Report(ReadingRules.PinyinPro, open, stale);
        Assert.Contains("line 1 w 故事: stored \"gu4 shi4\", pinyin-pro \"gu4 shi5\"", report);
        Assert.Contains("reading-exceptions.tsv:3", report);
        // An exception must match both readings: the same text read otherwise is not covered.
        var wrongSide = ReadingException.Parse("pinyin-pro\t跑得\tpao3 de5\tpao3 de4\t得 before a complement is the neutral particle de", ReadingRules.Names);
        // The listed de4 is not the de2 of the second source, so 得 stays open beside 故事.
        Assert.Equal(2, rules.Check(ReadingRules.PinyinPro, wrongSide).Open.Count);
    }

    /// <summary>
    /// Each row breaks one check only. The first has four fields; the last ends in a tab, so it has
    /// five with an empty reason and gets as far as the length check.
    /// </summary>
    [Theory]
    [InlineData("pinyin-pro\t故事\tgu4 shi4\tgu4 shi5", "expected 5 tab-separated fields")]
    [InlineData("pinyin-pro\t故事\tgu4\tgu4 shi5\tthe dictionary's everyday reading", "2 characters, the readings 1 and 2 syllables")]
    [InlineData("tones\t故事\tgu4 shi4\tgu4 shi5\tthe dictionary's everyday reading", "unknown rule")]
    [InlineData("pinyin-pro\t故事\tgu4 shi4\tgu4 shi4\tthe dictionary's everyday reading", "the same")]
    [InlineData("pinyin-pro\t故事\tgu4 shi4\tgu4 shi5\t", "reason")]
    public void A_malformed_exception_line_is_rejected_with_its_line(string line, string message)
    {
        // The header is skipped but still counted, so the bad line must be reported as 2.
        var e = Assert.Throws<ContentException>(() => ReadingException.Parse("# header\n" + line, ReadingRules.Names));
        Assert.Contains("reading-exceptions.tsv:2", e.Message);
        Assert.Contains(message, e.Message);
    }
}
