/*
 * Checks the course against its rules and checks the rules themselves. The first test runs each
 * rule in CourseRules.All on the real course and expects no offenders. The others build a tiny
 * course from text with Char, Filler and Lessons, or a hand-written list, and compare a rule's
 * findings with the exact messages. Those messages carry lesson and line numbers, so the layout
 * the helpers produce is part of what is expected. A few tests also load the dictionary, frequency
 * or decomposition data from the content directory.
 */
using Literacy.ContentBuilder;

namespace Content.Tests;

public class CourseRuleTests
{
    /// <summary>
    /// One case per rule name, so a rule added to All is tested without a change here and fails
    /// under its own name.
    /// </summary>
    public static TheoryData<string> Rules() => new(CourseRules.All.Select(r => r.Name));

    [Theory]
    [MemberData(nameof(Rules))]
    public void The_course_keeps_the_rule(string rule)
    {
        // Made into a list because the offenders are both counted and printed; the failure shows
        // them in full, not just the first.
        var offenders = CourseRules.Named(rule).Offenders().ToList();
        Assert.True(offenders.Count == 0, $"{rule}: {offenders.Count} offending\n  " + string.Join("\n  ", offenders));
    }

    // ---- a small course to show each rule's fault ----

    /// <summary>One character's lines: three words and three sentences, pinyin left to the default.</summary>
    private static string Char(int id, string ch, string[] words, string[] sentences) =>
        $"char {id} {ch} yī\n" + string.Concat(words.Select(w => $"w {w}\n")) + string.Concat(sentences.Select(s => $"s {s}\n"));

    /// <summary>A course of one study lesson per character, in the order given.</summary>
    private static Course Lessons(params string[] characters) =>
        Course.Parse(string.Concat(characters.Select(c => "lesson Meadow\n" + c)));

    /// <summary>
    /// Each sentence starts with the character itself, so fillers for different characters share
    /// none. With its lesson line a filler takes 8 lines, which puts the char lines at 2, 10, 18,
    /// 26 and 34, the numbers the messages below expect.
    /// </summary>
    private static string Filler(int id, string ch) =>
        Char(id, ch, [ch + "一", ch + "二", ch + "三"], [ch + "一一。", ch + "二二。", ch + "三三。"]);

    /// <summary>
    /// Loaded on first use and then shared, so tests that don't need the dictionary don't pay for
    /// reading it.
    /// </summary>
    private static readonly Lazy<Cedict> Dictionary = new(() => Cedict.Load(Repo.Paths.ContentDir));

    /// <summary>
    /// A full tone that differs from the taught one is named, also when the character is taught as
    /// neutral (吧). The reverse passes: 西 is taught as xi1 and may be xi5 in 东西.
    /// </summary>
    [Theory]
    [InlineData("只", "zhī", "zhi1", "只有 | zhi3 you3", "the word 只有 says 只 as zhi3, it is taught as zhi1")]
    [InlineData("吧", "ba", "ba5", "吧唧 | ba1 ji1", "the word 吧唧 says 吧 as ba1, it is taught as ba5")]
    [InlineData("西", "xī", "xi1", "东西 | dong1 xi5", null)]
    [InlineData("只", "zhī", "zhi1", "船只 | chuan2 zhi1", null)]
    public void A_word_that_says_another_reading_of_its_character_is_named(string ch, string taught, string spoken, string word, string? finding)
    {
        // The other words and the sentences use the taught reading, so only the word under test
        // can offend.
        var course = Course.Parse($"lesson Meadow\nchar 1 {ch} {taught}\nw {word}\nw {ch}一 | {spoken} yi1\nw {ch}二 | {spoken} er4\n"
            + $"s {ch}一一。 | {spoken} yi1 yi1\ns {ch}二二。 | {spoken} er4 er4\ns {ch}三三。 | {spoken} san1 san1\n");
        var found = CourseRules.WordTones(course).ToList();
        if (finding == null) Assert.Empty(found);
        else Assert.Contains(finding, Assert.Single(found));
    }

    [Fact]
    public void Lesson_numbers_count_the_review_lessons()
    {
        var course = Lessons(Filler(1, "一"), Filler(2, "二"), Filler(3, "三"));
        // A review follows every two study lessons, so the third study lesson is lesson 3 + 1 = 4.
        Assert.Equal([1, 2, 4], course.Characters.Select(c => c.Lesson));
        Assert.Equal([1, 2, 3], course.Characters.Select(c => c.StudyLesson));
    }

