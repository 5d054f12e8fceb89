using System.Net;
using HistoryQuiz.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace HistoryQuiz.Server.Tests;

public sealed class RateLimitTests
{
    [SkippableFact]
    public async Task AnAddressOverItsLimitIsToldWhenToComeBack()
    {
        using var server = new GamesServerFactory(new Dictionary<string, string?>
        {
            ["RateLimits:PerAddress:Permits"] = "5",
            ["RateLimits:PerAddress:WindowSeconds"] = "60",
        });
        var http = server.CreateClient();
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health")).StatusCode);
        }

        var refused = await http.GetAsync($"/leaderboards/{Player.Board}");

        Assert.Contains("Too many requests", await Player.Refusal(refused, HttpStatusCode.TooManyRequests));
        var retryAfter = refused.Headers.RetryAfter?.Delta;
        Assert.NotNull(retryAfter);
        Assert.InRange(retryAfter.Value.TotalSeconds, 1, 60);
    }

    [SkippableFact]
    public async Task AnAccountOverItsLimitIsRefusedWhileOthersGoOn()
    {
        using var server = new GamesServerFactory(new Dictionary<string, string?>
        {
            ["RateLimits:PerAccount:Permits"] = "3",
            ["RateLimits:PerAccount:WindowSeconds"] = "60",
        });
        var busy = await Player.Create(server, "Busy");
        var calm = await Player.Create(server, "Calm");
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await busy.Submit(10 * i)).StatusCode);
        }

        // The page around a player checks its session in its own batch and is charged there, to the same window.
        await busy.Standing();

        var refused = await busy.Submit(500);
        var refusedAnswer = await busy.Answer([Player.Given(0, Bank.Right(0), GamesServerFactory.Start)]);

        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.NotNull(refused.Headers.RetryAfter?.Delta);
        Assert.Equal(HttpStatusCode.TooManyRequests, refusedAnswer.StatusCode);
        Assert.NotNull(refusedAnswer.Headers.RetryAfter?.Delta);
        Assert.Equal(HttpStatusCode.OK, (await calm.Submit(500)).StatusCode);
        Assert.Equal(0, server.Database.Count("SELECT count(*) FROM scores WHERE value = 500 AND player_id = " + busy.Id));
        Assert.Equal(0, server.Database.Count("SELECT count(*) FROM answers") + server.Database.Count("SELECT count(*) FROM checked_totals"));
    }

    [SkippableFact]
    public async Task ARefusedRequestNeverReachesTheDatabase()
    {
        using var server = new GamesServerFactory(new Dictionary<string, string?>
        {
            ["RateLimits:PerAddress:Permits"] = "6",
            ["RateLimits:PerAddress:WindowSeconds"] = "3600",
        });
        var player = await Player.Create(server, "Flood");
        var serverConnections = server.Services.GetRequiredService<NpgsqlDataSource>();
        serverConnections.Clear();
        var before = await server.Database.CommitsAsync();
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await player.Http.GetAsync("/sessions/current")).StatusCode);
        }

        serverConnections.Clear();
        var allowed = await server.Database.CommitsAsync();
        for (var i = 0; i < 200; i++)
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, (await player.Http.GetAsync("/sessions/current")).StatusCode);
        }

        // Each allowed request looked its session up (the count sees them); not one refused request did.
        Assert.True(allowed - before >= 4, $"{allowed - before} commits for 4 session lookups");
        serverConnections.Clear();
        Assert.Equal(allowed, await server.Database.CommitsAsync());
    }
}
