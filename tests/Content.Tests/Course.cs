using System.Text;
using Literacy.ContentBuilder;

namespace Content.Tests;

/// <summary>A taught character as the course rules see it. Lesson is its id in the level file, review lessons counted.</summary>
public sealed record TaughtCharacter(string Character, int Id, int Lesson, int StudyLesson, int Line, string Pinyin,
    IReadOnlyList<Spoken> Words, IReadOnlyList<Spoken> Sentences)
{
    /// <summary>How an offender is named: the character, its lesson and its line in the lesson file.</summary>
    public string Where => $"{Character} (lesson {Lesson}, lessons.txt:{Line})";
}

/// <summary>The course in lesson order, read from the lesson source (the committed files are checked to match it).</summary>
public sealed class Course
{
    public IReadOnlyList<TaughtCharacter> Characters { get; }
    public IReadOnlyDictionary<string, TaughtCharacter> ByCharacter { get; }

    private Course(List<TaughtCharacter> characters)
    {
        Characters = characters;
        ByCharacter = characters.ToDictionary(c => c.Character);
    }

    public static Course From(LessonSource source)
    {
        var list = new List<TaughtCharacter>();
        int study = 0;
        foreach (var level in ContentFiles.Levels(source).Where(l => l.Study != null))
        {
            study++;
            foreach (var c in level.Study!.Characters)
                list.Add(new TaughtCharacter(c.Character, c.Id, level.Id, study, c.Line, c.Pinyin, c.Words, c.Sentences));
        }
        return new Course(list);
    }

    /// <summary>A course from lesson-file text, for the rules' own tests.</summary>
    public static Course Parse(string lessonText) => From(LessonSource.Parse(lessonText, "lessons.txt"));

    public IEnumerable<(TaughtCharacter Owner, string Text)> Sentences =>
        Characters.SelectMany(c => c.Sentences.Select(s => (c, s.Text)));

    public bool Teaches(string character) => ByCharacter.ContainsKey(character);

    /// <summary>The lesson that teaches a character, or null.</summary>
    public int? LessonOf(string character) => ByCharacter.TryGetValue(character, out var c) ? c.Lesson : null;

    public static IEnumerable<string> HanziOf(string text) =>
        text.EnumerateRunes().Where(Hanzi.IsHanzi).Select(r => r.ToString());

    /// <summary>The text without punctuation or spaces: two sentences that differ only there are the same sentence.</summary>
    public static string Bare(string text)
    {
        var sb = new StringBuilder();
        foreach (var r in text.EnumerateRunes())
        {
            if (Rune.IsLetterOrDigit(r)) sb.Append(r.ToString());
        }
        return sb.ToString();
    }
}
