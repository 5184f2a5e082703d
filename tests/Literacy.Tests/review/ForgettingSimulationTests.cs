using Xunit.Abstractions;

namespace Literacy.Tests.Review;

/// <summary>
/// A simulated child over twelve weeks: a lesson of five characters on Monday, Wednesday and
/// Friday, the balloon game after every second lesson, and, in one arm, the daily practice on six
/// days of seven. The child's true memory follows the same kind of curve as the model, but each
/// character is kept longer or shorter than the model assumes (a hidden factor per character), and
/// whether a character is recalled at a meeting is drawn from that true memory. The scheduler sees
/// only what happened: found or not.
/// </summary>
public class ForgettingSimulationTests(ITestOutputHelper output)
{
    private const int Days = 84;
    private const int Learners = 40;

    private sealed class Learner(int seed, bool practice)
    {
        private readonly Random _random = new(seed);
        // the true memory, and the scheduler's view of the same meetings
        private readonly Dictionary<int, (MemoryState True, double Factor)> _truth = new();
        private readonly Dictionary<int, MemoryState> _model = new();
        private readonly List<int> _learned = new();
        public int PracticeItems;
        public int PracticeDays;

        public double Run(DateOnly start, out double sampled)
        {
            var next = 0;
            for (var d = 0; d < Days; d++)
            {
                var day = start.AddDays(d);
                if (day.DayOfWeek is DayOfWeek.Monday or DayOfWeek.Wednesday or DayOfWeek.Friday)
                {
                    var lesson = Enumerable.Range(next, 5).ToList();
                    next += 5;
                    foreach (var c in lesson) Learn(c, day);
                    // the review lesson after every second lesson: twenty balloons from the two lessons before
                    if (next % 10 == 0) Balloons(_learned.Skip(_learned.Count - 10).ToList(), day);
                }
                if (practice && day.DayOfWeek != DayOfWeek.Sunday)
                {
                    var due = _model.Where(m => m.Value.DueDay <= day).OrderBy(m => m.Value.RecallOn(day)).Take(DailyPractice.MaxCharacters).Select(m => m.Key).ToList();
                    if (due.Count > 0) PracticeDays++;
                    foreach (var c in due) { Meet(c, day); PracticeItems++; }
                }
            }
            var end = start.AddDays(Days);
            sampled = _learned.Count(c => _random.NextDouble() < _truth[c].True.RecallOn(end)) / (double)_learned.Count;
            return _learned.Average(c => _truth[c].True.RecallOn(end));
        }

        private void Learn(int c, DateOnly day)
        {
            // some characters stick better than the model's average, some worse (a factor of 0.5 to 2)
            var factor = Math.Exp((_random.NextDouble() * 2 - 1) * Math.Log(2));
            var first = MemoryModel.First(Grade.Good, day);
            _truth[c] = (first with { Stability = first.Stability * factor }, factor);
            _model[c] = first;
            _learned.Add(c);
        }

        private void Balloons(List<int> words, DateOnly day)
        {
            var due = practice ? words.Where(w => _model[w].DueDay <= day).OrderBy(w => _model[w].RecallOn(day)).ToList() : [];
            var met = new HashSet<int>();
            for (var i = 0; i < 20; i++) met.Add(i < due.Count ? due[i] : words[_random.Next(words.Count)]);
            foreach (var w in met) Meet(w, day);
        }

        // a meeting: recalled or not by the true memory; both memories move by what happened
        private void Meet(int c, DateOnly day)
        {
            var (truth, factor) = _truth[c];
            var grade = _random.NextDouble() < truth.RecallOn(day) ? Grade.Good : Grade.Again;
            var moved = MemoryModel.Next(truth with { Stability = truth.Stability / factor }, grade, day);
            _truth[c] = (moved with { Stability = moved.Stability * factor }, factor);
            _model[c] = MemoryModel.Next(_model[c], grade, day);
        }
    }

    [Fact]
    public void Over_twelve_weeks_the_daily_practice_keeps_far_more_of_what_was_learned()
    {
        var start = new DateOnly(2024, 1, 1); // a Monday
        double Share(bool practice, out double sampled, out double items, out double days)
        {
            double sum = 0, sampledSum = 0, itemSum = 0, daySum = 0;
            for (var seed = 1; seed <= Learners; seed++)
            {
                var learner = new Learner(seed, practice);
                sum += learner.Run(start, out var s);
                sampledSum += s;
                itemSum += learner.PracticeItems;
                daySum += learner.PracticeDays;
            }
            sampled = sampledSum / Learners;
            items = itemSum / Math.Max(1, daySum);
            days = daySum / Learners;
            return sum / Learners;
        }
        var with = Share(true, out var withSampled, out var perDay, out var practiceDays);
        var without = Share(false, out var withoutSampled, out _, out _);
        output.WriteLine($"learned characters still known after 12 weeks ({Learners} simulated children, 180 characters each):");
        output.WriteLine($"  with the daily practice:    {with:P1} expected, {withSampled:P1} in a final test");
        output.WriteLine($"  without it:                 {without:P1} expected, {withoutSampled:P1} in a final test");
        output.WriteLine($"  practice: {practiceDays:0.0} days with characters due, {perDay:0.0} characters a day on those days");
        Assert.True(with > without + 0.15, $"with {with:P1}, without {without:P1}");
        Assert.InRange(with, 0.8, 1.0);
        Assert.InRange(perDay, 1, DailyPractice.MaxCharacters);
    }
}