    [Fact]
    public void A_sentence_twice_in_the_course_names_both_characters_even_with_other_punctuation()
    {
        // The two sentences differ only in their last mark. The finding quotes the first one and
        // gives both places.
        var course = Lessons(
            Char(1, "天", ["天上", "今天", "天天"], ["今天天气真好。", "天黑了。", "天上有云。"]),
            Char(2, "气", ["天气", "空气", "气球"], ["今天天气真好！", "我有气球。", "空气真好。"]));
        var offenders = CourseRules.RepeatedSentences(course).ToList();
        Assert.Equal("\"今天天气真好。\" is a sentence of 天 (lesson 1, lessons.txt:2) and of 气 (lesson 2, lessons.txt:10)", Assert.Single(offenders));
    }

    [Theory]
    [InlineData("我们一起玩。", true)]
    [InlineData("我们一起玩！", true)]
    [InlineData("你好吗？", true)]
    [InlineData("我们一起玩", false)]
    [InlineData("我们一起玩，", false)]
    public void A_sentence_ends_with_a_full_stop_an_exclamation_or_a_question_mark(string sentence, bool ok)
    {
        // The other two sentences end properly, so the count is 0 or 1 by the sentence under test
        // alone.
        var course = Lessons(Char(1, "玩", ["好玩", "玩具", "玩耍"], [sentence, "玩一玩。", "去玩。"]));
        Assert.Equal(ok ? 0 : 1, CourseRules.SentenceEnds(course).Count());
    }

    /// <summary>
    /// A sign is given only where the sentence surely asks; null means leave it alone. So 几岁 counts
    /// but 几只 does not, 什么 followed by 都 does not, and 我问 or 不知道 turns a question into a report
    /// while 请问 does not. 为什么 is named whole, not as 什么.
    /// </summary>
    [Theory]
    // asked
    [InlineData("你好吗。", "ends in 吗")]
    [InlineData("这是什么声音。", "asks with 什么")]
    [InlineData("小猫怎么不见了。", "asks with 怎么")]
    [InlineData("你为什么哭。", "asks with 为什么")]
    [InlineData("谁在敲门。", "asks with 谁")]
    [InlineData("小狗在哪里。", "asks with 哪")]
    [InlineData("你几岁了。", "asks 几岁")]
    [InlineData("一共有多少个。", "asks with 多少")]
    [InlineData("我们一起玩，好不好。", "asks 好不好")]
    [InlineData("请问你叫什么名字。", "asks with 什么")]
    // told, indefinite, or no question at all
    [InlineData("我不知道他在做什么。", null)]
    [InlineData("我问妈妈为什么。", null)]
    [InlineData("我会告诉你怎么做。", null)]
    [InlineData("我什么都不怕。", null)]
    [InlineData("这两本书，哪个都好。", null)]
    [InlineData("我们回家吧。", null)]
    [InlineData("我在看书呢。", null)]
    [InlineData("树上有几只小鸟。", null)]
    [InlineData("没什么。", null)]
    public void A_question_is_told_by_its_sign_conservatively(string sentence, string? sign) =>
        Assert.Equal(sign, Questions.Sign(sentence));

    [Fact]
    public void A_question_without_a_question_mark_is_named_with_its_sign()
    {
        // Only the middle sentence lacks its question mark; the other two show that a marked
        // question is not named.
        var course = Lessons(Char(1, "吗", ["好吗", "是吗", "对吗"], ["你好吗？", "是你吗。", "吗吗吗？"]));
        Assert.Equal("吗 (lesson 1, lessons.txt:2): \"是你吗。\" ends in 吗, so it ends with ？", Assert.Single(CourseRules.UnmarkedQuestions(course)));
    }

    [Fact]
    public void A_character_in_ten_sentences_must_be_taught_and_an_excluded_one_is_named_as_such()
    {
        // 很 and 花 in ten sentences each, 狗 in nine: only the first two offend
        var chars = Enumerable.Range(0, 5).Select(i =>
        {
            string ch = "一二三四五"[i].ToString();
            // Five characters with two sentences each give 很 and 花 their 10. 狗 is in five first
            // sentences and four third ones, 9 in all; 狗狗 counts once, because sentences are
            // counted and not occurrences.
            return Char(i + 1, ch, [ch + "一", ch + "二", ch + "三"], [ch + "很花狗。", ch + "很花。", i < 4 ? ch + "狗狗。" : ch + "猫。"]);
        }).ToArray();
        var offenders = CourseRules.OftenUsedButUntaught(Lessons(chars)).ToList();
        Assert.Equal(2, offenders.Count);
        Assert.Equal("很 is in 10 sentences but never taught", offenders[0]);
        Assert.StartsWith("花 is in 10 sentences but never taught (it is excluded by design", offenders[1]);
    }

