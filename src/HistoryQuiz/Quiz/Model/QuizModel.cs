using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Storage;

namespace HistoryQuiz.Quiz;

/// <summary>What one answer changed, as the store held it just before.</summary>
public readonly record struct AnswerRecorded(bool Right, bool WasAnswered, bool CompletedQuiz, int Run, DailyProgress Daily, bool GoalJustMet, Card Card)
{
    /// <summary>This answer was the last open question of the chapter being played.</summary>
    public bool CompletedChapter { get; init; }
}

/// <summary>
/// The quiz's model over the settings store: the shared bank, the progress read once per turn, and
/// each answer written with its statistics as one commit. Screens ask it; none touches the keys.
/// </summary>
public sealed class QuizModel
{
    private readonly ISettingsStore store;
    private readonly TimeProvider time;
    private string[] progressKeys = [];

    public QuizModel(ISettingsStore store, IReadOnlyList<QuestionRow> rows, TimeProvider time, IReadOnlyList<Era>? eras = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(time);
        this.store = store;
        this.time = time;
        Rows = rows;
        Eras = eras ?? [];
        Bank = new BankContent(Rows, Eras);
    }

    /// <summary>The game's one model, made at the first ask over the game's store and the shared bank.</summary>
    public static QuizModel Of(GameServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        if (services.TryGet<QuizModel>() is { } model)
        {
            return model;
        }

        var bank = SharedBank.Content(wordsPics.BankPath);
        model = new QuizModel(services.Store, bank.Rows, services.Time, bank.Eras);
        services.Add(model);
        return model;
    }

    public IReadOnlyList<QuestionRow> Rows { get; }

    /// <summary>The bank as read once: its rows and eras.</summary>
    public BankContent Bank { get; }

    /// <summary>The bank's periods in time order; each is a chapter.</summary>
    public IReadOnlyList<Era> Eras { get; }

    /// <summary>The era whose questions the quiz asks, or null for the whole bank.</summary>
    public Era? Chapter
    {
        get;
        set
        {
            field = value;
            LastChapter = value ?? LastChapter;
        }
    }

    /// <summary>The chapter played last since the game started, kept after the quiz leaves it; null before any.</summary>
    public Era? LastChapter { get; private set; }

    /// <summary>The bank indices of an era's questions, in index order.</summary>
    public IReadOnlyList<int> ChapterIndices(Era era)
    {
        ArgumentNullException.ThrowIfNull(era);
        return [.. Enumerable.Range(0, Count).Where(i => string.Equals(Rows[i].Era, era.Id, StringComparison.Ordinal))];
    }

    /// <summary>Stars of a chapter: one when all is answered, two with at least 80% right at the first try, three with all.</summary>
    public static int Stars(IReadOnlyList<int> indices, ProgressSnapshot progress, IReadOnlyList<QuestionRecord> records)
    {
        ArgumentNullException.ThrowIfNull(indices);
        ArgumentNullException.ThrowIfNull(progress);
        ArgumentNullException.ThrowIfNull(records);
        if (indices.Count == 0 || indices.Any(i => progress.Score(i) != StoredProgress.AnsweredValue))
        {
            return 0;
        }

        var firstTry = indices.Count(i => records[i].RightAtFirstTry);
        return firstTry == indices.Count ? 3 : firstTry * 5 >= indices.Count * 4 ? 2 : 1;
    }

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

    /// <summary>Right answers in a row in this session, in the quiz and practice alike.</summary>
    public int Run { get; private set; }

    /// <summary>Starts a new run, as a screen of questions opens.</summary>
    public void ResetRun() => Run = 0;

    /// <summary>
    /// Records a quiz answer in one commit: on a right one the question's 10, and either way its
    /// statistics, the time played since the last answer, its practice card and today's count.
    /// </summary>
    public AnswerRecorded RecordAnswer(int index, bool right, int playedSeconds, int dailyGoal = 0) =>
        Record(index, right, dailyGoal, quiz: true, playedSeconds);

