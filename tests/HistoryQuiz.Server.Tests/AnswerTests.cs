using System.Net;
using System.Net.Http.Json;
using System.Text;
using HistoryQuiz.Server.Tests.Support;

namespace HistoryQuiz.Server.Tests;

public sealed class AnswerTests : IDisposable
{
    private readonly GamesServerFactory server = new();

    public void Dispose() => server.Dispose();

    private DateTimeOffset Now => server.Clock.UtcNow;

    [SkippableFact]
    public async Task AForgedThousandStaysOffTheBoardWhileARealRunReachesIt()
    {
        var forger = await Player.Create(server, "Forger");
        Assert.Equal(HttpStatusCode.OK, (await forger.Submit(1000)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await forger.Http.PutAsJsonAsync($"/players/{forger.Id}/achievements/CgkIm5a2tOQYEAIQBw", new { percent = 100 })).StatusCode);

        // A whole quiz, answered an hour ago a turn apart and delivered in two reports, as an outbox after an outage would.
        var player = await Player.Create(server, "Scholar");
        var result = await player.Prove(1000);

        Assert.Equal(new Api.AnswerResult(1000, 50), result);
        Assert.Equal([("Scholar", 1000), ("Forger", 0)], (await player.Top()).Entries.Select(e => (e.Name, e.Score)));
        Assert.Equal([("Scholar", 1000), ("Forger", 0)], (await player.Top("week")).Entries.Select(e => (e.Name, e.Score)));
        var unlocked = await player.Http.GetFromJsonAsync<List<Api.AchievementView>>($"/players/{player.Id}/achievements");
        Assert.All(unlocked!, a => Assert.Equal(Now, a.UnlockedUtc));
        Assert.Equal(0, server.Database.Count($"SELECT count(*) FROM achievements WHERE unlocked_utc IS NOT NULL AND player_id = {forger.Id}"));
    }

    [SkippableFact]
    public async Task OneRightAnswerCountsPerTurnOnTheReportedTimes_NeverLaterThanNow()
    {
        var player = await Player.Create(server, "Pacer");
        var t = Now - TimeSpan.FromMinutes(10);
        var ms = (int n) => t + TimeSpan.FromMilliseconds(n);

        var response = await player.Answer(
        [
            Player.Given(0, Bank.Right(0), ms(0)),      // counts
            Player.Given(1, Bank.Right(1), ms(100)),    // 0.1 s after: too soon
            Player.Given(2, Bank.Right(2), ms(300)),    // a turn after the last that counted
            Player.Given(3, Bank.Right(3), ms(599)),    // 0.299 s after: too soon
            Player.Given(4, Bank.Right(4), ms(600)),    // counts
            Player.Given(5, Bank.Right(5), Now + TimeSpan.FromHours(1)),  // taken as now: counts
            Player.Given(6, Bank.Right(6), Now + TimeSpan.FromHours(2)),  // also now: too soon
        ]);

        Assert.Equal(new Api.AnswerResult(40, 4), await response.Content.ReadFromJsonAsync<Api.AnswerResult>());
        Assert.Equal(
            [0, 2, 4, 5],
            server.Database.Rows($"SELECT question FROM answers WHERE counted AND player_id = {player.Id} ORDER BY question").Select(r => (int)r[0]!));
        Assert.Equal(40, (await player.Standing()).Own!.Score);
    }

    [SkippableFact]
    public async Task OnlyTheRightOptionCountsAndEachQuestionOnce()
    {
        var player = await Player.Create(server, "Careful");
        var t = Now - TimeSpan.FromMinutes(10);
        var response = await player.Answer(
        [
            Player.Given(0, Bank.Wrong(0), t),
            Player.Given(1, Bank.Right(1).ToUpperInvariant() + " ", t + TimeSpan.FromSeconds(1)),
            Player.Given(2, Bank.Right(2), t + TimeSpan.FromSeconds(2)),
            Player.Given(2, Bank.Right(2), t + TimeSpan.FromSeconds(3)), // the same question under a new id
        ]);

        Assert.Equal(new Api.AnswerResult(10, 1), await response.Content.ReadFromJsonAsync<Api.AnswerResult>());
        Assert.Equal(4, server.Database.Count("SELECT count(*) FROM answers"));
    }

    [SkippableFact]
    public async Task AReportSentAgainCountsOnce_AndAnAnswerTooSoonStaysUncounted()
    {
        var player = await Player.Create(server, "Resender");
        var t = Now - TimeSpan.FromMinutes(10);
        var answers = new[]
        {
            Player.Given(0, Bank.Right(0), t),
            Player.Given(1, Bank.Right(1), t + TimeSpan.FromMilliseconds(100)), // too soon
        };

        var first = await (await player.Answer(answers)).Content.ReadFromJsonAsync<Api.AnswerResult>();
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        var again = await (await player.Answer(answers)).Content.ReadFromJsonAsync<Api.AnswerResult>();

        Assert.Equal(new Api.AnswerResult(10, 1), first);
        Assert.Equal(new Api.AnswerResult(10, 1), again);
        Assert.Equal(2, server.Database.Count("SELECT count(*) FROM answers"));

        // Answered again later under a new id, the question counts.
        var later = await player.Answer([Player.Given(1, Bank.Right(1), Now)]);
        Assert.Equal(new Api.AnswerResult(20, 1), await later.Content.ReadFromJsonAsync<Api.AnswerResult>());
    }

