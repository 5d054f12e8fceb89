using System.Globalization;
using HistoryQuiz.Server.Accounts;
using HistoryQuiz.Server.Answers;
using HistoryQuiz.Server.Hosting;

namespace HistoryQuiz.Server.Boards;

/// <summary>Boards anyone may read, and each player's scores, standing and achievements.</summary>
public static class BoardEndpoints
{
    public const int MaxTop = 100;
    public const int MaxAround = 50;

    public static void MapBoards(this IEndpointRouteBuilder app)
    {
        app.MapGet("/leaderboards/{leaderboardId}", TopOfBoard);
        var player = app.MapGroup("/players/{playerId:long}").RequireAuthorization().AddEndpointFilter<OwnerOnly>();
        player.MapPost("/scores", SubmitScore);
        app.MapGet("/players/{playerId:long}/leaderboards/{leaderboardId}", Standing).CheckingSessionInFirstBatch();
        player.MapGet("/achievements", ListAchievements);
        player.MapPut("/achievements/{achievementId}", ReportProgress);
    }

    private static async Task<Results<Ok<Api.BoardPage>, ProblemHttpResult>> TopOfBoard(string leaderboardId, string? period, string? top, Database database, TimeProvider clock, CancellationToken cancel)
    {
        if (!Catalog.Leaderboards.Contains(leaderboardId))
        {
            return UnknownBoard(leaderboardId);
        }

        if (Period.Parse(period, clock.Now()) is not { } span)
        {
            return BadPeriod(period!);
        }

        if (!TryCount(top, 10, MaxTop, out var count))
        {
            return Problems.BadRequest($"\"top\" is a whole number from 1 to {MaxTop}.");
        }

        var entries = await database.Single(c => BoardQueries.Top(c, null, leaderboardId, span, count, cancel), cancel);
        return TypedResults.Ok(new Api.BoardPage(leaderboardId, span.Name, span.StartUtc, entries));
    }

    private static async Task<Results<Ok<Api.Standing>, ProblemHttpResult>> Standing(string leaderboardId, string? period, string? size, SessionCheck session, HttpContext context, Database database, TimeProvider clock, CancellationToken cancel)
    {
        if (!Catalog.Leaderboards.Contains(leaderboardId))
        {
            return UnknownBoard(leaderboardId);
        }

        var now = clock.Now();
        if (Period.Parse(period, now) is not { } span)
        {
            return BadPeriod(period!);
        }

        if (!TryCount(size, 5, MaxAround, out var each))
        {
            return Problems.BadRequest($"\"size\" is a whole number from 1 to {MaxAround}.");
        }

        var found = await database.Single(c => BoardQueries.Standing(c, session.Command(now), leaderboardId, span, session.Owner, each, cancel), cancel);
        if (session.Admit(context) is { } limited)
        {
            return limited;
        }

        var standing = new Api.Standing(leaderboardId, span.Name, span.StartUtc, found?.Own, found?.Around ?? []);
        return TypedResults.Ok(standing);
    }

