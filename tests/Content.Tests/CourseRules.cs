/*
 * Checks the finished course against a table of named rules, where a rule holds when its sequence
 * of messages comes back empty. Building the table only stores delegates: invoking one fetches the
 * repository's course, reference data and text lists, and hands them to a rule function that
 * reports problems as it is enumerated. Costly reference data sits in lazy fields and is loaded
 * once, while the small reviewed lists are read again at each invocation. Some rules lean on a
 * neighbour: a check that cannot go on with bad input skips it quietly where another rule already
 * names it, so the table is meant to be run as a whole.
 */
using System.Globalization;
using System.Text.Json;
using Literacy.ContentBuilder;

namespace Content.Tests;

/// <summary>One rule of the course: its name and every offending item, each named, on today's content.</summary>
public sealed record CourseRule(string Name, Func<IEnumerable<string>> Offenders);

/// <summary>
/// The rules the course keeps, as one table: each rule looks at the whole course and names every
/// item that breaks it, so one run shows all that is left to fix. The rule functions take what they
/// check as arguments, so their own tests can give them a small course.
/// </summary>
public static class CourseRules
{
    /// <summary>The app leaves these out by design.</summary>
    public static readonly string[] ExcludedByDesign = ["空", "花", "草", "角", "穿", "苗"];

    /// <summary>Characters whose public stroke data is known to be drawn in the wrong order.</summary>
    public static readonly string[] KnownWrongStrokeOrder = ["肠", "盖", "翰", "瀚"];

    /// <summary>A sentence may use these, or any character taught up to its own lesson.</summary>
    public const int CommonCharacters = 1500;

    /// <summary>A character in this many sentences or more must be taught somewhere.</summary>
    public const int OftenUsed = 10;

    /// <summary>
    /// Read character by character, so the order here only sets the order of the messages. The
    /// rule's name in the table spells out these characters and the lesson number as plain text, so
    /// a change here needs the same change there.
    /// </summary>
    public const string LittleWords = "的是不了在有这";

    /// <summary>Level-file lesson ids, review lessons counted: lesson 12 ends the eighth study lesson.</summary>
    public const int LittleWordsBy = 12;

    /// <summary>
    /// A fraction, not a percentage, and the bound is inclusive: 19 taught of 20 is exactly 0.95
    /// and passes. The rule's name states 95% as text and does not follow this value.
    /// </summary>
    public const double FirstGradeShare = 0.95;

    /// <summary>
    /// Loaded on first use and then shared by the rules that need it. Lazy also keeps an exception
    /// from its loader, so if loading fails once, later uses throw the same exception instead of
    /// trying again.
    /// </summary>
    private static readonly Lazy<Cedict> Dictionary = new(() => Cedict.Load(Repo.Paths.ContentDir));
    private static readonly Lazy<CharFrequency> Frequency = new(() => CharFrequency.Load(Repo.Paths.ContentDir));
    private static readonly Lazy<Decomposition> Decompositions = new(() => Decomposition.Load(Repo.Paths.ContentDir));
    /// <summary>
    /// Keyed by the code point in hexadecimal, not by the character itself; StrokeCounts builds the
    /// same form of key before it looks up a character.
    /// </summary>
    private static readonly Lazy<Dictionary<string, int>> DictionaryStrokeCounts = new(LoadStrokeCounts);
    /// <summary>
    /// One run covers the whole character file, and both rules on stroke order read that single
    /// result, so the disagreements and the stale exceptions are judged on the same data.
    /// </summary>
    private static readonly Lazy<Dictionary<string, string[]>> SecondOrder =
        new(() => SecondStrokeOrder.Run(Repo.Paths.ContentDir, Repo.Characters.Select(r => r.Character)));
    /// <summary>
    /// A property, not a lazy field: the file is read and parsed again on each access. A missing
    /// file is parsed as empty text and is not reported here.
    /// </summary>
    private static StrokeOrderExceptions ReviewedStrokes => StrokeOrderExceptions.Parse(ReadIfPresent(StrokeOrderExceptions.FileName) ?? "");

    /// <summary>
    /// Resolves a bare file name against the content folder, so the rules for the optional lists
    /// need to know only the name.
    /// </summary>
    private static string ContentFile(string name) => Path.Combine(Repo.Paths.ContentDir, name);
    /// <summary>
    /// Null means the file does not exist, which is different from an empty file. Callers choose
    /// what that means: some rules report null as an offender, others turn it into empty text with
    /// ??. A file that exists but cannot be read still throws.
    /// </summary>
    private static string? ReadIfPresent(string name) => File.Exists(ContentFile(name)) ? File.ReadAllText(ContentFile(name)) : null;