    /// <summary>Records a practice answer in one commit: its card and today's count, never the quiz's score or statistics.</summary>
    public AnswerRecorded RecordPractice(int index, bool right, int dailyGoal = 0) =>
        Record(index, right, dailyGoal, quiz: false, 0);

    private AnswerRecorded Record(int index, bool right, int dailyGoal, bool quiz, int playedSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
        var now = time.GetUtcNow();
        var today = Learning.Today(time);
        var progress = quiz ? ProgressKeys() : [];
        var stats = quiz ? QuestionStats.RecordKeys(index) : [];
        var card = Learning.CardKeys(index);
        var run = right ? Run + 1 : 0;
        var chapter = quiz && Chapter is { } era ? ChapterIndices(era) : null;
        AnswerRecorded recorded = default;
        store.Update([.. progress, .. stats, .. card, .. Learning.DayKeys], values =>
        {
            var writes = new List<KeyValuePair<string, int>>();
            var wasAnswered = false;
            var completed = false;
            var completedChapter = false;
            if (quiz)
            {
                var scores = values.AsSpan(0, Count);
                wasAnswered = scores[index] == StoredProgress.AnsweredValue;
                var answered = 0;
                foreach (var v in scores)
                {
                    answered += v == StoredProgress.AnsweredValue ? 1 : 0;
                }

                completed = right && !wasAnswered && answered == Count - 1;
                completedChapter = right && !wasAnswered && chapter is not null
                    && chapter.All(i => i == index || values[i] == StoredProgress.AnsweredValue);
                if (right)
                {
                    writes.Add(new(StoredProgress.ScoreKey(index), StoredProgress.AnsweredValue));
                }

                QuestionStats.AddRecord(writes, values.AsSpan(Count, stats.Length), index, right, now, playedSeconds);
            }

            var at = progress.Length + stats.Length;
            var reviewed = Learning.Review(Learning.DecodeCard(index, values.AsSpan(at, card.Length)), today, right, writes);
            var day = values.AsSpan(at + card.Length, Learning.DayKeys.Count);
            var before = Learning.Standing(day, today, dailyGoal);
            var daily = Learning.CountAnswer(day, today, dailyGoal, run, writes);
            recorded = new AnswerRecorded(right, wasAnswered, completed, run, daily, daily.GoalMet && !before.GoalMet, reviewed) { CompletedChapter = completedChapter };
            return writes;
        });
        Run = run;
        return recorded;
    }

    /// <summary>
    /// Every question's practice card, in one read. A question missed before the schedule was
    /// kept (a store of an earlier release) is a card due today.
    /// </summary>
    public Card[] ReadCards()
    {
        var keys = Enumerable.Range(0, Count).SelectMany(i => Learning.CardKeys(i).Append(QuestionStats.MissesKey(i))).ToArray();
        var values = store.GetMany(keys);
        var today = Today;
        return [.. Enumerable.Range(0, Count).Select(i =>
        {
            var card = Learning.DecodeCard(i, values.AsSpan(i * 5, 4));
            return !card.IsCard && values[(i * 5) + 4] > 0 ? card with { DueDay = today } : card;
        })];
    }

    /// <summary>The cards due today, longest waiting first.</summary>
    public IReadOnlyList<Card> DueCards() => DueCards(ReadCards());

    public IReadOnlyList<Card> DueCards(IEnumerable<Card> cards)
    {
        var today = Today;
        return [.. cards.Where(c => c.IsDue(today)).OrderBy(c => c.DueDay).ThenBy(c => c.Index)];
    }

    /// <summary>Today in the player's calendar, as days since 2000-01-01.</summary>
    public int Today => Learning.Today(time);

    /// <summary>Today's answers towards <paramref name="dailyGoal"/>, the day streak and the best run.</summary>
    public DailyProgress ReadDaily(int dailyGoal) => Learning.Standing(store.GetMany(Learning.DayKeys), Today, dailyGoal);

    private string[] ProgressKeys()
    {
        if (progressKeys.Length != Count)
        {
            progressKeys = [.. Enumerable.Range(0, Count).Select(StoredProgress.ScoreKey)];
        }

        return progressKeys;
    }
}
