namespace Literacy;

/// <summary>One day of the learning calendar.</summary>
public readonly record struct CalendarDay(DateOnly Date, int Learned, bool IsFuture);

/// <summary>
/// The figures of the parents' page, gathered from the stored progress and records: the characters
/// learned by lesson, the last twelve weeks day by day, the lessons finished and, from careful
/// tracing, the characters that needed the most tries.
/// </summary>
public sealed class ParentReport
{
    public const int Weeks = 12;
    public const int MostMissedShown = 6;

    public DateOnly Today { get; private init; }
    /// <summary>Learned characters grouped by lesson, in lesson order; characters in no lesson come last (lesson 0).</summary>
    public List<(int Lesson, List<string> Words)> ByLesson { get; private init; } = new();
    public int LearnedCount { get; private init; }
    public int LessonsFinished { get; private init; }
    /// <summary>Twelve weeks, Monday first, the last week holding today; one column per week.</summary>
    public CalendarDay[] Calendar { get; private init; } = [];
    /// <summary>Characters learned before days were kept: counted apart.</summary>
    public int LearnedWithoutDay { get; private init; }
    /// <summary>Characters learned within the calendar's twelve weeks.</summary>
    public int LearnedInCalendar { get; private init; }
    /// <summary>The characters with the most careful-tracing misses, most first.</summary>
    public List<(string Word, int Misses)> MostMissed { get; private init; } = new();
    /// <summary>Share of strokes right at the first try over every careful writing of every character (the writings the misses add up), or null.</summary>
    public double? FirstTryShare { get; private init; }
    /// <summary>The strokes that share is taken over.</summary>
    public int StrokesJudged { get; private init; }
    public bool CarefulTracing { get; private init; }

    public static ParentReport Build(IReadOnlyList<string> learned, IReadOnlyList<LevelData> levels, int lessonsFinished, ParentRecords records, DateTime now)
    {
        var today = DateOnly.FromDateTime(now);
        var lessonOf = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var level in levels)
        {
            if (level.IsReview) continue;
            foreach (var w in level.getLevelWord())
                if (w.Length > 0) lessonOf.TryAdd(w, level.id);
        }
        var groups = new SortedDictionary<int, List<string>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var w in learned)
        {
            if (w.Length == 0 || !seen.Add(w)) continue;
            var lesson = lessonOf.TryGetValue(w, out var id) ? id : int.MaxValue;
            if (!groups.TryGetValue(lesson, out var list)) groups[lesson] = list = new List<string>();
            list.Add(w);
        }
        var byLesson = groups.Select(g => (g.Key == int.MaxValue ? 0 : g.Key, g.Value)).ToList();

        var days = records.LearnedDays();
        var calendar = BuildCalendar(seen.Where(days.ContainsKey).Select(w => days[w]), today);
        var misses = records.Misses()
            .Where(m => m.Value > 0)
            .OrderByDescending(m => m.Value).ThenBy(m => m.Key, StringComparer.Ordinal)
            .Take(MostMissedShown)
            .Select(m => (m.Key, m.Value)).ToList();
        var totals = records.FirstTryTotals().Values.ToList();
        var strokes = totals.Sum(t => t.Written);
        return new ParentReport
        {
            Today = today,
            ByLesson = byLesson,
            LearnedCount = seen.Count,
            LessonsFinished = Math.Max(0, lessonsFinished),
            Calendar = calendar,
            LearnedWithoutDay = seen.Count(w => !days.ContainsKey(w)),
            LearnedInCalendar = calendar.Sum(d => d.Learned),
            MostMissed = misses,
            FirstTryShare = strokes == 0 ? null : totals.Sum(t => t.Right) / (double)strokes,
            StrokesJudged = strokes,
            CarefulTracing = records.CarefulTracing,
        };
    }

    /// <summary>The calendar's days: from the Monday eleven weeks before this week's Monday to this week's Sunday.</summary>
    public static CalendarDay[] BuildCalendar(IEnumerable<DateOnly> learnedDays, DateOnly today)
    {
        var sinceMonday = ((int)today.DayOfWeek + 6) % 7;
        var first = today.AddDays(-sinceMonday - 7 * (Weeks - 1));
        var counts = new Dictionary<DateOnly, int>();
        foreach (var d in learnedDays) counts[d] = counts.GetValueOrDefault(d) + 1;
        var cells = new CalendarDay[Weeks * 7];
        for (var i = 0; i < cells.Length; i++)
        {
            var date = first.AddDays(i);
            cells[i] = new CalendarDay(date, counts.GetValueOrDefault(date), date > today);
        }
        return cells;
    }

    /// <summary>The calendar day of a date, or null when it is outside the twelve weeks.</summary>
    public CalendarDay? DayOf(DateOnly date)
    {
        foreach (var d in Calendar) if (d.Date == date) return d;
        return null;
    }
}
