using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Storage;

namespace HistoryQuiz.Quiz;

/// <summary>What one answer changed, as the store held it just before.</summary>
public readonly record struct AnswerRecorded(bool Right, bool WasAnswered, bool CompletedQuiz);

/// <summary>
/// The quiz's model over the settings store: the shared bank, the progress read once per turn, and
/// each answer written with its statistics as one commit. Screens ask it; none touches the keys.
/// </summary>
public sealed class QuizModel
{
    private readonly ISettingsStore store;
    private readonly TimeProvider time;
    private string[] progressKeys = [];

    public QuizModel(ISettingsStore store, IReadOnlyList<QuestionRow> rows, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(time);
        this.store = store;
        this.time = time;
        Rows = rows;
    }

    /// <summary>The game's one model, made at the first ask over the game's store and the shared bank.</summary>
    public static QuizModel Of(GameServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        if (services.TryGet<QuizModel>() is { } model)
        {
            return model;
        }

        model = new QuizModel(services.Store, SharedBank.Rows(wordsPics.BankPath), services.Time);
        services.Add(model);
        return model;
    }

    public IReadOnlyList<QuestionRow> Rows { get; }

    public int Count => Rows.Count;

    /// <summary>The maximum total: ten points a question.</summary>
    public int Maximum => Count * StoredProgress.AnsweredValue;

    /// <summary>Every question's stored value and the best total, in one read of the store.</summary>
    public ProgressSnapshot ReadProgress() => StoredProgress.Read(store, Count);

    /// <summary>Raises the stored "BestScore" to <paramref name="total"/> when it is greater; true when it was.</summary>
    public bool RaiseBest(ProgressSnapshot progress, int total)
    {
        ArgumentNullException.ThrowIfNull(progress);
        if (total <= progress.Best)
        {
            return false;
        }

        store.SetInt(StoredProgress.BestScore, total);
        return true;
    }

    /// <summary>
    /// Records an answer in one commit: on a right one the question's 10, and either way its
    /// statistics and the time played since the last answer.
    /// </summary>
    public AnswerRecorded RecordAnswer(int index, bool right, int playedSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
        var now = time.GetUtcNow();
        var progress = ProgressKeys();
        var stats = QuestionStats.RecordKeys(index);
        AnswerRecorded recorded = default;
        store.Update([.. progress, .. stats], values =>
        {
            var scores = values.AsSpan(0, Count);
            var wasAnswered = scores[index] == StoredProgress.AnsweredValue;
            var answered = 0;
            foreach (var v in scores)
            {
                answered += v == StoredProgress.AnsweredValue ? 1 : 0;
            }

            recorded = new AnswerRecorded(right, wasAnswered, right && !wasAnswered && answered == Count - 1);
            var writes = new List<KeyValuePair<string, int>>();
            if (right)
            {
                writes.Add(new(StoredProgress.ScoreKey(index), StoredProgress.AnsweredValue));
            }

            QuestionStats.AddRecord(writes, values.AsSpan(Count, stats.Length), index, right, now, playedSeconds);
            return writes;
        });
        return recorded;
    }

    private string[] ProgressKeys()
    {
        if (progressKeys.Length != Count)
        {
            progressKeys = [.. Enumerable.Range(0, Count).Select(StoredProgress.ScoreKey)];
        }

        return progressKeys;
    }
}
