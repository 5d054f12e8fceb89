using System.Globalization;

namespace HistoryQuiz.Quiz;

/// <summary>Where a question stands in practice: never scheduled, still being learnt, or known for weeks.</summary>
public enum CardState
{
    New,
    Learning,
    Mastered,
}

/// <summary>
/// One question's place in the practice schedule. <see cref="DueDay"/> 0 means it is not a card
/// yet; a card missed before it was ever reviewed is due with no memory state.
/// </summary>
public readonly record struct Card(int Index, int DueDay, int LastDay, MemoryState? Memory)
{
    /// <summary>A card is mastered once its stability reaches three weeks.</summary>
    public const double MasteredStability = 21;

    public bool IsCard => DueDay > 0;

    public bool IsDue(int today) => IsCard && DueDay <= today;

    public CardState State => !IsCard || Memory is null ? CardState.New
        : Memory.Value.Stability >= MasteredStability ? CardState.Mastered
        : CardState.Learning;
}

/// <summary>Today's answers towards the daily goal, and the run of days with the goal met.</summary>
public readonly record struct DailyProgress(int Answers, int Goal, int DayStreak, int BestRun)
{
    public bool GoalMet => Goal > 0 && Answers >= Goal;
}

/// <summary>
/// The keys of the practice schedule and the daily goal, kept with the statistics so a reset
/// erases them. Values are whole numbers: stability and difficulty in thousandths, days counted
/// from 2000-01-01 in the player's own calendar.
/// </summary>
public static class Learning
{
    public const string DayKey = "statDay";
    public const string DayAnswersKey = "statDayAnswers";
    public const string GoalDayKey = "statGoalDay";
    public const string DayStreakKey = "statDayStreak";
    public const string BestRunKey = "statBestRun";

    /// <summary>A run this long or longer shows its counter.</summary>
    public const int RunShown = 3;

    private static readonly DateOnly Epoch = new(2000, 1, 1);

    public static string DueKey(int index) => "srsDue" + index.ToString(CultureInfo.InvariantCulture);

    public static string LastKey(int index) => "srsLast" + index.ToString(CultureInfo.InvariantCulture);

    public static string StabilityKey(int index) => "srsStability" + index.ToString(CultureInfo.InvariantCulture);

    public static string DifficultyKey(int index) => "srsDifficulty" + index.ToString(CultureInfo.InvariantCulture);

    public static string[] CardKeys(int index) => [DueKey(index), LastKey(index), StabilityKey(index), DifficultyKey(index)];

    public static readonly IReadOnlyList<string> DayKeys = [DayKey, DayAnswersKey, GoalDayKey, DayStreakKey, BestRunKey];

    /// <summary>Today in the player's calendar, as days since 2000-01-01.</summary>
    public static int Today(TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(time);
        return DateOnly.FromDateTime(time.GetLocalNow().DateTime).DayNumber - Epoch.DayNumber;
    }

    public static DateOnly Date(int day) => Epoch.AddDays(day);

    public static Card DecodeCard(int index, ReadOnlySpan<int> v) => new(
        index,
        Math.Max(0, v[0]),
        Math.Max(0, v[1]),
        v[2] > 0 ? new MemoryState(v[2] / 1000.0, Math.Clamp(v[3] / 1000.0, 1, 10)) : null);

    /// <summary>The card after a review today, and the keys that store it.</summary>
    public static Card Review(Card card, int today, bool right, List<KeyValuePair<string, int>> writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        var rating = right ? Rating.Good : Rating.Again;
        Card next;
        if (card.Memory is { } memory)
        {
            // A clock set back counts as a review on the same day, never as time gone backwards.
            var state = Fsrs.Next(memory, Math.Max(0, today - card.LastDay), rating);
            next = new Card(card.Index, today + Fsrs.IntervalDays(state.Stability), today, state);
        }
        else if (right || card.IsCard)
        {
            var state = Fsrs.First(rating);
            next = new Card(card.Index, today + Fsrs.IntervalDays(state.Stability), today, state);
        }
        else
        {
            // A first miss makes a card that is due at once, with nothing known of it yet.
            next = card with { DueDay = today };
            writes.Add(new(DueKey(card.Index), today));
            return next;
        }

        // Stored in thousandths; the card handed back is the one a later read will find.
        var m = next.Memory!.Value;
        int[] stored = [next.DueDay, today, (int)Math.Clamp(Math.Round(m.Stability * 1000), 1, int.MaxValue), (int)Math.Round(m.Difficulty * 1000)];
        var keys = CardKeys(card.Index);
        for (var i = 0; i < keys.Length; i++)
        {
            writes.Add(new(keys[i], stored[i]));
        }

        return DecodeCard(card.Index, stored);
    }

    /// <summary>
    /// Counts one answer towards today's goal, from the <see cref="DayKeys"/> values stored before
    /// it. The day counted is never earlier than the last one counted, so a clock set back adds to
    /// that day instead of starting a second one.
    /// </summary>
    public static DailyProgress CountAnswer(ReadOnlySpan<int> stored, int today, int goal, int run, List<KeyValuePair<string, int>> writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        var day = Math.Max(today, stored[0]);
        var answers = day == stored[0] ? Math.Max(0, stored[1]) : 0;
        answers = answers == int.MaxValue ? answers : answers + 1;
        var goalDay = stored[2];
        var streak = Math.Max(0, stored[3]);
        var bestRun = Math.Max(Math.Max(0, stored[4]), run);
        writes.Add(new(DayKey, day));
        writes.Add(new(DayAnswersKey, answers));
        if (goal > 0 && answers >= goal && goalDay != day)
        {
            streak = goalDay == day - 1 ? streak + 1 : 1;
            goalDay = day;
            writes.Add(new(GoalDayKey, goalDay));
            writes.Add(new(DayStreakKey, streak));
        }

        if (bestRun != stored[4])
        {
            writes.Add(new(BestRunKey, bestRun));
        }

        return new DailyProgress(answers, goal, StreakShown(goalDay, streak, day), bestRun);
    }

    /// <summary>Today's standing from the stored <see cref="DayKeys"/> values, without counting anything.</summary>
    public static DailyProgress Standing(ReadOnlySpan<int> stored, int today, int goal)
    {
        var day = Math.Max(today, stored[0]);
        var answers = day == stored[0] ? Math.Max(0, stored[1]) : 0;
        return new DailyProgress(answers, goal, StreakShown(stored[2], Math.Max(0, stored[3]), day), Math.Max(0, stored[4]));
    }

    // The streak holds through today while yesterday's goal was met; a day missed ends it.
    private static int StreakShown(int goalDay, int streak, int day) => goalDay > 0 && goalDay >= day - 1 ? streak : 0;
}
