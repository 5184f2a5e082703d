using Literacy.Platform;

namespace Literacy;

/// <summary>The review schedule of this child's learned characters as of the app's clock.</summary>
internal static class ReviewToday
{
    public static DateOnly Today(Engine engine) => DateOnly.FromDateTime(engine.System.Now);

    public static List<ReviewItem> Schedule(Engine engine) =>
        MemoryRecords.Of(engine).Schedule(Literacy_DataFactory.Instance.studyWordList, ParentRecords.Of(engine).LearnedDays(), Today(engine));

    /// <summary>The characters due today among <paramref name="among"/> (all learned ones when null), the most forgotten first.</summary>
    public static List<string> Due(Engine engine, int max, IReadOnlyCollection<string>? among = null)
    {
        var schedule = Schedule(engine);
        var items = among == null ? schedule : schedule.Where(i => among.Contains(i.Word));
        return MemoryRecords.DueOn(items, Today(engine), max);
    }
}

/// <summary>What the parents' page says of review: the characters due by the end of this week, and the ones most likely forgotten now.</summary>
public readonly record struct ReviewSummary(int DueThisWeek, IReadOnlyList<string> Weakest)
{
    public const int WeakestShown = 5;

    public static ReviewSummary Of(List<ReviewItem> schedule, DateOnly today)
    {
        // the week ends on Sunday, as the calendar's weeks do
        var sunday = today.AddDays(6 - ((int)today.DayOfWeek + 6) % 7);
        var weakest = schedule.OrderBy(i => i.Recall).ThenBy(i => i.Word, StringComparer.Ordinal)
            .Take(WeakestShown).Select(i => i.Word).ToList();
        return new ReviewSummary(schedule.Count(i => i.Due <= sunday), weakest);
    }

    /// <summary>The page's line.</summary>
    public string Line => Weakest.Count == 0 ? "复习：学会的字会在这里排好复习的日子"
        : $"本周要复习 {DueThisWeek} 个字，最容易忘的：{string.Join(" ", Weakest)}";
}
