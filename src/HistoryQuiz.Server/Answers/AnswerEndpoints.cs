using HistoryQuiz.Server.Accounts;
using HistoryQuiz.Server.Boards;
using HistoryQuiz.Server.Hosting;
using Npgsql;

namespace HistoryQuiz.Server.Answers;

/// <summary>
/// Right answers reported by the game, checked against the server's own copy of the bank; the
/// board and the achievements follow the total they prove.
/// </summary>
public static class AnswerEndpoints
{
    public const int MaxAnswers = 50;

    public static void MapAnswers(this IEndpointRouteBuilder app) =>
        app.MapPost("/players/{playerId:long}/answers", Report).CheckingSessionInFirstBatch();

    private static async Task<Results<Ok<Api.AnswerResult>, ProblemHttpResult>> Report(HttpRequest request, SessionCheck session, AnswerKey key, Database database, TimeProvider clock)
    {
        var (body, refusal) = await JsonBody.ReadAsync<Api.AnswerReport>(request);
        if (refusal is not null)
        {
            return refusal;
        }

        if (body!.BankVersion is null || body.Answers is null)
        {
            return Problems.BadRequest("An answer report needs \"bankVersion\" and \"answers\".");
        }

        if (!string.Equals(body.BankVersion, key.Version, StringComparison.Ordinal))
        {
            return Problems.Conflict($"This server checks answers against question bank {key.Version}, not \"{body.BankVersion}\".");
        }

        if (body.Answers.Count is < 1 or > MaxAnswers)
        {
            return Problems.BadRequest($"A report holds 1 to {MaxAnswers} answers, not {body.Answers.Count}.");
        }

        for (var i = 0; i < body.Answers.Count; i++)
        {
            if (body.Answers[i] is not { Id: not null, Question: not null, Option: not null, AnsweredAt: not null } answer)
            {
                return Problems.BadRequest($"answers[{i}] needs \"id\", \"question\", \"option\" and \"answeredAt\".");
            }

            if (answer.Question < 0 || answer.Question >= key.Count)
            {
                return Problems.BadRequest($"answers[{i}]: there is no question {answer.Question} (the bank has {key.Count}).");
            }
        }

        var answers = body.Answers.Select(a => a!).ToList();
        var cancel = request.HttpContext.RequestAborted;
        var now = clock.Now();
        var week = Period.WeekOf(now);
        var player = session.Owner;
        ProblemHttpResult? limited = null;
        var result = await database.InBatchedTransaction<Api.AnswerResult?>(async c =>
        {
            // Two round trips, the transaction's BEGIN and COMMIT among them: the session check and what
            // the report is judged against, then every write it makes.
            var standing = await AnswerQueries.LockAndRead(c, session.Command(now), player,
                answers.Select(a => a.Id!.Value).Distinct().ToArray(), answers.Select(a => a.Question!.Value).Distinct().ToArray(), now, cancel);
            if (session.Admit(request.HttpContext) is { } refused)
            {
                // Nothing is committed: the open transaction is rolled back as the connection goes back to the pool.
                limited = refused;
                return null;
            }

            var (first, total) = (standing.First, standing.Total);
            var outcome = AnswerJudge.Judge(key, new AnswerJudge.Standing(total, standing.LastCountedUtc, standing.Known, standing.CountedQuestions), answers, now);
            await using var writes = new NpgsqlBatch(c);
            if (outcome.New.Count > 0)
            {
                writes.BatchCommands.Add(AnswerQueries.InsertCommand(player, key.Version, outcome.New, now));
            }

            if (outcome.Total != total)
            {
                writes.BatchCommands.Add(AnswerQueries.UpdateTotalCommand(player, outcome.Total, outcome.LastCountedUtc));
            }

            // The first checked report replaces the rows of the scores taken on trust before.
            if (first)
            {
                writes.BatchCommands.Add(ScoreQueries.DeleteBestsCommand(player));
            }

            if (outcome.Total > 0 && (first || outcome.Total != total))
            {
                foreach (var span in new[] { Period.AllTime, week })
                {
                    writes.BatchCommands.Add(ScoreQueries.RaiseBestCommand(player, Catalog.BestTotal, span, outcome.Total, now));
                }
            }

            for (var i = 0; i < Catalog.Achievements.Count; i++)
            {
                if (total < Catalog.Thresholds[i] && outcome.Total >= Catalog.Thresholds[i])
                {
                    writes.BatchCommands.Add(AchievementQueries.RaiseCommand(player, Catalog.Achievements[i], 100, now, now));
                }
            }

            writes.BatchCommands.Add(Database.Commit());
            await writes.ExecuteNonQueryAsync(cancel);

            return new Api.AnswerResult(outcome.Total, outcome.Counted);
        }, cancel);
        return result is null ? limited! : TypedResults.Ok(result);
    }
}
