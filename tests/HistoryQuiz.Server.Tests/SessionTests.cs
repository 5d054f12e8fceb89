using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using HistoryQuiz.Server.Tests.Support;

namespace HistoryQuiz.Server.Tests;

public sealed class SessionTests : IDisposable
{
    private readonly GamesServerFactory server = new();

    public void Dispose() => server.Dispose();

    [SkippableTheory]
    [InlineData(null, "carries no session token")]
    [InlineData("Bearer", "must be \"Bearer\" followed by")]
    [InlineData("Basic dXNlcjpwYXNz", "must be \"Bearer\" followed by")]
    [InlineData("Bearer qC6cZURoD-mSx05_0Ou4jVLlyc7SdKMgNZLccBLJn8s", "not one this server issued")]
    public async Task AMissingOrForgedTokenIsRefusedAndNothingIsStored(string? authorization, string expected)
    {
        var player = await Player.Create(server, "Kawa");
        var http = server.CreateClient();
        if (authorization is not null)
        {
            http.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", authorization);
        }

        var response = await http.PostAsJsonAsync($"/players/{player.Id}/scores", new { leaderboardId = Player.Board, value = 100 });

        Assert.Contains(expected, await Player.Refusal(response, HttpStatusCode.Unauthorized));
        Assert.Equal("Bearer", response.Headers.WwwAuthenticate.ToString());
        Assert.Equal(0, server.Database.Count("SELECT count(*) FROM scores"));
    }

    [SkippableFact]
    public async Task ATokenStopsWorkingWhenItExpires()
    {
        var player = await Player.Create(server, "Kawa");
        server.Clock.Advance(TimeSpan.FromDays(30) - TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, (await player.Http.GetAsync("/sessions/current")).StatusCode);

        server.Clock.Advance(TimeSpan.FromSeconds(1));
        var response = await player.Submit(100);

        Assert.Contains("expired", await Player.Refusal(response, HttpStatusCode.Unauthorized));
        Assert.Equal(0, server.Database.Count("SELECT count(*) FROM scores"));
    }

    [SkippableFact]
    public async Task SignOutRevokesOnlyThatSession()
    {
        var phone = await Player.Create(server, "Kawa");
        var laptop = await Player.SignIn(server, "Kawa");

        Assert.Equal(HttpStatusCode.NoContent, (await phone.Http.DeleteAsync("/sessions/current")).StatusCode);

        Assert.Contains("signed out", await Player.Refusal(await phone.Submit(100), HttpStatusCode.Unauthorized));
        Assert.Contains("signed out", await Player.Refusal(await phone.Http.DeleteAsync("/sessions/current"), HttpStatusCode.Unauthorized));
        Assert.Equal(HttpStatusCode.OK, (await laptop.Submit(100)).StatusCode);
        Assert.Equal(1, server.Database.Count("SELECT count(*) FROM scores"));
    }

    [SkippableTheory]
    [InlineData("POST", "/players/{0}/scores", "{\"leaderboardId\":\"CgkIm5a2tOQYEAIQAQ\",\"value\":100}")]
    [InlineData("PUT", "/players/{0}/achievements/CgkIm5a2tOQYEAIQAg", "{\"percent\":100}")]
    [InlineData("GET", "/players/{0}/achievements", null)]
    [InlineData("GET", "/players/{0}/leaderboards/CgkIm5a2tOQYEAIQAQ", null)]
    [InlineData("POST", "/players/{0}/answers", "{\"bankVersion\":\"BANK\",\"answers\":[{\"id\":\"6f1f5a52-52d4-4b43-9d36-2b6f3c1f0a11\",\"question\":0,\"option\":\"x\",\"answeredAt\":\"2026-01-01T00:00:00Z\"}]}")]
    public async Task AnotherPlayersRecordIsRefused(string method, string path, string? body)
    {
        var owner = await Player.Create(server, "Owner");
        var intruder = await Player.Create(server, "Intruder");
        using var request = new HttpRequestMessage(new HttpMethod(method), string.Format(System.Globalization.CultureInfo.InvariantCulture, path, owner.Id));
        if (body is not null)
        {
            request.Content = new StringContent(body.Replace("BANK", Bank.Version, StringComparison.Ordinal), new MediaTypeHeaderValue("application/json"));
        }

        var response = await intruder.Http.SendAsync(request);

        Assert.Equal("This record belongs to another player.", await Player.Refusal(response, HttpStatusCode.Forbidden));
        Assert.Equal(0, server.Database.Count("SELECT count(*) FROM scores") + server.Database.Count("SELECT count(*) FROM achievements")
            + server.Database.Count("SELECT count(*) FROM answers") + server.Database.Count("SELECT count(*) FROM checked_totals"));
    }

    /// <summary>The answers and the page around a player check the session in their first batch, not before it.</summary>
    [SkippableTheory]
    [InlineData("answers", "forged", "not one this server issued")]
    [InlineData("answers", "expired", "expired")]
    [InlineData("answers", "signed out", "signed out")]
    [InlineData("standing", "forged", "not one this server issued")]
    [InlineData("standing", "expired", "expired")]
    [InlineData("standing", "signed out", "signed out")]
    public async Task ASessionRefusedInTheFirstBatchStopsTheRequestBeforeItTakesOrWritesAnything(string endpoint, string session, string expected)
    {
        var player = await Player.Create(server, "Kawa");
        switch (session)
        {
            case "forged":
                player.Http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", "qC6cZURoD-mSx05_0Ou4jVLlyc7SdKMgNZLccBLJn8s");
                break;
            case "expired":
                server.Clock.Advance(TimeSpan.FromDays(30));
                break;
            default:
                Assert.Equal(HttpStatusCode.NoContent, (await player.Http.DeleteAsync("/sessions/current")).StatusCode);
                break;
        }

        var response = endpoint == "answers"
            ? await player.Answer([Player.Given(0, Bank.Right(0), GamesServerFactory.Start)])
            : await player.Http.GetAsync($"/players/{player.Id}/leaderboards/{Player.Board}");

        Assert.Contains(expected, await Player.Refusal(response, HttpStatusCode.Unauthorized));
        Assert.Equal("Bearer", response.Headers.WwwAuthenticate.ToString());
        Assert.Equal(0, server.Database.Count("SELECT count(*) FROM answers") + server.Database.Count("SELECT count(*) FROM checked_totals"));
    }

    [SkippableFact]
    public async Task TheCurrentSessionNamesItsPlayer()
    {
        var player = await Player.Create(server, "Kawa");
        var current = await player.Http.GetFromJsonAsync<Api.CurrentSession>("/sessions/current");
        Assert.Equal((player.Id, "Kawa"), (current!.PlayerId, current.Name));
        Assert.Equal(GamesServerFactory.Start + TimeSpan.FromDays(30), current.ExpiresUtc);
    }
}