    [SkippableFact]
    public async Task ReportsOfOnePlayerAtOnceAreJudgedOneAfterTheOther()
    {
        var player = await Player.Create(server, "Twin");
        var t = Now - TimeSpan.FromMinutes(10);

        // Ten reports of the same question at once, each under its own id and well apart in time.
        var responses = await Task.WhenAll(Enumerable.Range(0, 10).Select(i =>
            player.Answer([Player.Given(7, Bank.Right(7), t + TimeSpan.FromSeconds(i))])));

        Assert.All(responses, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        Assert.Equal(1, server.Database.Count("SELECT count(*) FROM answers WHERE counted"));
        Assert.Equal(10, server.Database.Count("SELECT total FROM checked_totals"));
    }

    [SkippableFact]
    public async Task BoardRowsFromBeforeStayUntilTheFirstCheckedReportReplacesThem()
    {
        var veteran = await Player.Create(server, "Veteran");
        var honest = await Player.Create(server, "Honest");
        server.Database.Execute(
            """
            INSERT INTO bests (leaderboard_id, period, player_id, best, reached_utc)
            VALUES ('CgkIm5a2tOQYEAIQAQ', 'all', @veteran, 1000, timestamptz '2026-01-01'),
                   ('CgkIm5a2tOQYEAIQAQ', 'all', @honest, 200, timestamptz '2026-01-02')
            """,
            ("veteran", veteran.Id), ("honest", honest.Id));
        Assert.Equal([("Veteran", 1000), ("Honest", 200)], (await veteran.Top()).Entries.Select(e => (e.Name, e.Score)));

        await veteran.Prove(30);

        Assert.Equal([("Honest", 200), ("Veteran", 30)], (await veteran.Top()).Entries.Select(e => (e.Name, e.Score)));
        Assert.Equal(2, server.Database.Count("SELECT sum(players) FROM best_counts WHERE period = 'all'"));
    }

    [SkippableFact]
    public async Task AReportAgainstAnotherBankIsRefusedWithAConflict()
    {
        var player = await Player.Create(server, "Stale");

        var response = await player.Answer([Player.Given(0, Bank.Right(0), Now)], bankVersion: "0123456789abcdef");

        Assert.Contains($"question bank {Bank.Version}, not \"0123456789abcdef\"", await Player.Refusal(response, HttpStatusCode.Conflict));
        Assert.Equal(0, server.Database.Count("SELECT count(*) FROM answers") + server.Database.Count("SELECT count(*) FROM checked_totals"));
    }

    [SkippableTheory]
    [InlineData("{\"answers\":[]}", "needs \"bankVersion\" and \"answers\"")]
    [InlineData("{\"bankVersion\":\"{v}\",\"answers\":[]}", "1 to 50 answers, not 0")]
    [InlineData("{\"bankVersion\":\"{v}\",\"answers\":[{\"question\":0,\"option\":\"x\",\"answeredAt\":\"2026-12-16T11:00:00Z\"}]}", "answers[0] needs \"id\"")]
    [InlineData("{\"bankVersion\":\"{v}\",\"answers\":[null]}", "answers[0] needs")]
    [InlineData("{\"bankVersion\":\"{v}\",\"answers\":[{\"id\":\"not-a-uuid\",\"question\":0,\"option\":\"x\",\"answeredAt\":\"2026-12-16T11:00:00Z\"}]}", "not the JSON")]
    [InlineData("{\"bankVersion\":\"{v}\",\"answers\":[{\"id\":\"7b7cbd43-8f55-4b54-9c0e-7d2f1f9a0a11\",\"question\":100,\"option\":\"x\",\"answeredAt\":\"2026-12-16T11:00:00Z\"}]}", "no question 100 (the bank has 100)")]
    [InlineData("{\"bankVersion\":\"{v}\",\"answers\":[{\"id\":\"7b7cbd43-8f55-4b54-9c0e-7d2f1f9a0a11\",\"question\":-1,\"option\":\"x\",\"answeredAt\":\"2026-12-16T11:00:00Z\"}]}", "no question -1")]
    [InlineData("{\"bankVersion\":\"{v}\",\"answers\":[{\"id\":\"7b7cbd43-8f55-4b54-9c0e-7d2f1f9a0a11\",\"question\":0,\"option\":\"x\",\"answeredAt\":\"yesterday\"}]}", "not the JSON")]
    public async Task AMalformedReportIsRefusedAndNothingIsStored(string body, string expected)
    {
        var player = await Player.Create(server, "Sloppy");
        var content = new StringContent(body.Replace("{v}", Bank.Version, StringComparison.Ordinal), Encoding.UTF8, "application/json");

        var response = await player.Http.PostAsync($"/players/{player.Id}/answers", content);

        Assert.Contains(expected, await Player.Refusal(response, HttpStatusCode.BadRequest));
        Assert.Equal(0, server.Database.Count("SELECT count(*) FROM answers") + server.Database.Count("SELECT count(*) FROM checked_totals"));
    }

    [SkippableFact]
    public async Task FiftyOneAnswersAreTooManyForOneReport()
    {
        var player = await Player.Create(server, "Greedy");
        var response = await player.Answer(Enumerable.Range(0, 51).Select(i => Player.Given(i, Bank.Right(i), Now)));
        Assert.Contains("1 to 50 answers, not 51", await Player.Refusal(response, HttpStatusCode.BadRequest));
    }
}