    [Fact]
    public void A_sentence_may_use_a_rare_character_only_from_its_own_lesson_on()
    {
        // Both characters have the same sentence, but only the one in lesson 1 offends: in lesson
        // 2 喵 is being taught. 小 and 鱼 are not taught here either and go unnamed, since the rule
        // also looks at how rare a character is.
        var course = Lessons(
            Char(1, "猫", ["小猫", "猫咪", "花猫"], ["小猫喵喵叫。", "猫爱吃鱼。", "我有猫。"]),
            Char(2, "喵", ["喵喵", "喵星", "喵呜"], ["小猫喵喵叫！", "喵，喵。", "喵喵喵！"]));
        var offender = Assert.Single(CourseRules.SentenceCharactersKnown(course, CharFrequency.Load(Repo.Paths.ContentDir)));
        Assert.Contains("\"小猫喵喵叫。\" uses 喵 (taught in lesson 2, rank", offender);
    }

    [Fact]
    public void The_little_words_after_lesson_twelve_are_named_with_both_lesson_numbers()
    {
        var chars = new List<string>();
        for (int i = 0; i < 9; i++) chars.Add(Filler(i + 1, "一二三四五六七八九"[i].ToString()));
        chars.Add(Filler(10, "的"));
        var offenders = CourseRules.LittleWordsLate(Lessons([.. chars]), "的是").ToList();
        // 的 is the tenth study lesson with four reviews before it, so lesson 14. The limit of 12
        // applies to that number; by study lessons alone 的 would still be in time.
        Assert.Equal(["的 is taught in lesson 14 (study lesson 10), after lesson 12", "是 is never taught"], offenders);
        // the eighth study lesson is lesson 11, still in time
        Assert.Empty(CourseRules.LittleWordsLate(Lessons([.. chars]), "八"));
    }

    /// <summary>
    /// 一 is listed twice, under 识字 and 写字, to show that it counts once. Columns are separated by
    /// tabs.
    /// </summary>
    private const string FirstGradeFixture = """
        # a part of the list
        一	上	识字
        二	上	写字
        一	上	写字
        人	上	识字
        口	下	识字
        花	上	识字
        """;

    [Fact]
    public void First_grade_coverage_counts_distinct_characters_leaving_out_the_excluded_and_lists_the_missing()
    {
        var course = Lessons(Filler(1, "一"), Filler(2, "二"), Filler(3, "三"));
        // 一 二 of 一 二 人 口 (花 is excluded): 50%
        var offenders = CourseRules.FirstGradeCoverage(course, FirstGradeFixture).ToList();
        // 三 is taught but not on the list, so it does not add to the share. The missing characters
        // are grouped by volume and table.
        Assert.Equal(["2 of the 4 first-grade characters are taught (50.0%, below 95%); 2 missing:", "missing from 上 识字: 人", "missing from 下 识字: 口"], offenders);
        // A share exactly at the limit passes, and then the missing characters are not listed
        // either.
        Assert.Empty(CourseRules.FirstGradeCoverage(course, FirstGradeFixture, share: 0.5));
    }

    [Fact]
    public void First_grade_coverage_fails_when_the_list_is_missing_or_malformed()
    {
        var course = Lessons(Filler(1, "一"));
        Assert.Contains("firstgrade.tsv is missing", Assert.Single(CourseRules.FirstGradeCoverage(course, null)));
        var offenders = CourseRules.FirstGradeCoverage(course, "一\t上\t识字\n二\t中\t识字\n三四\t上\t识字\n五\t上\n", share: 0).ToList();
        Assert.Equal(["firstgrade.tsv:2: volume \"中\" is neither 上 nor 下", "firstgrade.tsv:3: \"三四\" is not one character", "firstgrade.tsv:4: expected CHAR<TAB>VOLUME<TAB>TABLE: \"五\t上\""], offenders);
    }

    /// <summary>
    /// A numbered entry such as 90001 is a piece without a character of its own, used inside
    /// another entry.
    /// </summary>
    private static readonly Decomposition SmallDecomposition = Decomposition.Parse("""
        妈:a(女,马)
        他:a(亻,也)
        地:a(土,也)
        红:a(纟,工)
        赛:d(宀,90001)
        90001:d(共,贝)
        日:w(口,一)
        """);

