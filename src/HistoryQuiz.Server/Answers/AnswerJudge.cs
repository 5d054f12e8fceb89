using HistoryQuiz.Server.Hosting;

namespace HistoryQuiz.Server.Answers;

/// <summary>
/// Decides which reported answers count: the right option, a question not counted before, and at
/// least one turn (0.3 s) after the last answer that counted, on the times the client reports, so
/// answers kept in an outbox through an outage and sent in one burst count whole. A time later
/// than the server's now is taken as now, so times from the future cannot open room for more.
/// </summary>
public static class AnswerJudge
{
    public const int Points = 10;

    public static readonly TimeSpan Turn = TimeSpan.FromMilliseconds(300);

    /// <summary>A reported answer as judged and kept.</summary>
    public sealed record Verdict(Guid Id, int Question, DateTimeOffset AnsweredUtc, bool Counted);

    /// <summary>Where a player stood before the report: what earlier reports already settled.</summary>
    public sealed record Standing(int Total, DateTimeOffset? LastCountedUtc, IReadOnlyDictionary<Guid, bool> Known, IReadOnlySet<int> CountedQuestions);

    public sealed record Outcome(IReadOnlyList<Verdict> New, int Total, DateTimeOffset? LastCountedUtc, int Counted);

    public static Outcome Judge(AnswerKey key, Standing before, IReadOnlyList<Api.ReportedAnswer> answers, DateTimeOffset now)
    {
        var known = new Dictionary<Guid, bool>(before.Known);
        var countedQuestions = new HashSet<int>(before.CountedQuestions);
        var verdicts = new List<Verdict>();
        var total = before.Total;
        var last = before.LastCountedUtc;
        var countedIds = new HashSet<Guid>();
        foreach (var answer in answers)
        {
            var id = answer.Id!.Value;
            if (!known.TryGetValue(id, out var counted))
            {
                var question = answer.Question!.Value;
                var at = Min(answer.AnsweredAt!.Value, now).ToMicroseconds();
                counted = key.IsRight(question, answer.Option!)
                    && !countedQuestions.Contains(question)
                    && (last is not { } previous || at - previous >= Turn);
                if (counted)
                {
                    total += Points;
                    last = at;
                    countedQuestions.Add(question);
                }

                known[id] = counted;
                verdicts.Add(new Verdict(id, question, at, counted));
            }

            if (counted)
            {
                countedIds.Add(id);
            }
        }

        return new Outcome(verdicts, total, last, countedIds.Count);
    }

    private static DateTimeOffset Min(DateTimeOffset a, DateTimeOffset b) => a <= b ? a : b;
}
