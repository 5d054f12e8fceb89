using System.Globalization;
using HistoryQuiz.Platform.Storage;

namespace HistoryQuiz.Quiz;

/// <summary>What the player did with one question, as kept beside the progress it explains.</summary>
public readonly record struct QuestionRecord(int Tries, int Misses, bool RightAtFirstTry, DateTimeOffset? FirstRightAt)
{
    public bool Answered => FirstRightAt is not null;
}

/// <summary>
/// Per-question statistics in the progress store, so a reset erases them with the progress. Each
/// answer writes its keys in one change; stores from before these keys existed read as zeros.
/// </summary>
public static class QuestionStats
{
    public const string PlayedSecondsKey = "statPlayedSeconds";

    private static readonly DateTimeOffset Epoch = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static string TriesKey(int index) => "statTries" + index.ToString(CultureInfo.InvariantCulture);

    public static string MissesKey(int index) => "statMisses" + index.ToString(CultureInfo.InvariantCulture);

    public static string FirstTryKey(int index) => "statFirstTry" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>Seconds since 2000-01-01 UTC: fits a 32-bit value until 2068.</summary>
    public static string FirstRightKey(int index) => "statFirstRightAt" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The keys an answer to <paramref name="index"/> reads before it writes, in <see cref="AddRecord"/>'s order.</summary>
    public static string[] RecordKeys(int index) => [TriesKey(index), MissesKey(index), FirstRightKey(index), PlayedSecondsKey];

    public static void Record(ISettingsStore store, int index, bool right, DateTimeOffset now, int playedSeconds)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.Update(RecordKeys(index), stored =>
        {
            var values = new List<KeyValuePair<string, int>>();
            AddRecord(values, stored, index, right, now, playedSeconds);
            return values;
        });
    }

    /// <summary>Adds to <paramref name="values"/> what an answer changes, from the <see cref="RecordKeys"/> values stored before it.</summary>
    public static void AddRecord(List<KeyValuePair<string, int>> values, ReadOnlySpan<int> stored, int index, bool right, DateTimeOffset now, int playedSeconds)
    {
        ArgumentNullException.ThrowIfNull(values);
        var tries = stored[0];
        values.Add(new(TriesKey(index), Increment(tries, 1)));
        if (!right)
        {
            values.Add(new(MissesKey(index), Increment(stored[1], 1)));
        }
        else if (stored[2] <= 0)
        {
            values.Add(new(FirstRightKey(index), (int)Math.Clamp((now - Epoch).TotalSeconds, 1, int.MaxValue)));
            if (tries == 0)
            {
                values.Add(new(FirstTryKey(index), 1));
            }
        }

        if (playedSeconds > 0)
        {
            values.Add(new(PlayedSecondsKey, Increment(stored[3], playedSeconds)));
        }
    }

    public static QuestionRecord Read(ISettingsStore store, int index) => Decode(store.GetMany(Keys(index)), 0);

    /// <summary>Every question's record in one read of the store.</summary>
    public static QuestionRecord[] ReadAll(ISettingsStore store, int count)
    {
        var values = store.GetMany([.. Enumerable.Range(0, count).SelectMany(Keys)]);
        return [.. Enumerable.Range(0, count).Select(i => Decode(values, i * 4))];
    }

    private static string[] Keys(int index) => [TriesKey(index), MissesKey(index), FirstTryKey(index), FirstRightKey(index)];

    private static QuestionRecord Decode(int[] values, int at) => new(
        Math.Max(0, values[at]),
        Math.Max(0, values[at + 1]),
        values[at + 2] == 1,
        values[at + 3] > 0 ? Epoch.AddSeconds(values[at + 3]) : null);

    public static TimeSpan Played(ISettingsStore store) => TimeSpan.FromSeconds(Math.Max(0, store.GetInt(PlayedSecondsKey)));

    // A damaged store may hold anything; counting on from it must not wrap round.
    private static int Increment(int value, int by) => (int)Math.Clamp((long)Math.Max(0, value) + by, 0, int.MaxValue);
}