    private static async Task<Results<Ok<Api.ScoreResult>, ProblemHttpResult>> SubmitScore(HttpRequest request, SignedInPlayer player, Database database, TimeProvider clock)
    {
        var (body, bodyRefusal) = await JsonBody.ReadAsync<Api.ScoreReport>(request);
        if (bodyRefusal is not null)
        {
            return bodyRefusal;
        }

        if (body!.LeaderboardId is null || body.Value is null)
        {
            return Problems.BadRequest("A score report needs \"leaderboardId\" and \"value\".");
        }

        if (!Catalog.Leaderboards.Contains(body.LeaderboardId))
        {
            return UnknownBoard(body.LeaderboardId);
        }

        if (body.Value is not { } value || value < 0 || value > Catalog.MaxScore || value % Catalog.ScoreStep != 0)
        {
            return Problems.BadRequest($"A score is a multiple of {Catalog.ScoreStep} from 0 to {Catalog.MaxScore}, not {body.Value}.");
        }

        var cancel = request.HttpContext.RequestAborted;
        var now = clock.Now();
        var week = Period.WeekOf(now);
        var board = body.LeaderboardId;
        var result = await database.InTransaction(async (c, tx) =>
        {
            var recorded = await ScoreQueries.InsertScore(c, tx, player.Id, board, value, body.ReportId ?? Guid.NewGuid(), now, cancel);

            // A bare score is kept as reported but moves the board no further than checked answers prove.
            var proven = Math.Min(value, await AnswerQueries.ProvenTotal(c, tx, player.Id, cancel));
            var bests = await ScoreQueries.LockBests(c, tx, player.Id, board, week, cancel);
            if (recorded)
            {
                foreach (var span in new[] { Period.AllTime, week })
                {
                    if (bests.TryGetValue(span.Key, out var held) && held >= proven)
                    {
                        continue;
                    }

                    await ScoreQueries.RaiseBest(c, tx, player.Id, board, span, proven, now, cancel);
                    bests[span.Key] = proven;
                }
            }

            return new Api.ScoreResult(recorded, !recorded, bests.GetValueOrDefault(Period.AllTimeName), bests.GetValueOrDefault(week.Key));
        }, cancel);
        return TypedResults.Ok(result);
    }

    private static async Task<Ok<List<Api.AchievementView>>> ListAchievements(SignedInPlayer player, Database database, CancellationToken cancel)
    {
        var found = await database.Single(c => AchievementQueries.List(c, player.Id, cancel), cancel);
        return TypedResults.Ok(Catalog.Achievements.Select(id => found.TryGetValue(id, out var view) ? view : new Api.AchievementView(id, 0, null, false)).ToList());
    }

    private static async Task<Results<Ok<Api.AchievementView>, ProblemHttpResult>> ReportProgress(string achievementId, HttpRequest request, SignedInPlayer player, Database database, TimeProvider clock)
    {
        if (!Catalog.Achievements.Contains(achievementId))
        {
            return Problems.NotFound($"There is no achievement \"{achievementId}\".");
        }

        var (body, bodyRefusal) = await JsonBody.ReadAsync<Api.ProgressReport>(request);
        if (bodyRefusal is not null)
        {
            return bodyRefusal;
        }

        if (body!.Percent is not { } percent || !double.IsFinite(percent) || percent is < 0 or > 100)
        {
            return Problems.BadRequest("\"percent\" is a number from 0 to 100.");
        }

        var cancel = request.HttpContext.RequestAborted;
        var now = clock.Now();
        var view = await database.InTransaction(async (c, tx) =>
        {
            // Progress goes no further than the total checked answers prove.
            var threshold = Catalog.ThresholdOf(achievementId);
            var proven = Math.Min(percent, Math.Min(100, 100.0 * await AnswerQueries.ProvenTotal(c, tx, player.Id, cancel) / threshold));
            var current = await AchievementQueries.Lock(c, tx, player.Id, achievementId, cancel);
            var unlocked = current?.UnlockedUtc;
            var wasUnlocked = unlocked is not null;
            var newPercent = Math.Max(current?.Percent ?? 0, proven);
            unlocked ??= newPercent >= 100 ? now : null;
            var stored = await AchievementQueries.Raise(c, tx, player.Id, achievementId, newPercent, unlocked, now, cancel);
            return new Api.AchievementView(achievementId, stored.Percent, stored.UnlockedUtc, !wasUnlocked && stored.UnlockedUtc == unlocked && stored.UnlockedUtc is not null);
        }, cancel);
        return TypedResults.Ok(view);
    }

    private static bool TryCount(string? text, int fallback, int max, out int count)
    {
        if (text is null)
        {
            count = fallback;
            return true;
        }

        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out count) && count >= 1 && count <= max;
    }

    private static ProblemHttpResult UnknownBoard(string id) => Problems.NotFound($"There is no leaderboard \"{id}\".");

    private static ProblemHttpResult BadPeriod(string period) =>
        Problems.BadRequest($"\"period\" is \"{Period.AllTimeName}\" or \"{Period.WeekName}\", not \"{period}\".");
}
