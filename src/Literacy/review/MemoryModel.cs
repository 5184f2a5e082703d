namespace Literacy;

/// <summary>How a meeting with a character went, on the four-point scale the model is fitted to.</summary>
public enum Grade
{
    /// <summary>Not recalled: a wrong pick, a stroke that had to be shown.</summary>
    Again = 1,
    /// <summary>Recalled with trouble: misses on the way.</summary>
    Hard = 2,
    /// <summary>Recalled.</summary>
    Good = 3,
    /// <summary>Recalled at once and with ease.</summary>
    Easy = 4,
}

/// <summary>What the model knows of one character: how long it is kept (stability, days), how hard it is (1–10), and the day of its last counted meeting.</summary>
public readonly record struct MemoryState(double Stability, double Difficulty, DateOnly LastDay)
{
    /// <summary>The chance it is recalled on a day (1 on its last meeting's day, falling after).</summary>
    public double RecallOn(DateOnly day) => MemoryModel.Retrievability(Math.Max(0, day.DayNumber - LastDay.DayNumber), Stability);

    /// <summary>The day its recall is expected to fall to the retention the schedule aims for.</summary>
    public DateOnly DueDay => LastDay.AddDays(MemoryModel.IntervalDays(Stability));
}

/// <summary>
/// FSRS-4.5 with its published default parameters (see review/README.md): the first meeting sets a
/// stability and a difficulty from its grade; each later one moves them by how well it went and by
/// how far recall had fallen since the meeting before. Days are whole calendar days.
/// </summary>
public static class MemoryModel
{
    /// <summary>The seventeen default weights of FSRS-4.5 (w0–w16).</summary>
    public static readonly double[] W =
    [
        0.4872, 1.4003, 3.7145, 13.8206, 5.1618, 1.2298, 0.8975, 0.031, 1.6474,
        0.1367, 1.0461, 2.1072, 0.0793, 0.3246, 1.587, 0.2272, 2.8755,
    ];

    public const double Decay = -0.5;
    /// <summary>Chosen so that recall is 0.9 after exactly one stability.</summary>
    public const double Factor = 19.0 / 81.0;
    /// <summary>The recall a character is due at.</summary>
    public const double RequestRetention = 0.9;
    public const int MaximumInterval = 36500;

    /// <summary>The recall after <paramref name="days"/> days at a stability: (1 + F·t/S)^−0.5.</summary>
    public static double Retrievability(double days, double stability) =>
        Math.Pow(1 + Factor * days / Math.Max(stability, 0.01), Decay);

    /// <summary>Days until recall falls to the requested retention, at least one day.</summary>
    public static int IntervalDays(double stability)
    {
        var days = stability / Factor * (Math.Pow(RequestRetention, 1 / Decay) - 1);
        return (int)Math.Clamp(Math.Round(days), 1, MaximumInterval);
    }

    public static MemoryState First(Grade grade, DateOnly day) =>
        new(W[(int)grade - 1], InitialDifficulty(grade), day);

    /// <summary>The state after a meeting on <paramref name="day"/> (on or after the last one) graded <paramref name="grade"/>.</summary>
    public static MemoryState Next(MemoryState s, Grade grade, DateOnly day)
    {
        var elapsed = Math.Max(0, day.DayNumber - s.LastDay.DayNumber);
        var r = Retrievability(elapsed, s.Stability);
        var g = (int)grade;
        var d = s.Difficulty;
        double stability;
        if (grade == Grade.Again)
        {
            stability = W[11] * Math.Pow(d, -W[12]) * (Math.Pow(s.Stability + 1, W[13]) - 1) * Math.Exp(W[14] * (1 - r));
            // forgetting never leaves a character kept longer than before
            stability = Math.Min(stability, s.Stability);
        }
        else
        {
            var hard = grade == Grade.Hard ? W[15] : 1;
            var easy = grade == Grade.Easy ? W[16] : 1;
            stability = s.Stability * (1 + Math.Exp(W[8]) * (11 - d) * Math.Pow(s.Stability, -W[9]) * (Math.Exp(W[10] * (1 - r)) - 1) * hard * easy);
        }
        var nextD = d - W[6] * (g - 3);
        // mean reversion towards the difficulty of a first "Good"
        nextD = W[7] * InitialDifficulty(Grade.Good) + (1 - W[7]) * nextD;
        return new MemoryState(Math.Clamp(stability, 0.01, MaximumInterval), Math.Clamp(nextD, 1, 10), day);
    }

    private static double InitialDifficulty(Grade grade) => Math.Clamp(W[4] - ((int)grade - 3) * W[5], 1, 10);
}