    [Fact]
    public void Parts_are_placed_characters_found_through_numbered_pieces_but_not_strokes_drawn_inside()
    {
        // The expected parts are in code-point order, not as written: 他 gives 也 before 亻. For 赛
        // the piece 90001 is replaced by its own parts, 共 and 贝. 日 has none, because its w entry
        // is left out.
        Assert.Equal(["女", "马"], SmallDecomposition.Parts("妈"));
        Assert.Equal(["也", "亻"], SmallDecomposition.Parts("他"));
        Assert.Equal(["共", "宀", "贝"], SmallDecomposition.Parts("赛"));
        Assert.Empty(SmallDecomposition.Parts("日"));
        // the package's own data agrees on the cases that matter
        var real = Decomposition.Load(Repo.Paths.ContentDir);
        Assert.Equal(["女", "马"], real.Parts("妈"));
        // Contains rather than Equal, so the real data may list further parts for these two.
        Assert.Contains("工", real.Parts("江"));
        Assert.Contains("也", real.Parts("他"));
    }

    [Fact]
    public void A_whole_before_its_part_offends_unless_a_reviewed_exception_allows_it()
    {
        // 妈 stands before both of its parts, which gives two findings. 他 also stands before 也, but
        // the exception allows it. 马 is the fifth study lesson, so lesson 7 with two reviews
        // before it.
        var course = Lessons(Filler(1, "妈"), Filler(2, "女"), Filler(3, "他"), Filler(4, "也"), Filler(5, "马"));
        var exceptions = OrderExceptions.Parse("# whole\tpart\treason\n他\t也\tfamily first\n");
        Assert.Equal(["妈 (lesson 1, lessons.txt:2) comes before its part 女 (lesson 2, lessons.txt:10)",
                      "妈 (lesson 1, lessons.txt:2) comes before its part 马 (lesson 7, lessons.txt:34)"],
            CourseRules.PartsAfterWholes(course, SmallDecomposition, exceptions));
        // The exception is still needed, as 他 does come before 也, so it is not stale.
        Assert.Empty(CourseRules.StaleOrderExceptions(course, SmallDecomposition, "他\t也\tfamily first\n"));
    }

    [Fact]
    public void An_exception_that_no_longer_applies_or_is_malformed_fails()
    {
        var course = Lessons(Filler(1, "也"), Filler(2, "他"), Filler(3, "妈"));
        var offenders = CourseRules.StaleOrderExceptions(course, SmallDecomposition,
            "他\t也\tfamily first\n妈\t马\tfamily first\n红\t女\tcolours\n地\t\n").ToList();
        // Malformed lines come first, whatever their place in the file. The others each fail for a
        // different reason: the order is now right, the part is not taught, or it is not a part at
        // all.
        Assert.Equal([
            "order-exceptions.tsv:4: expected CHARACTER<TAB>PART<TAB>REASON: \"地\"",
            "order-exceptions.tsv:1: 他 before 也 no longer needs an exception: 也 (lesson 1) now comes before 他 (lesson 2)",
            "order-exceptions.tsv:2: 妈 before 马 no longer needs an exception: 马 is not taught",
            "order-exceptions.tsv:3: 红 before 女 no longer needs an exception: 女 is not a part of 红",
        ], offenders);
        // Null stands for a file that does not exist, and that is a finding, not a pass.
        Assert.Contains("is missing", Assert.Single(CourseRules.StaleOrderExceptions(course, SmallDecomposition, null)));
    }

    [Fact]
    public void A_word_the_dictionary_lacks_passes_only_as_a_reviewed_child_word_read_as_reviewed()
    {
        // None of the three words is in the dictionary, so each depends on the reviewed list: 一只鸟
        // is there with the same reading and passes, 两只手 has another reading, and 只只 is absent.
        var course = Course.Parse("lesson Meadow\n" +
            "char 1 只 zhī\nw 一只鸟 | yi4 zhi1 niao3\nw 两只手 | liang3 zhi1 shou3\nw 只只 | zhi1 zhi1\ns 一只鸟。 | yi4 zhi1 niao3\ns 两只鸟。 | liang3 zhi1 niao3\ns 三只鸟。 | san1 zhi1 niao3\n");
        var offenders = CourseRules.WordsInDictionary(course, Dictionary.Value, ChildWords.Parse(
            "一只鸟\tyi4 zhi1 niao3\ta measure word with its noun\n两只手\tliang3 zhi3 shou3\ta measure word with its noun\n一件衣服\tyi2 jian4 yi1 fu5\tunused\n天气\ttian1 qi4\n")).ToList();
        // Order matters in this comparison: malformed lines, then the course's words, then
        // reviewed entries that no word uses.
        Assert.Equal([
            "child-words.tsv:4: expected WORD<TAB>PINYIN<TAB>REASON",
            "只 (lesson 1, lessons.txt:2): 两只手 is read \"liang3 zhi1 shou3\" but reviewed as \"liang3 zhi3 shou3\" in child-words.tsv",
            "只 (lesson 1, lessons.txt:2): 只只 is not in CC-CEDICT (a child's word the dictionary lacks goes, reviewed, into child-words.tsv)",
            "child-words.tsv:3: 一件衣服 is no word of the course; remove it",
        ], offenders);
    }

