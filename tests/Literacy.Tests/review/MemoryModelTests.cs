/*
 * Checks the forgetting model's arithmetic and the store that keeps the meetings of a character.
 * MemoryModelTests works on pure calculations: a grade and a day give a state of stability and
 * difficulty, and from that follow the due day and the recall on a date. MemoryRecordsTests runs
 * against a settings file in a temporary folder, where entries are written, read back, filtered
 * and turned into a schedule, a due list and a week's summary. Its last two tests pin how misses
 * in writing become grades.
 */
using Literacy.Platform;

namespace Literacy.Tests.Review;

public class MemoryModelTests
{
    private static readonly DateOnly Day0 = new(2024, 5, 1);

    [Fact]
    public void A_character_is_due_when_its_recall_has_fallen_to_nine_in_ten()
    {
        foreach (var stability in new[] { 1.0, 3.7145, 10, 45.2, 300 })
        {
            var days = MemoryModel.IntervalDays(stability);
            // The interval is the stability rounded to whole days, 3.7145 giving 4 and 45.2 giving
            // 45. Recall is 0.9 when the days passed equal the stability.
            Assert.Equal(Math.Round(stability), days);
            Assert.InRange(MemoryModel.Retrievability(stability, stability), 0.8999, 0.9001);
        }
        // 0.2 would round to 0, so a minimum of one day applies.
        Assert.Equal(1, MemoryModel.IntervalDays(0.2)); // never due the day it was met
        var first = MemoryModel.First(Grade.Good, Day0);
        Assert.Equal(Day0.AddDays(4), first.DueDay);
        Assert.Equal(1.0, first.RecallOn(Day0));
        // At a stability near 3.71, thirty days give a recall of about 0.59, just under the bound.
        Assert.True(first.RecallOn(Day0.AddDays(30)) < 0.6);
    }

    [Fact]
    public void Each_grade_moves_stability_and_difficulty_the_published_way()
    {
        var learned = MemoryModel.First(Grade.Good, Day0);
        var due = learned.DueDay;
        // One result per grade from the same state on the same day, so the differences below come
        // from the grade alone.
        var after = Enum.GetValues<Grade>().ToDictionary(g => g, g => MemoryModel.Next(learned, g, due));
        // forgetting shortens the interval; remembering lengthens it, more the easier it went
        Assert.True(after[Grade.Again].Stability < learned.Stability);
        Assert.True(after[Grade.Hard].Stability > learned.Stability);
        Assert.True(after[Grade.Hard].Stability < after[Grade.Good].Stability);
        Assert.True(after[Grade.Good].Stability < after[Grade.Easy].Stability);
        Assert.True(after[Grade.Again].Difficulty > learned.Difficulty);
        Assert.True(after[Grade.Easy].Difficulty < learned.Difficulty);
        // a success after a long gap (recall had fallen further) is worth more than one the next day
        var early = MemoryModel.Next(learned, Grade.Good, Day0.AddDays(1));
        // One day after the learning recall is still high, so a success adds less stability than
        // one at the due day, four days on.
        Assert.True(early.Stability < after[Grade.Good].Stability);
        // FSRS-4.5's figures for a first Good, then Good at the due day: S 3.71 -> about 15.7
        Assert.InRange(after[Grade.Good].Stability, 14.5, 17);
        Assert.All(after.Values, s => Assert.InRange(s.Difficulty, 1, 10));
    }
}

/// <summary>
/// xUnit builds a new instance for each test, so the constructor gives each its own folder and
/// store, and Dispose removes them.
/// </summary>
public class MemoryRecordsTests : IDisposable
{
    private readonly string _dir = TempFolder.Make("memory");
    private readonly SettingsStore _store;
    private readonly MemoryRecords _records;
    /// <summary>
    /// Nine in the morning, so the two and three hours added below stay within the day, which the
    /// one-grade-a-day check needs.
    /// </summary>
    private static readonly DateTime Now = new(2024, 5, 6, 9, 0, 0);

    public MemoryRecordsTests()
    {
        _store = SettingsStore.Open(Path.Combine(_dir, "settings.json"));
        _store.SetString("StudyWordKey", "一,二,三");
        _records = new MemoryRecords(_store);
    }

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_record_keeps_the_learning_and_one_grade_a_day_the_worst()
    {
        _records.RecordLearned("一", Now.AddDays(-5));
        _records.RecordLearned("一", Now.AddDays(-4)); // learned once only
        Assert.True(_records.RecordMeeting("一", Grade.Good, Now.AddDays(-1)));
        Assert.True(_records.RecordMeeting("一", Grade.Good, Now));
        Assert.True(_records.RecordMeeting("一", Grade.Again, Now.AddHours(2)));
        Assert.True(_records.RecordMeeting("一", Grade.Good, Now.AddHours(3)));
        // 1 May learned as Good, 5 May Good, and today's Good, Again, Good folded into the worst,
        // 1. The second learning, on 2 May, left no trace.
        Assert.Equal("一:202405013;202405053;202405061", _store.GetString(MemoryRecords.MemoryKey, ""));
        // a clock set back joins the last day rather than break the order
        Assert.True(_records.RecordMeeting("一", Grade.Hard, Now.AddDays(-3)));
        // 3 May lies before the last entry, so the Hard joins 6 May and the count stays at 3.
        Assert.Equal(3, _records.MeetingsOf("一").Count);
    }