    /// <summary>
    /// The lambdas put off all loading until a rule is invoked, so a missing data file fails the
    /// rules that need it and not the creation of this table. Names serve as keys for Named and
    /// must stay unique. Where a list is read by two rules, as with the order exceptions, the first
    /// takes a missing file as empty and the second is the one that reports it.
    /// </summary>
    public static readonly CourseRule[] All =
    [
        new("Words have two to four characters, contain their character and are three different words", () => WordShape(Repo.Course)),
        new("Every word is a CC-CEDICT entry or a reviewed child word", () =>
            WordsInDictionary(Repo.Course, Dictionary.Value, ChildWords.Parse(ReadIfPresent(ChildWords.FileName) ?? ""))),
        new("Sentences have four to twelve characters, contain their character, no spaces, and are three different sentences", () => SentenceShape(Repo.Course)),
        new("No sentence appears twice in the course", () => RepeatedSentences(Repo.Course)),
        new("A sentence ends with 。, ！ or ？", () => SentenceEnds(Repo.Course)),
        new("A question ends with ？", () => UnmarkedQuestions(Repo.Course)),
        new("Sentences use only common characters or characters taught by their lesson", () => SentenceCharactersKnown(Repo.Course, Frequency.Value)),
        new("No character is used in ten or more sentences without being taught", () => OftenUsedButUntaught(Repo.Course)),
        new("The little words 的 是 不 了 在 有 这 are taught by lesson 12", () => LittleWordsLate(Repo.Course)),
        new("At least 95% of the first-grade characters are taught", () => FirstGradeCoverage(Repo.Course, ReadIfPresent(FirstGradeList.FileName))),
        new("A character comes after the taught characters it is built from", () =>
            PartsAfterWholes(Repo.Course, Decompositions.Value, OrderExceptions.Parse(ReadIfPresent(OrderExceptions.FileName) ?? ""))),
        new("Every order exception is well-formed and still needed", () =>
            StaleOrderExceptions(Repo.Course, Decompositions.Value, ReadIfPresent(OrderExceptions.FileName))),
        new("No word or sentence uses a word for adults", () => AdultWordsUsed(Repo.Course, ReadIfPresent(AdultWords.FileName))),
        new("The three sentences of a character are not all built on one word", () => SentencesOnOneWord(Repo.Course, Dictionary.Value)),
        new("Each character's pinyin is one of its dictionary readings", () => CharacterReadings(Repo.Course, Dictionary.Value)),
        new("Spoken pinyin has one syllable per character and says the character as taught", () => SpokenPinyin(Repo.Course)),
        new("A word says its character in the tone it is taught, or neutral", () => WordTones(Repo.Course)),
        new("No character excluded by design or with a wrong stroke order is taught", () => ForbiddenCharacters(Repo.Course)),
        new("Every character has a well-formed stroke file in the data folder", () => StrokeFiles(Repo.Course, Repo.DataFolder)),
        new("Every character has as many strokes as the dictionary counts", () => StrokeCounts(Repo.Characters, DictionaryStrokeCounts.Value)),
        new("Every median point of the character file lies inside its stroke outline", () => MediansOutside(Repo.Characters)),
        new("Every character's strokes come in the order of a second stroke-order source", () =>
            StrokeOrderRules.OrderDisagreements(Repo.Characters, SecondOrder.Value, ReviewedStrokes)),
        new("Every stroke-order exception is well-formed and still needed", () =>
            StrokeOrderRules.StaleExceptions(Repo.Characters, SecondOrder.Value, ReviewedStrokes)),
        new("The character file keeps the stroke data, moving only median points that lay outside their outline", () =>
            StrokeDataChanged(Repo.Characters, c => StrokeFile(Repo.Paths.StrokeFile(c)))),
    ];

    /// <summary>
    /// The name must match exactly. Single throws when no rule has the name, and also when two
    /// share it, so a renamed rule breaks its callers at once instead of being skipped.
    /// </summary>
    public static CourseRule Named(string name) => All.Single(r => r.Name == name);

    // ---- words and sentences -------------------------------------------------------------

    public static IEnumerable<string> WordShape(Course course)
    {
        foreach (var c in course.Characters)
        {
            // The checks on a word are independent, so one bad word can give several messages.
            foreach (var w in c.Words.Select(w => w.Text))
            {
                if (!w.Contains(c.Character, StringComparison.Ordinal)) yield return $"{c.Where}: word {w} does not contain {c.Character}";
                // Counts runes, not UTF-16 units, so a rare character stored as a surrogate pair
                // still counts as one.
                int n = w.EnumerateRunes().Count();
                if (n is < 2 or > 4) yield return $"{c.Where}: word {w} has {n} characters";
                // The rune count includes punctuation, letters and digits. If the count of Chinese
                // characters differs from it, something else is mixed into the word.
                if (Hanzi.Count(w) != n) yield return $"{c.Where}: word {w} holds more than characters";
            }
            // Compares the number of distinct texts with the number of words, so a character gets
            // one message here however many of its words repeat.
            if (c.Words.Select(w => w.Text).Distinct().Count() != c.Words.Count) yield return $"{c.Where}: a word is given twice";
        }
    }