    [Fact]
    public void An_adult_word_is_named_in_words_and_sentences_and_the_list_must_be_words()
    {
        var course = Lessons(Char(1, "件", ["文件", "一件", "零件"], ["一件衣服。", "这个事件。", "我的衣服。件"]));
        var offenders = CourseRules.AdultWordsUsed(course, "# adult\n文件\n事件\n零件\nabc\n").ToList();
        Assert.Equal([
            "adult-words.txt:5: \"abc\" is not a word of two or more characters",
            "件 (lesson 1, lessons.txt:2): word 文件 uses 文件",
            "件 (lesson 1, lessons.txt:2): word 零件 uses 零件",
            "件 (lesson 1, lessons.txt:2): sentence 这个事件。 uses 事件",
        ], offenders);
        Assert.Contains("is missing", Assert.Single(CourseRules.AdultWordsUsed(course, null)));
    }

    [Fact]
    public void Three_sentences_on_one_word_offend_but_not_the_characters_own_form_or_its_only_word()
    {
        // 贝 offends because 宝贝 is in all three sentences though it has other words. 爸爸 is the
        // character doubled, each word of 蝴 contains 蝴蝶, and the sentences of 壳 use different
        // words, so these three pass.
        var course = Lessons(
            Char(1, "贝", ["宝贝", "贝壳", "扇贝"], ["你是妈妈的宝贝。", "小宝贝睡着了。", "这是我的宝贝。"]),
            Char(2, "爸", ["爸爸", "爸妈", "老爸"], ["爸爸抱抱我。", "我爱爸爸。", "爸爸会做饭。"]),
            Char(3, "蝴", ["蝴蝶", "蝴蝶结", "蝴蝶花"], ["蝴蝶飞来了。", "头上有蝴蝶结。", "蝴蝶在花上。"]),
            Char(4, "壳", ["贝壳", "蛋壳", "外壳"], ["我捡到贝壳。", "蛋壳破了。", "乌龟有硬壳。"]));
        var offender = Assert.Single(CourseRules.SentencesOnOneWord(course, Dictionary.Value));
        Assert.StartsWith("贝 (lesson 1, lessons.txt:2): all three sentences use 宝贝:", offender);
    }

    [Fact]
    public void Mended_medians_pass_and_any_other_change_to_the_stroke_data_is_named()
    {
        // The outline is a 100 by 100 square. Of the two source points (-3, 50) lies outside it
        // and (60, 60.4) inside, so the first may be mended and the second only rounded.
        const string square = "M 0 0 L 100 0 L 100 100 L 0 100 Z";
        (string[], double[][][])? data = ([square], [[[-3, 50], [60, 60.4]]]);
        CharacterRow Row(int[][] median) => new(1, 1, "口", "kǒu", [], [], [square], [median], "Meadow");
        // (-3, 50) moves 5 to (2, 50), inside the outline and within the limit of 20; 60.4 becomes
        // 60 by rounding.
        Assert.Empty(CourseRules.StrokeDataChanged([Row([[2, 50], [60, 60]])], _ => data));
        Assert.Equal(["口 (lesson 1) stroke 1 point 2: (60, 60.4) lay inside its outline but was moved to (61, 60)"],
            CourseRules.StrokeDataChanged([Row([[2, 50], [61, 60]])], _ => data));
        // The new point is inside the outline, but 50 - (-3) = 53 is beyond the limit of 20.
        Assert.Equal(["口 (lesson 1) stroke 1 point 1: moved 53.0 from (-3, 50) to (50, 50), more than 20"],
            CourseRules.StrokeDataChanged([Row([[50, 50], [60, 60]])], _ => data));
        // When the outlines themselves differ, that is the single finding for the character.
        Assert.Equal(["口 (lesson 1): the strokes differ from the stroke data"],
            CourseRules.StrokeDataChanged([Row([[2, 50], [60, 60]]) with { Strokes = ["M 0 0 L 1 1 Z"] }], _ => data));
    }
}
