/*
 * Turns the line-based lesson text into prompts, lessons and characters, and rejects text that
 * breaks its rules. Load reads the file and passes it to Parse, which walks the lines once while
 * remembering the open lesson and the open character, so each line attaches to the nearest one
 * above it that can own it. Validate runs after the last line, because only then is it known
 * whether every entry is complete. The first broken rule throws ContentException, so a caller gets
 * a checked source or none.
 */
using System.Text;

namespace Literacy.ContentBuilder;

/// <summary>A text and the tone-numbered pinyin the synthesiser speaks for it (null until drafted).</summary>
public sealed record Spoken(string Text, string? Pinyin, int Line);

/// <summary>
/// The name also becomes the clip's file name, which is why Validate refuses a second prompt with
/// the same one.
/// </summary>
public sealed record Prompt(string Name, Spoken Speech);

public sealed class CharacterEntry
{
    /// <summary>
    /// Positive and unique across the file. Clip names are built from it (id 12 gives c12, w1_12,
    /// s1_12), so changing an id renames that character's clips.
    /// </summary>
    public required int Id { get; init; }
    public required string Character { get; init; }
    /// <summary>Pinyin with tone marks, as shown to the child.</summary>
    public required string Pinyin { get; init; }
    public required int Line { get; init; }
    public List<Spoken> Words { get; } = [];
    public List<Spoken> Sentences { get; } = [];
}

public sealed class StudyLesson
{
    /// <summary>
    /// One word without spaces; it is written into the record of each character in the lesson.
    /// </summary>
    public required string Stage { get; init; }
    public required int Line { get; init; }
    public List<CharacterEntry> Characters { get; } = [];
}

/// <summary>The parsed lesson source: prompts and study lessons in file order.</summary>
public sealed class LessonSource
{
    /// <summary>
    /// Both a ceiling, enforced in Parse, and an exact count, enforced in Validate.
    /// </summary>
    public const int WordsPerCharacter = 3;
    public const int SentencesPerCharacter = 3;

    public List<Prompt> Prompts { get; } = [];
    public List<StudyLesson> Lessons { get; } = [];

    /// <summary>
    /// Evaluated afresh on each enumeration, in lesson order and then character order, which sets
    /// the order of clips and records.
    /// </summary>
    public IEnumerable<CharacterEntry> Characters => Lessons.SelectMany(l => l.Characters);

    public static LessonSource Load(string path) => Parse(File.ReadAllText(path, Encoding.UTF8), path);

