using System.Net;
using System.Net.Http.Json;
using System.Text;
using HistoryQuiz.Server.Tests.Support;

namespace HistoryQuiz.Server.Tests;

public sealed class ScoreTests : IDisposable
{
    private readonly GamesServerFactory server = new();

    public void Dispose() => server.Dispose();

    [SkippableTheory]
    [InlineData("{\"leaderboardId\":\"CgkIm5a2tOQYEAIQAQ\",\"value\":-10}", HttpStatusCode.BadRequest, "multiple of 10 from 0 to 1000, not -10")]
    [InlineData("{\"leaderboardId\":\"CgkIm5a2tOQYEAIQAQ\",\"value\":1010}", HttpStatusCode.BadRequest, "not 1010")]
    [InlineData("{\"leaderboardId\":\"CgkIm5a2tOQYEAIQAQ\",\"value\":15}", HttpStatusCode.BadRequest, "not 15")]
    [InlineData("{\"leaderboardId\":\"CgkIm5a2tOQYEAIQAQ\",\"value\":10.5}", HttpStatusCode.BadRequest, "not the JSON")]
    [InlineData("{\"leaderboardId\":\"CgkIm5a2tOQYEAIQAQ\",\"value\":\"100\"}", HttpStatusCode.BadRequest, "not the JSON")]
    [InlineData("{\"leaderboardId\":\"CgkIm5a2tOQYEAIQAQ\",\"value\":99999999999}", HttpStatusCode.BadRequest, "not the JSON")]
    [InlineData("{\"leaderboardId\":\"CgkIm5a2tOQYEAIQAQ\"}", HttpStatusCode.BadRequest, "needs \"leaderboardId\" and \"value\"")]
    [InlineData("{\"leaderboardId\":\"CgkIm5a2tOQYEAIQAQ\",\"value\":100", HttpStatusCode.BadRequest, "not the JSON")]
    [InlineData("{'leaderboardId':'CgkIm5a2tOQYEAIQAQ','value':100}", HttpStatusCode.BadRequest, "not the JSON")]
    [InlineData("null", HttpStatusCode.BadRequest, "not null")]
    [InlineData("", HttpStatusCode.BadRequest, "needs a JSON body")]
    [InlineData("{\"leaderboardId\":\"no-such-board\",\"value\":100}", HttpStatusCode.NotFound, "no leaderboard \"no-such-board\"")]
    public async Task BadScoresAreRefusedAndNothingIsStored(string body, HttpStatusCode status, string expected)
    {
        var player = await Player.Create(server, "Zana");
        var response = await player.Http.PostAsync($"/players/{player.Id}/scores", new StringContent(body, Encoding.UTF8, "application/json"));

        Assert.Contains(expected, await Player.Refusal(response, status));
        Assert.Equal(0, server.Database.Count("SELECT count(*) FROM scores") + server.Database.Count("SELECT count(*) FROM bests"));
    }

    [SkippableFact]
    public async Task ABodyOverSixteenKibibytesIsRefused()
    {
        var player = await Player.Create(server, "Zana");
        var padding = new string(' ', 16 * 1024);
        var body = "{\"leaderboardId\":\"CgkIm5a2tOQYEAIQAQ\",\"value\":100}" + padding;

        var response = await player.Http.PostAsync($"/players/{player.Id}/scores", new StringContent(body, Encoding.UTF8, "application/json"));

        Assert.Contains("at most 16384 bytes", await Player.Refusal(response, HttpStatusCode.RequestEntityTooLarge));
        Assert.Equal(0, server.Database.Count("SELECT count(*) FROM scores"));

        // The same report within the limit is taken.
        var fits = await player.Http.PostAsync($"/players/{player.Id}/scores", new StringContent(body[..(16 * 1024)], Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.OK, fits.StatusCode);
    }

    [SkippableTheory]
    [InlineData(0, 1000, 0)] // the forged thousand of a player who proved nothing
    [InlineData(300, 1000, 300)]
    [InlineData(300, 100, 300)]
    [InlineData(1000, 1000, 1000)]
    public async Task ABareScoreMovesTheBoardNoFurtherThanCheckedAnswersProve(int proven, int reported, int shown)
    {
        var player = await Player.Create(server, "Zana");
        if (proven > 0)
        {
            await player.Prove(proven);
        }

        Assert.Equal(HttpStatusCode.OK, (await player.Submit(reported)).StatusCode);

        Assert.Equal(shown, (await player.Standing()).Own!.Score);
        Assert.Equal(shown, Assert.Single((await player.Top()).Entries).Score);
        Assert.Equal(1, server.Database.Count($"SELECT count(*) FROM scores WHERE value = {reported}")); // kept as reported
    }

    [SkippableFact]
    public async Task TheBoardKeepsEachPlayersBestAndWhenTheyFirstReachedIt()
    {
        var player = await Player.Create(server, "Zana");
        await player.Prove(300);
        var reached = server.Clock.UtcNow;
        server.Clock.Advance(TimeSpan.FromMinutes(5));
        await player.Submit(200);
        server.Clock.Advance(TimeSpan.FromMinutes(5));
        await player.Submit(300);

        var own = (await player.Standing()).Own!;
        Assert.Equal((300, reached), (own.Score, own.ReachedUtc));
        Assert.Equal(2, server.Database.Count("SELECT count(*) FROM scores"));
    }

    [SkippableFact]
    public async Task AReportSentTwiceCountsOnce()
    {
        var player = await Player.Create(server, "Zana");
        await player.Prove(400);
        var report = Guid.NewGuid();

        var first = await (await player.Submit(400, report)).Content.ReadFromJsonAsync<Api.ScoreResult>();
        var again = await (await player.Submit(400, report)).Content.ReadFromJsonAsync<Api.ScoreResult>();

        Assert.Equal(new Api.ScoreResult(true, false, 400, 400), first);
        Assert.Equal(new Api.ScoreResult(false, true, 400, 400), again);
        Assert.Equal(1, server.Database.Count("SELECT count(*) FROM scores"));
    }
}