    public static IEnumerable<string> WordsInDictionary(Course course, Cedict dict, ChildWords child)
    {
        // Lines of the child-word list that could not be understood are reported first, since a
        // dropped line would otherwise show up only as a puzzling "not in CC-CEDICT" further on.
        foreach (var p in child.Problems) yield return p;
        // Collects the reviewed words met in the course, so the last loop can name the list
        // entries that no word uses.
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in course.Characters)
        {
            foreach (var w in c.Words)
            {
                if (child.Words.TryGetValue(w.Text, out var listed))
                {
                    // Marked as used before the other checks, so an entry that is wrong in another
                    // way is not also reported as unused.
                    used.Add(w.Text);
                    // The reviewed list is only for words the dictionary lacks, so a word found in
                    // both is reported against the list and its line. The pinyin is compared only
                    // when the entry has a right to be there.
                    if (dict.Readings(w.Text).Count > 0) yield return $"{ChildWords.FileName}:{listed.Line}: {w.Text} is a CC-CEDICT entry; remove it from the list";
                    else if (listed.Pinyin != w.Pinyin) yield return $"{c.Where}: {w.Text} is read \"{w.Pinyin}\" but reviewed as \"{listed.Pinyin}\" in {ChildWords.FileName}";
                }
                else if (dict.Readings(w.Text).Count == 0) yield return $"{c.Where}: {w.Text} is not in CC-CEDICT (a child's word the dictionary lacks goes, reviewed, into {ChildWords.FileName})";
            }
        }
        // Must come after the whole course has been walked; until then a word of a later character
        // would look unused.
        foreach (var (word, (_, line)) in child.Words)
            if (!used.Contains(word)) yield return $"{ChildWords.FileName}:{line}: {word} is no word of the course; remove it";
    }

    public static IEnumerable<string> SentenceShape(Course course)
    {
        foreach (var c in course.Characters)
        {
            foreach (var s in c.Sentences.Select(s => s.Text))
            {
                if (!s.Contains(c.Character, StringComparison.Ordinal)) yield return $"{c.Where}: \"{s}\" does not contain {c.Character}";
                // Punctuation counts too: three characters and a closing 。 make 4 and pass, while
                // twelve characters and a closing 。 make 13 and are reported.
                int n = s.EnumerateRunes().Count();
                if (n is < 4 or > 12) yield return $"{c.Where}: \"{s}\" has {n} characters, not 4 to 12";
                if (s.Any(char.IsWhiteSpace)) yield return $"{c.Where}: \"{s}\" has a space";
            }
            // Compares the texts without punctuation, so the same words ending once in 。 and once
            // in ！ count as a repeat. Repeats within one character are caught here because
            // RepeatedSentences looks only at sentences shared by different characters.
            if (c.Sentences.Select(s => Course.Bare(s.Text)).Distinct().Count() != c.Sentences.Count) yield return $"{c.Where}: a sentence is given twice";
        }
    }

    /// <summary>Sentences that differ only in punctuation are the same sentence.</summary>
    public static IEnumerable<string> RepeatedSentences(Course course) =>
        course.Sentences.GroupBy(s => Course.Bare(s.Text))
            .Where(g => g.Select(s => s.Owner).Distinct().Count() > 1)
            .Select(g => $"\"{g.First().Text}\" is a sentence of " + string.Join(" and of ", g.Select(s => s.Owner.Where).Distinct()));

    /// <summary>
    /// Looks at the very last character and accepts only the full-width marks, so a sentence ending
    /// in an ASCII ! or ?, or in a quotation mark after its 。, is reported.
    /// </summary>
    public static IEnumerable<string> SentenceEnds(Course course) =>
        from s in course.Sentences
        where !(s.Text.EndsWith('。') || s.Text.EndsWith('！') || s.Text.EndsWith('？'))
        select $"{s.Owner.Where}: \"{s.Text}\" ends with neither 。 nor ！ nor ？";

    /// <summary>
    /// A null sign means that nothing in the text marks it as a question. Otherwise the sign is
    /// placed straight after the quoted sentence in the message, so its wording has to read on from
    /// there.
    /// </summary>
    public static IEnumerable<string> UnmarkedQuestions(Course course) =>
        from s in course.Sentences
        let sign = Questions.Sign(s.Text)
        where sign != null && !s.Text.EndsWith('？')
        select $"{s.Owner.Where}: \"{s.Text}\" {sign}, so it ends with ？";

    /// <summary>
    /// A character passes on either ground: taught no later than the sentence's own lesson, or
    /// among the most frequent. For a sentence in lesson 20, a character taught in lesson 25 passes
    /// at rank 1400 but is reported at rank 1800. The limit is a parameter so that a small test can
    /// lower it.
    /// </summary>
    public static IEnumerable<string> SentenceCharactersKnown(Course course, CharFrequency frequency, int common = CommonCharacters)
    {
        foreach (var (owner, text) in course.Sentences)
        {
            // LessonOf gives null for an untaught character, and a comparison with null is false,
            // so the negated <= catches both "taught later" and "never taught". Turning it into a
            // plain > would let untaught characters through.
            var rare = Course.HanziOf(text).Distinct()
                .Where(ch => !(course.LessonOf(ch) <= owner.Lesson) && !frequency.IsAmongMostFrequent(ch, common))
                .Select(ch => $"{ch} ({Taught(course, ch)}, rank {frequency.Rank(ch)?.ToString(CultureInfo.InvariantCulture) ?? "none"})")
                .ToList();
            if (rare.Count > 0)
                yield return $"{owner.Where}: \"{text}\" uses {string.Join(", ", rare)}, neither among the {common} most frequent nor taught yet";
        }
    }

    private static string Taught(Course course, string ch) => course.LessonOf(ch) is int l ? $"taught in lesson {l}" : "never taught";

    /// <summary>
    /// Distinct within each sentence makes the group size a number of sentences, not of
    /// occurrences: a character used twice in one sentence counts once. With the default limit, 10
    /// sentences are reported and 9 are not. The most used come first, and ties are put in ordinal
    /// order so that the output stays stable between runs.
    /// </summary>
    public static IEnumerable<string> OftenUsedButUntaught(Course course, int limit = OftenUsed) =>
        course.Sentences.SelectMany(s => Course.HanziOf(s.Text).Distinct())
            .GroupBy(ch => ch)
            .Where(g => g.Count() >= limit && !course.Teaches(g.Key))
            .OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => $"{g.Key} is in {g.Count()} sentences but never taught" +
                (ExcludedByDesign.Contains(g.Key) ? " (it is excluded by design: use it in fewer than " + limit + ")" : ""));

    /// <summary>
    /// The negated &lt;= also catches characters without a lesson, as null compares false; the
    /// lookup then chooses between the "late" and the "never" message. A character taught exactly
    /// in the last allowed lesson passes.
    /// </summary>
    public static IEnumerable<string> LittleWordsLate(Course course, string words = LittleWords, int byLesson = LittleWordsBy) =>
        Course.HanziOf(words)
            .Where(w => !(course.LessonOf(w) <= byLesson))
            .Select(w => course.ByCharacter.TryGetValue(w, out var c)
                ? $"{w} is taught in lesson {c.Lesson} (study lesson {c.StudyLesson}), after lesson {byLesson}"
                : $"{w} is never taught");

    public static IEnumerable<string> FirstGradeCoverage(Course course, string? listText, double share = FirstGradeShare)
    {
        // A missing list is itself an offender. Without the list there is nothing to measure, and
        // the rule would otherwise seem to hold.
        if (listText == null)
        {
            yield return $"content/{FirstGradeList.FileName} is missing: the first-grade characters (CHAR<TAB>上|下<TAB>识字|写字) are what this rule measures";
            yield break;
        }
        var list = FirstGradeList.Parse(listText);
        foreach (var p in list.Problems) yield return p;
        // Characters left out by design are taken away before counting, so they weigh neither for
        // nor against the share.
        var wanted = list.Characters.Where(c => !ExcludedByDesign.Contains(c)).ToList();
        // Keeps the division below from working on zero characters, which would give NaN and a
        // meaningless percentage in the message.
        if (wanted.Count == 0)
        {
            yield return $"content/{FirstGradeList.FileName} lists no characters";
            yield break;
        }
        var missing = wanted.Where(c => !course.Teaches(c)).ToList();
        // The cast comes before the division, as whole-number division would give 0 for anything
        // short of full coverage. With 300 wanted characters, 285 taught gives 0.95 and passes,
        // while 284 is reported as 94.7%.
        double covered = (double)(wanted.Count - missing.Count) / wanted.Count;
        if (covered >= share) yield break;
        yield return string.Create(CultureInfo.InvariantCulture,
            $"{wanted.Count - missing.Count} of the {wanted.Count} first-grade characters are taught ({covered * 100:0.0}%, below {share * 100:0.#}%); {missing.Count} missing:");
        // Reached only when the share is missed. A character listed more than once is shown under
        // its first entry only, and the missing ones are then gathered by volume and table to make
        // one line each.
        foreach (var group in list.Entries.Where(e => missing.Contains(e.Character)).GroupBy(e => e.Character).Select(g => g.First()).GroupBy(e => e.Volume + " " + e.Table))
            yield return $"missing from {group.Key}: {string.Join(" ", group.Select(e => e.Character))}";
    }

    // ---- order -----------------------------------------------------------------------------

    /// <summary>A whole taught before one of its taught parts, in lesson order; each pair once.</summary>
    public static IEnumerable<(TaughtCharacter Whole, TaughtCharacter Part)> PartsLater(Course course, Decomposition decomposition) =>
        from whole in course.Characters
        from part in decomposition.Parts(whole.Character)
        where course.ByCharacter.TryGetValue(part, out var p) && p.Lesson > whole.Lesson
        select (whole, course.ByCharacter[part]);

    /// <summary>
    /// Starts from the same pairs that StaleOrderExceptions uses, so an exception that silences a
    /// pair here counts as needed there. Parts that are not taught, or are taught in the same
    /// lesson as the whole, never reach this filter.
    /// </summary>
    public static IEnumerable<string> PartsAfterWholes(Course course, Decomposition decomposition, OrderExceptions exceptions) =>
        PartsLater(course, decomposition)
            .Where(v => !exceptions.Allows(v.Whole.Character, v.Part.Character))
            .Select(v => $"{v.Whole.Where} comes before its part {v.Part.Where}");

    public static IEnumerable<string> StaleOrderExceptions(Course course, Decomposition decomposition, string? exceptionsText)
    {
        // Reports the missing file on behalf of PartsAfterWholes too, whose table entry reads a
        // missing file as empty text.
        if (exceptionsText == null)
        {
            yield return $"content/{OrderExceptions.FileName} is missing: it lists the reviewed cases where a character rightly comes before its part";
            yield break;
        }
        var exceptions = OrderExceptions.Parse(exceptionsText);
        foreach (var p in exceptions.Problems) yield return p;
        // The pairs are taken without applying the exceptions; otherwise each entry would hide the
        // very pair that proves it is needed.
        var needed = PartsLater(course, decomposition).Select(v => (v.Whole.Character, v.Part.Character)).ToHashSet();
        foreach (var e in exceptions.Entries)
        {
            if (needed.Contains((e.Whole, e.Part))) continue;
            // The reasons are tried in this order because the later ones assume the earlier: a
            // lesson can be compared only when the part belongs to the whole and both are taught.
            // What remains is a part whose lesson is not later than the whole's, for example part
            // in lesson 8 and whole in lesson 10. If neither is taught, the whole is named.
            string why = !decomposition.Parts(e.Whole).Contains(e.Part) ? $"{e.Part} is not a part of {e.Whole}"
                : !course.Teaches(e.Whole) || !course.Teaches(e.Part) ? $"{(course.Teaches(e.Whole) ? e.Part : e.Whole)} is not taught"
                : $"{e.Part} (lesson {course.LessonOf(e.Part)}) now comes before {e.Whole} (lesson {course.LessonOf(e.Whole)})";
            yield return $"{OrderExceptions.FileName}:{e.Line}: {e.Whole} before {e.Part} no longer needs an exception: {why}";
        }
    }

    // ---- words a child uses ---------------------------------------------------------------------

    public static IEnumerable<string> AdultWordsUsed(Course course, string? listText)
    {
        // Reported as an offender, because with no list to search for, every text would pass.
        if (listText == null)
        {
            yield return $"content/{AdultWords.FileName} is missing: it lists the words a child of four to seven would not use";
            yield break;
        }
        var list = AdultWords.Parse(listText);
        foreach (var p in list.Problems) yield return p;
        foreach (var c in course.Characters)
        {
            foreach (var text in c.Words.Select(w => w.Text).Concat(c.Sentences.Select(s => s.Text)))
            {
                // A plain substring search without word boundaries: a listed word is also found
                // inside a longer word, or where the end of one word and the start of the next
                // happen to spell it.
                var used = list.Words.Where(w => text.Contains(w.Word, StringComparison.Ordinal)).Select(w => w.Word).ToList();
                if (used.Count > 0) yield return $"{c.Where}: {(c.Words.Any(w => w.Text == text) ? "word" : "sentence")} {text} uses {string.Join(", ", used)}";
            }
        }
    }

    /// <summary>
    /// Three sentences that all lean on the same word of the character are about one thing (all three
    /// of 贝 on 宝贝). The character's own everyday form (爸爸, 椅子, 鸟儿, 老虎, 阿姨) is not such a
    /// word, nor one that every one of its listed words holds too (蝴 lives only in 蝴蝶).
    /// </summary>
    public static IEnumerable<string> SentencesOnOneWord(Course course, Cedict dict)
    {
        foreach (var c in course.Characters)
        {
            // Takes the dictionary words around the character in each sentence and keeps those
            // common to all of them: sets {A, B}, {B} and {B, C} leave B. Aggregate has no seed,
            // so a character must have at least one sentence or this throws. The filter then drops
            // the everyday forms and words that the character's whole word list contains.
            var shared = c.Sentences.Select(s => WordsHolding(s.Text, c.Character, dict))
                .Aggregate((a, b) => a.Intersect(b, StringComparer.Ordinal).ToHashSet(StringComparer.Ordinal))
                .Where(w => !IsOwnForm(w, c.Character) && !c.Words.All(x => x.Text.Contains(w, StringComparison.Ordinal)))
                .Order(StringComparer.Ordinal).ToList();
            if (shared.Count > 0)
                yield return $"{c.Where}: all three sentences use {string.Join(", ", shared)}: " + string.Join(" ", c.Sentences.Select(s => s.Text));
        }
    }

    /// <summary>The dictionary words of two or more characters in the text that hold the character.</summary>
    public static HashSet<string> WordsHolding(string text, string character, Cedict dict)
    {
        var words = new HashSet<string>(StringComparer.Ordinal);
        // Split into runes so that positions and lengths below count characters and a surrogate
        // pair is never cut in half.
        var runes = text.EnumerateRunes().Select(r => r.ToString()).ToArray();
        for (int i = 0; i < runes.Length; i++)
        {
            // Tries each stretch from two characters up to the longest headword, without deciding
            // where words really begin and end. 蝴蝶飞 gives 蝴蝶, 蝴蝶飞 and 蝶飞 as candidates;
            // overlapping and nested hits are all kept.
            for (int len = 2; len <= dict.MaxHeadwordLength && i + len <= runes.Length; len++)
            {
                string w = string.Concat(runes.Skip(i).Take(len));
                // The cheap test for the character comes first, so the dictionary is asked only
                // about stretches that could matter.
                if (w.Contains(character, StringComparison.Ordinal) && dict.Readings(w).Count > 0) words.Add(w);
            }
        }
        return words;
    }

    /// <summary>
    /// The whole word must equal one of these forms. A longer word that merely contains one, such
    /// as 椅子腿 for 椅, is not excused.
    /// </summary>
    private static bool IsOwnForm(string word, string c) =>
        word == c + c || word == c + "子" || word == c + "儿" || word == "老" + c || word == "阿" + c;

    // ---- readings ------------------------------------------------------------------------------

    public static IEnumerable<string> CharacterReadings(Course course, Cedict dict)
    {
        foreach (var c in course.Characters)
        {
            // Turns the tone mark into a trailing digit, bà into ba4, because the dictionary
            // readings are compared in that form. Null means the pinyin is not a single syllable,
            // which is reported with the same message.
            string? numbered = PinyinText.ToneNumbered(c.Pinyin);
            var readings = dict.Readings(c.Character);
            if (numbered == null || !readings.Contains(numbered))
                yield return $"{c.Where}: {c.Pinyin} ({numbered ?? "not one syllable"}) is not among its readings {string.Join(", ", readings)}";
        }
    }

    public static IEnumerable<string> SpokenPinyin(Course course)
    {
        foreach (var c in course.Characters)
        {
            // The letters without the tone digit, as this rule lets tones vary. A character taught
            // as hao3 and spoken as hao4 passes here; for words, WordTones checks the tone.
            string expected = PinyinText.Base(PinyinText.ToneNumbered(c.Pinyin) ?? "");
            foreach (var spoken in c.Words.Concat(c.Sentences))
            {
                if (spoken.Pinyin == null)
                {
                    yield return $"{c.Where}: \"{spoken.Text}\" has no pinyin";
                    continue;
                }
                var hanzi = Course.HanziOf(spoken.Text).ToList();
                var syllables = PinyinText.Syllables(spoken.Pinyin).ToList();
                // Characters and syllables are paired by position below, so unequal counts would
                // pair them wrongly or run past the end. Punctuation is left out of the character
                // count.
                if (hanzi.Count != syllables.Count)
                {
                    yield return $"{c.Where}: \"{spoken.Text}\" has {hanzi.Count} characters but {syllables.Count} syllables";
                    continue;
                }
                // The expected form is lowercase letters followed by one tone digit from 1 to 5.
                // An odd syllable is reported, but the comparison below still runs, since the
                // counts already match.
                var odd = syllables.Where(s => !System.Text.RegularExpressions.Regex.IsMatch(s, "^[a-z]+[1-5]$")).ToList();
                if (odd.Count > 0) yield return $"{c.Where}: \"{spoken.Text}\" has syllables {string.Join(" ", odd)}";
                // Tones may change in speech (一, 不, neutral tones); the letters may not.
                for (int k = 0; k < hanzi.Count; k++)
                {
                    // Each occurrence is checked, so a sentence that holds the character twice can
                    // give two messages.
                    if (hanzi[k] == c.Character && PinyinText.Base(syllables[k]) != expected)
                        yield return $"{c.Where}: \"{spoken.Text}\" reads {c.Character} as {syllables[k]}, not {expected}";
                }
            }
        }
    }

    /// <summary>
    /// A word is where a child hears the character it is learning: a word that says another reading of a
    /// polyphone (只有 for 只 zhī, 扫把 for 扫 sǎo) or a full tone of a particle taught neutral (吧唧 for 吧)
    /// teaches the other reading. A neutral tone in the word is how the character sounds in it (东西), and
    /// 一 and 不 change tone in speech.
    /// </summary>
    public static IEnumerable<string> WordTones(Course course)
    {
        foreach (var c in course.Characters)
        {
            // A character whose own pinyin is not one syllable has no tone to compare with; it is
            // skipped here because CharacterReadings names it. Likewise, words without pinyin are
            // left to SpokenPinyin.
            if (c.Character is "一" or "不" || PinyinText.ToneNumbered(c.Pinyin) is not { } taught) continue;
            foreach (var w in c.Words.Where(w => w.Pinyin != null))
            {
                var hanzi = Course.HanziOf(w.Text).ToList();
                var syllables = PinyinText.Syllables(w.Pinyin!).ToList();
                if (hanzi.Count != syllables.Count) continue; // the spoken-pinyin rule names it
                // Compares the full syllable, tone digit included. 只 is taught as zhi1, so zhi3 in
                // 只有 is reported; xi5 in 东西 differs from xi1 but ends in 5 and passes.
                for (int k = 0; k < hanzi.Count; k++)
                    if (hanzi[k] == c.Character && syllables[k] != taught && !syllables[k].EndsWith('5'))
                        yield return $"{c.Where}: the word {w.Text} says {c.Character} as {syllables[k]}, it is taught as {taught}";
            }
        }
    }

    // ---- strokes -------------------------------------------------------------------------------

    public static IEnumerable<string> ForbiddenCharacters(Course course) =>
        ExcludedByDesign.Where(course.Teaches).Select(c => $"{course.ByCharacter[c].Where} is excluded by design")
            .Concat(KnownWrongStrokeOrder.Where(course.Teaches).Select(c => $"{course.ByCharacter[c].Where}: its public stroke order is wrong"));

    /// <summary>A stroke file's strokes and medians as stored (medians unrounded), or null when it cannot be read.</summary>
    public static (string[] Strokes, double[][][] Medians)? StrokeFile(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            // The arrays are filled completely before the document is disposed, because its
            // elements cannot be read afterwards. Only the JSON structure is checked here: numbers
            // of strokes, medians and coordinates are left to the callers. Malformed JSON, a
            // missing property or a value of the wrong kind becomes null, while a failure to read
            // the file itself still throws.
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var strokes = doc.RootElement.GetProperty("strokes").EnumerateArray().Select(s => s.GetString()!).ToArray();
            var medians = doc.RootElement.GetProperty("medians").EnumerateArray()
                .Select(m => m.EnumerateArray().Select(p => p.EnumerateArray().Select(v => v.GetDouble()).ToArray()).ToArray()).ToArray();
            return (strokes, medians);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }

    public static IEnumerable<string> StrokeFiles(Course course, string dataFolder)
    {
        foreach (var c in course.Characters)
        {
            string file = Path.Combine(dataFolder, c.Character + ".json");
            // Missing and malformed files both come back as null and give the same message. The
            // later checks need the arrays, so the loop moves on to the next character.
            if (StrokeFile(file) is not { } read)
            {
                yield return $"{c.Where}: no readable stroke file {c.Character}.json in the data folder";
                continue;
            }
            var (strokes, medians) = read;
            if (strokes.Length == 0) yield return $"{c.Where}: its stroke file has no strokes";
            if (strokes.Length != medians.Length) yield return $"{c.Where}: {strokes.Length} strokes but {medians.Length} medians";
            // Runs over the medians alone, so a file with unequal numbers of strokes and medians,
            // reported just above, can still be examined. Stroke numbers in messages start at 1.
            for (int s = 0; s < medians.Length; s++)
            {
                if (medians[s].Length < 2) yield return $"{c.Where} stroke {s + 1}: a median needs at least two points";
                if (medians[s].Any(p => p.Length != 2)) yield return $"{c.Where} stroke {s + 1}: a median point without two coordinates";
            }
        }
    }

    private static Dictionary<string, int> LoadStrokeCounts()
    {
        // { "4E00": 1, ... } from the chinese-stroke package
        string path = Path.Combine(Repo.Paths.ContentDir, "node_modules", "chinese-stroke", "lib", "stroke_data.json");
        // Unlike StrokeFile, this does not catch anything: without the counts the rule cannot
        // judge a single character, so a missing or malformed file throws. The counts are copied
        // out before the document is disposed.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    public static IEnumerable<string> StrokeCounts(IEnumerable<CharacterRow> records, IReadOnlyDictionary<string, int> counts)
    {
        foreach (var r in records)
        {
            // Builds the dictionary's key: 一 is code point 4E00 and gives "4E00". The conversion
            // joins a surrogate pair into one code point, and X4 gives uppercase digits, at least
            // four, with a fifth where the code point needs it.
            string code = char.ConvertToUtf32(r.Character, 0).ToString("X4", CultureInfo.InvariantCulture);
            if (!counts.TryGetValue(code, out int expected)) yield return $"{r.Character} (lesson {r.LevelId}): the stroke-count dictionary has no entry";
            else if (expected != r.Strokes.Length) yield return $"{r.Character} (lesson {r.LevelId}): {r.Strokes.Length} strokes, the dictionary counts {expected}";
        }
    }

    public static IEnumerable<string> MediansOutside(IEnumerable<CharacterRow> records)
    {
        foreach (var r in records)
        {
            // Stops at the shorter of the two arrays, so a record with unequal counts does not
            // throw here. StrokeDataChanged reports medians whose shape differs from the stroke
            // data.
            for (int s = 0; s < r.Strokes.Length && s < r.Medians.Length; s++)
            {
                // Parsed once per stroke and reused for all its median points.
                var outline = SvgOutline.Parse(r.Strokes[s]);
                // The app raises medians by 124 into its frame and the outline with them, so the
                // stored point against the stored outline is the same question.
                foreach (var p in r.Medians[s].Where(p => !outline.Contains(p[0], p[1])))
                    yield return $"{r.Character} (lesson {r.LevelId}) stroke {s + 1}: median point ({p[0]}, {p[1]}) is {outline.DistanceToEdge(p[0], p[1]):0.0} outside its outline";
            }
        }
    }

    /// <summary>
    /// The character file's strokes are the data's; each median point is the data's point rounded, or,
    /// where that lay outside its outline, a point inside it and near: no more than the builder's limit
    /// plus its margin away.
    /// </summary>
    public static IEnumerable<string> StrokeDataChanged(IEnumerable<CharacterRow> records, Func<string, (string[] Strokes, double[][][] Medians)?> data)
    {
        // The longest move accepted: the builder's limit plus twice its margin. The distance is
        // measured from the unrounded data point to the stored whole-number point, so the
        // rounding, up to about 0.7 diagonally, uses up part of this allowance.
        double reach = StrokeMending.MaxOutside + 2 * StrokeMending.Margin;
        foreach (var r in records)
        {
            string who = $"{r.Character} (lesson {r.LevelId})";
            if (data(r.Character) is not { } read)
            {
                yield return $"{who}: no stroke data to compare with";
                continue;
            }
            var (strokes, medians) = read;
            if (!strokes.SequenceEqual(r.Strokes)) yield return $"{who}: the strokes differ from the stroke data";
            // Zip stops at the shorter sequence, so the lengths must be compared first. Once the
            // shapes agree, the loops below can index both sets of medians with the same s and k.
            if (medians.Length != r.Medians.Length || medians.Zip(r.Medians).Any(m => m.First.Length != m.Second.Length))
            {
                yield return $"{who}: the medians have another shape than the stroke data's";
                continue;
            }
            for (int s = 0; s < medians.Length; s++)
            {
                // Uses the outline from the stroke data, not from the record, so a changed stroke
                // in the record cannot excuse a moved point.
                var outline = SvgOutline.Parse(strokes[s]);
                for (int k = 0; k < medians[s].Length; k++)
                {
                    double x = medians[s][k][0], y = medians[s][k][1];
                    int[] got = r.Medians[s][k];
                    // Halves are rounded away from zero, 12.5 to 13 and -12.5 to -13, where
                    // Math.Round by default would give 12 and -12. A point equal to this rounding
                    // counts as unmoved and needs no further check.
                    bool same = got[0] == (int)Math.Round(x, MidpointRounding.AwayFromZero) && got[1] == (int)Math.Round(y, MidpointRounding.AwayFromZero);
                    if (same) continue;
                    double moved = Math.Sqrt((got[0] - x) * (got[0] - x) + (got[1] - y) * (got[1] - y));
                    // A move is unjustified only if the data point lay inside both before and
                    // after rounding; rounding alone can push a point near the edge outside, and
                    // then it may be moved. Points with a reason to move are checked for distance
                    // only. Whether the new position lies inside its outline is for MediansOutside
                    // to say.
                    if (outline.Contains(x, y) && outline.Contains(Math.Round(x), Math.Round(y)))
                        yield return $"{who} stroke {s + 1} point {k + 1}: ({x}, {y}) lay inside its outline but was moved to ({got[0]}, {got[1]})";
                    else if (moved > reach)
                        yield return $"{who} stroke {s + 1} point {k + 1}: moved {moved:0.0} from ({x}, {y}) to ({got[0]}, {got[1]}), more than {reach}";
                }
            }
        }
    }
}