    [Fact]
    public void Only_learned_characters_keep_a_record_and_bad_entries_are_dropped()
    {
        Assert.False(_records.RecordMeeting("四", Grade.Good, Now)); // not learned yet
        Assert.False(_records.RecordMeeting("a;b", Grade.Good, Now));
        // C# lets the cast through, so the record has to refuse a value outside the enum itself.
        Assert.False(_records.RecordMeeting("一", (Grade)7, Now));
        // learned before records were kept: the first meeting starts one
        Assert.True(_records.RecordMeeting("二", Grade.Hard, Now));
        Assert.Equal([(DateOnly.FromDateTime(Now), Grade.Hard)], _records.MeetingsOf("二"));
        // Written straight to the store, past the checks of RecordMeeting, so reading has to
        // filter. For 一 it drops a broken date, a grade of 9, and 30 April, which stands after 1
        // May in the list; 1 and 3 May remain. 三 has no meetings and reads as empty.
        _store.SetString(MemoryRecords.MemoryKey, "一:202405013;2024x5023;202405029;202404303;202405033,:202405013,三:,二:202405063");
        Assert.Equal([(new DateOnly(2024, 5, 1), Grade.Good), (new DateOnly(2024, 5, 3), Grade.Good)], _records.MeetingsOf("一"));
        Assert.Empty(_records.MeetingsOf("三"));
    }

    [Fact]
    public void The_schedule_puts_the_most_forgotten_first_and_leaves_out_what_nothing_is_known_of()
    {
        var today = DateOnly.FromDateTime(Now);
        _records.RecordLearned("一", Now.AddDays(-20)); // long overdue
        _records.RecordLearned("二", Now);               // learned today: not due
        var days = new Dictionary<string, DateOnly> { ["三"] = today.AddDays(-6) }; // learned before records, its day known
        // 一 is asked for twice but listed once, and 四 has neither a record nor a known day, so it
        // is left out. The result keeps the order asked for; DueOn then picks what is due.
        var schedule = _records.Schedule(["一", "二", "三", "四", "一"], days, today);
        Assert.Equal(["一", "二", "三"], schedule.Select(i => i.Word));
        Assert.Equal(["一", "三"], MemoryRecords.DueOn(schedule, today, 10));
        Assert.Equal(["一"], MemoryRecords.DueOn(schedule, today, 1));
        Assert.Equal(today.AddDays(4), schedule[1].Due);
        // a Monday: the week runs to Sunday the 12th, so 二, due on Friday, counts too; the week after it would not
        var summary = ReviewSummary.Of(schedule, today);
        Assert.Equal(3, summary.DueThisWeek);
        Assert.Equal(["一", "三", "二"], summary.Weakest);
        // Seen from Monday 29 April the week ends on 5 May: 一 (due 20 April) and 三 (due 4 May)
        // count, 二 (due 10 May) does not.
        Assert.Equal(2, ReviewSummary.Of(schedule, today.AddDays(-7)).DueThisWeek);
    }

    /// <summary>
    /// The misses on one stroke weigh more than the total: three misses on three strokes are Hard,
    /// two on the same stroke are Again.
    /// </summary>
    [Theory]
    [InlineData(0, 0, Grade.Good)]
    [InlineData(1, 1, Grade.Hard)]
    [InlineData(3, 1, Grade.Hard)]
    [InlineData(2, 2, Grade.Again)]
    [InlineData(5, 3, Grade.Again)]
    public void A_careful_writing_is_graded_by_its_misses(int misses, int mostOnOneStroke, Grade grade) =>
        Assert.Equal(grade, ReadSVGPrefab.CarefulGrade(misses, mostOnOneStroke));

    /// <summary>
    /// Without misses this is Easy, where careful tracing gives Good.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 0, 0, Grade.Easy)]
    [InlineData(5, 4, 1, 0, Grade.Hard)]
    [InlineData(5, 3, 4, 1, Grade.Again)]
    public void A_writing_from_memory_is_graded_by_its_misses_and_strokes_drawn_for_the_child(int strokes, int right, int misses, int drawn, Grade grade) =>
        Assert.Equal(grade, ReadSVGPrefab.MemoryGrade(new MemoryResult(strokes, right, misses, drawn)));
}
