using System.Globalization;
using System.Text;
using Literacy.Platform;

namespace Literacy;

/// <summary>A learned character in the review schedule: the day it is due and its recall today.</summary>
public readonly record struct ReviewItem(string Word, DateOnly Due, double Recall);

/// <summary>
/// The memory record of every learned character, under a settings key of its own: the day it was
/// learned and each later day it was met, with how that went. A day holds one grade, the worst of
/// that day's meetings (a slip after a success the same day still says it is not yet held). From
/// the record <see cref="MemoryModel"/> gives the day each character is due. A file without the key
/// has no records: characters learned before records were kept start from their learned day.
/// </summary>
public sealed class MemoryRecords
{
    /// <summary>character:yyyyMMddG;yyyyMMddG… (G the grade 1–4), the learning first, joined by ",".</summary>
    public const string MemoryKey = "MemoryKey";
    /// <summary>The learned characters' key of the progress; only they keep records.</summary>
    private const string LearnedKey = "StudyWordKey";

    private readonly SettingsStore _store;

    public MemoryRecords(SettingsStore store) => _store = store;

    public static MemoryRecords Of(Engine engine) => new(engine.Settings);

    /// <summary>Starts a character's record on the day it is learned; a character that has one keeps it.</summary>
    public void RecordLearned(string word, DateTime now)
    {
        if (!IsKey(word)) return;
        var all = Read();
        if (all.ContainsKey(word)) return;
        all[word] = [(DateOnly.FromDateTime(now), Grade.Good)];
        Write(all);
    }

    /// <summary>
    /// Records one meeting with a learned character and how it went. The one way every game and
    /// step adds to the memory record. A character not learned yet keeps nothing (its learning
    /// starts the record). Returns true when it was kept.
    /// </summary>
    public bool RecordMeeting(string word, Grade grade, DateTime now)
    {
        if (!IsKey(word) || !Enum.IsDefined(grade) || !IsLearned(word)) return false;
        var day = DateOnly.FromDateTime(now);
        var all = Read();
        if (!all.TryGetValue(word, out var meetings))
        {
            // learned before records were kept: its first meeting starts the record
            all[word] = [(day, grade)];
            Write(all);
            return true;
        }
        var last = meetings[^1];
        // the day already holds a grade as bad or worse: nothing to write (a balloon game pops the same characters often)
        if (day <= last.Day && grade >= last.Grade) return true;
        // a clock set back counts as the last day, so the record stays in order
        if (day <= last.Day) meetings[^1] = (last.Day, grade);
        else meetings.Add((day, grade));
        Write(all);
        return true;
    }

    /// <summary>A character's days and grades, the learning first; empty when it has no record.</summary>
    public IReadOnlyList<(DateOnly Day, Grade Grade)> MeetingsOf(string word) =>
        Read().TryGetValue(word, out var m) ? m : [];

    /// <summary>The model's state of a character after every day of its record, or from its learned day when it has none.</summary>
    public static MemoryState? StateOf(IReadOnlyList<(DateOnly Day, Grade Grade)> meetings, DateOnly? learnedDay)
    {
        if (meetings.Count == 0) return learnedDay is DateOnly d ? MemoryModel.First(Grade.Good, d) : null;
        var s = MemoryModel.First(meetings[0].Grade, meetings[0].Day);
        for (var i = 1; i < meetings.Count; i++) s = MemoryModel.Next(s, meetings[i].Grade, meetings[i].Day);
        return s;
    }

    /// <summary>
    /// Every learned character with a record or a learned day, with its due day and recall today.
    /// One with neither (learned before either was kept) is left out until its first meeting
    /// starts its record: nothing says when it was last seen.
    /// </summary>
    public List<ReviewItem> Schedule(IEnumerable<string> learned, IReadOnlyDictionary<string, DateOnly> learnedDays, DateOnly today)
    {
        var all = Read();
        var items = new List<ReviewItem>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var word in learned)
        {
            if (word.Length == 0 || !seen.Add(word)) continue;
            var state = StateOf(all.TryGetValue(word, out var m) ? m : [], learnedDays.TryGetValue(word, out var d) ? d : null);
            if (state is { } s) items.Add(new ReviewItem(word, s.DueDay, s.RecallOn(today)));
        }
        return items;
    }

    /// <summary>The characters due by <paramref name="today"/>, the most forgotten first, at most <paramref name="max"/>.</summary>
    public static List<string> DueOn(IEnumerable<ReviewItem> schedule, DateOnly today, int max) =>
        schedule.Where(i => i.Due <= today)
            .OrderBy(i => i.Recall).ThenBy(i => i.Due).ThenBy(i => i.Word, StringComparer.Ordinal)
            .Take(max).Select(i => i.Word).ToList();

    private bool IsLearned(string word) =>
        _store.GetString(LearnedKey, "").Split(',').Contains(word, StringComparer.Ordinal);

    // entries that do not read are skipped (and dropped at the next write)
    private Dictionary<string, List<(DateOnly Day, Grade Grade)>> Read()
    {
        var result = new Dictionary<string, List<(DateOnly, Grade)>>(StringComparer.Ordinal);
        foreach (var part in _store.GetString(MemoryKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = part.IndexOf(':');
            if (colon <= 0) continue;
            var meetings = new List<(DateOnly, Grade)>();
            foreach (var entry in part[(colon + 1)..].Split(';', StringSplitOptions.RemoveEmptyEntries))
            {
                if (entry.Length != 9 || entry[8] is < '1' or > '4'
                    || !DateOnly.TryParseExact(entry.AsSpan(0, 8), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)) continue;
                // days out of order (an edited file) are left out rather than run backwards
                if (meetings.Count > 0 && day <= meetings[^1].Item1) continue;
                meetings.Add((day, (Grade)(entry[8] - '0')));
            }
            if (meetings.Count > 0) result[part[..colon]] = meetings;
        }
        return result;
    }

    private void Write(Dictionary<string, List<(DateOnly Day, Grade Grade)>> all)
    {
        var sb = new StringBuilder();
        foreach (var (word, meetings) in all)
        {
            if (sb.Length > 0) sb.Append(',');
            sb.Append(word).Append(':');
            for (var i = 0; i < meetings.Count; i++)
            {
                if (i > 0) sb.Append(';');
                sb.Append(meetings[i].Day.ToString("yyyyMMdd", CultureInfo.InvariantCulture)).Append((char)('0' + (int)meetings[i].Grade));
            }
        }
        _store.SetString(MemoryKey, sb.ToString());
    }

    // a character's text must not break the stored format
    private static bool IsKey(string word) => word.Length > 0 && word.IndexOfAny([',', ':', ';']) < 0;
}
