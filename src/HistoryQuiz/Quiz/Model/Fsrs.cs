namespace HistoryQuiz.Quiz;

/// <summary>How a review went: a miss rates "again", a right answer "good".</summary>
public enum Rating
{
    Again = 1,
    Hard = 2,
    Good = 3,
    Easy = 4,
}

/// <summary>What the scheduler knows of one card: stability in days, difficulty from 1 to 10.</summary>
public readonly record struct MemoryState(double Stability, double Difficulty);

/// <summary>
/// The FSRS-6 scheduler with its published default weights, a desired retention of 0.9, no fuzz
/// and whole days: the same state, days and rating always give the same next review.
/// </summary>
public static class Fsrs
{
    public const double DesiredRetention = 0.9;
    public const int LongestInterval = 36500;

    /// <summary>FSRS-6's 21 default weights, w0 to w20.</summary>
    public static readonly IReadOnlyList<double> Weights =
    [
        0.212, 1.2931, 2.3065, 8.2956, 6.4133, 0.8334, 3.0194, 0.001, 1.8722, 0.1666, 0.796,
        1.4835, 0.0614, 0.2629, 1.6483, 0.6014, 1.8729, 0.5425, 0.0912, 0.0658, 0.1542,
    ];

    private const double MinStability = 0.001;
    private static double W(int i) => Weights[i];

    // The forgetting curve's decay is w20; the factor makes retrievability 0.9 after S days.
    private static double Decay => -W(20);

    private static double Factor => Math.Pow(0.9, 1 / Decay) - 1;

    /// <summary>The state after a card's first review.</summary>
    public static MemoryState First(Rating rating) =>
        new(Math.Max(W((int)rating - 1), MinStability), ClampDifficulty(InitialDifficulty(rating)));

    /// <summary>The state after a review <paramref name="elapsedDays"/> whole days after the last one.</summary>
    public static MemoryState Next(MemoryState state, int elapsedDays, Rating rating)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(elapsedDays);
        var s = Math.Max(state.Stability, MinStability);
        var d = ClampDifficulty(state.Difficulty);
        var g = (int)rating;
        double stability;
        if (elapsedDays == 0)
        {
            // A second review on the same day: the short-term rule, which never lowers a good one.
            stability = s * Math.Exp(W(17) * (g - 3 + W(18))) * Math.Pow(s, -W(19));
            if (g >= 3)
            {
                stability = Math.Max(stability, s);
            }
        }
        else
        {
            var r = Retrievability(elapsedDays, s);
            stability = rating == Rating.Again ? AfterLapse(s, d, r) : AfterRecall(s, d, r, rating);
        }

        return new MemoryState(Math.Clamp(stability, MinStability, LongestInterval), NextDifficulty(d, rating));
    }

    /// <summary>The chance of recall after <paramref name="elapsedDays"/> at stability <paramref name="stability"/>.</summary>
    public static double Retrievability(double elapsedDays, double stability) =>
        Math.Pow(1 + (Factor * elapsedDays / Math.Max(stability, MinStability)), Decay);

    /// <summary>Whole days until retrievability falls to the desired retention: at least one.</summary>
    public static int IntervalDays(double stability)
    {
        var days = stability / Factor * (Math.Pow(DesiredRetention, 1 / Decay) - 1);
        return (int)Math.Clamp(Math.Round(days, MidpointRounding.AwayFromZero), 1, LongestInterval);
    }

    private static double InitialDifficulty(Rating rating) => W(4) - Math.Exp(W(5) * ((int)rating - 1)) + 1;

    private static double NextDifficulty(double d, Rating rating)
    {
        var delta = -W(6) * ((int)rating - 3);
        var damped = d + (delta * (10 - d) / 9);
        // Mean reversion towards the difficulty of a first "easy".
        return ClampDifficulty((W(7) * InitialDifficulty(Rating.Easy)) + ((1 - W(7)) * damped));
    }

    private static double AfterRecall(double s, double d, double r, Rating rating)
    {
        var hardPenalty = rating == Rating.Hard ? W(15) : 1;
        var easyBonus = rating == Rating.Easy ? W(16) : 1;
        return s * (1 + (Math.Exp(W(8)) * (11 - d) * Math.Pow(s, -W(9)) * (Math.Exp(W(10) * (1 - r)) - 1) * hardPenalty * easyBonus));
    }

    private static double AfterLapse(double s, double d, double r)
    {
        var forgotten = W(11) * Math.Pow(d, -W(12)) * (Math.Pow(s + 1, W(13)) - 1) * Math.Exp(W(14) * (1 - r));
        // A lapse never leaves the card more stable than the short-term rule would after "again".
        return Math.Min(forgotten, s / Math.Exp(W(17) * W(18)));
    }

    private static double ClampDifficulty(double d) => Math.Clamp(d, 1, 10);
}