    /// <summary>Parses the line format described at the top of the lesson file; throws <see cref="ContentException"/> naming the line.</summary>
    public static LessonSource Parse(string text, string fileName = "lessons.txt")
    {
        var source = new LessonSource();
        StudyLesson? lesson = null;
        CharacterEntry? current = null;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = lines[i].Trim();
            // Skipped lines still advance the counter, so reported numbers match the file. A #
            // further along a line is ordinary text.
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Returns the exception instead of throwing it, so the compiler sees each "throw Fail"
            // as the end of that path.
            ContentException Fail(string why) => new($"{fileName}:{lineNo}: {why}: \"{line}\"");

            // Only a space ends the keyword; with a tab after "w" the whole line becomes an
            // unknown keyword.
            int space = line.IndexOf(' ');
            string keyword = space < 0 ? line : line[..space];
            string rest = space < 0 ? "" : line[(space + 1)..].Trim();
            switch (keyword)
            {
                case "prompt":
                {
                    int nameEnd = rest.IndexOf(' ');
                    if (nameEnd <= 0) throw Fail("a prompt needs a name and a text");
                    source.Prompts.Add(new Prompt(rest[..nameEnd], ParseSpoken(rest[(nameEnd + 1)..], lineNo, Fail)));
                    break;
                }
                case "lesson":
                    if (rest.Length == 0 || rest.Contains(' ')) throw Fail("a lesson needs one stage name");
                    lesson = new StudyLesson { Stage = rest, Line = lineNo };
                    source.Lessons.Add(lesson);
                    // Without this, a w or s line directly under a new lesson would join the last
                    // character of the previous one.
                    current = null;
                    break;
                case "char":
                {
                    if (lesson == null) throw Fail("a character must follow a lesson line");
                    var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length != 3 || !int.TryParse(parts[0], out int id) || id <= 0)
                        throw Fail("expected: char ID CHARACTER PINYIN");
                    // Counts runes, not chars, since an ideograph above U+FFFF takes two chars.
                    if (parts[1].EnumerateRunes().Count() != 1) throw Fail("the character must be a single character");
                    current = new CharacterEntry { Id = id, Character = parts[1], Pinyin = parts[2], Line = lineNo };
                    lesson.Characters.Add(current);
                    break;
                }
                case "w":
                case "s":
                {
                    if (current == null) throw Fail("a word or sentence must follow a char line");
                    var list = keyword == "w" ? current.Words : current.Sentences;
                    int max = keyword == "w" ? WordsPerCharacter : SentencesPerCharacter;
                    // A surplus is caught at the offending line; a shortage can only be found by
                    // Validate.
                    if (list.Count == max) throw Fail($"a character has exactly {max} of these");
                    list.Add(ParseSpoken(rest, lineNo, Fail));
                    break;
                }
                default:
                    throw Fail($"unknown keyword \"{keyword}\"");
            }
        }
        source.Validate(fileName);
        return source;
    }

    private static Spoken ParseSpoken(string rest, int lineNo, Func<string, ContentException> fail)
    {
        int bar = rest.IndexOf('|');
        string text = (bar < 0 ? rest : rest[..bar]).Trim();
        // No bar leaves the pinyin null, which still loads; AudioSynth throws later if it needs
        // that text.
        string? pinyin = bar < 0 ? null : rest[(bar + 1)..].Trim();
        if (text.Length == 0 || text.Contains(' ')) throw fail("the text must be non-empty and have no spaces");
        if (pinyin != null)
        {
            if (pinyin.Length == 0) throw fail("empty pinyin after \"|\"");
            // Punctuation in the text is not counted: "天，好" has 2 characters and so needs 2
            // syllables.
            int hanzi = Hanzi.Count(text), syllables = PinyinText.Syllables(pinyin).Count();
            if (hanzi != syllables) throw fail($"{hanzi} characters but {syllables} pinyin syllables");
        }
        return new Spoken(text, pinyin, lineNo);
    }

    /// <summary>Structural rules the generated files rely on: complete entries, unique ids and characters.</summary>
    private void Validate(string fileName)
    {
        var ids = new Dictionary<int, CharacterEntry>();
        var chars = new Dictionary<string, CharacterEntry>();
        foreach (var lesson in Lessons)
        {
            if (lesson.Characters.Count == 0)
                throw new ContentException($"{fileName}:{lesson.Line}: the lesson has no characters");
        }
        foreach (var c in Characters)
        {
            string where = $"{fileName}:{c.Line}";
            // A failed TryAdd keeps the earlier entry, so the lookup names the first holder of the
            // id.
            if (!ids.TryAdd(c.Id, c)) throw new ContentException($"{where}: id {c.Id} is already used by {ids[c.Id].Character}");
            if (!chars.TryAdd(c.Character, c)) throw new ContentException($"{where}: {c.Character} is already taught (line {chars[c.Character].Line})");
            // AudioSynth.Clips uses this conversion without a null check and relies on this rule.
            if (PinyinText.ToneNumbered(c.Pinyin) == null) throw new ContentException($"{where}: \"{c.Pinyin}\" is not one pinyin syllable with a tone mark");
            if (c.Words.Count != WordsPerCharacter || c.Sentences.Count != SentencesPerCharacter)
                throw new ContentException($"{where}: {c.Character} needs {WordsPerCharacter} words and {SentencesPerCharacter} sentences");
        }
        var names = new HashSet<string>();
        foreach (var p in Prompts)
        {
            if (!names.Add(p.Name)) throw new ContentException($"{fileName}:{p.Speech.Line}: prompt {p.Name} is defined twice");
        }
    }
}

public sealed class ContentException(string message) : Exception(message);

public static class Hanzi
{
    /// <summary>True for a CJK ideograph (the characters that get one pinyin syllable each).</summary>
    public static bool IsHanzi(Rune r) =>
        r.Value is >= 0x4E00 and <= 0x9FFF or >= 0x3400 and <= 0x4DBF or >= 0x20000 and <= 0x2FA1F;

    public static int Count(string text) => text.EnumerateRunes().Count(IsHanzi);
}
