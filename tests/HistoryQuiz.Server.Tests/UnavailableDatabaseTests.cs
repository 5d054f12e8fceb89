using System.Net;
using System.Net.Http.Json;
using HistoryQuiz.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace HistoryQuiz.Server.Tests;

/// <summary>A database that cannot take the server's work is told as 503 with Retry-After, and readiness follows it.</summary>
public sealed class UnavailableDatabaseTests
{
    [SkippableFact]
    public async Task AReadOnlyDatabaseAnswers503WithRetryAfter_ReadyFails_LiveAndHealthAnswer()
    {
        using var server = new GamesServerFactory();
        var player = await Player.Create(server, "Dara");
        Assert.Equal(HttpStatusCode.OK, (await server.CreateClient().GetAsync("/health/ready")).StatusCode);

        SetReadOnly(server, true);
        var refused = await player.Submit(100);
        var ready = await server.CreateClient().GetAsync("/health/ready");

        Assert.Contains("read-only", await Player.Refusal(refused, HttpStatusCode.ServiceUnavailable));
        Assert.Equal(TimeSpan.FromSeconds(30), refused.Headers.RetryAfter?.Delta);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.CreateClient().GetAsync("/health/live")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.CreateClient().GetAsync("/health")).StatusCode);
        Assert.Equal(0, server.Database.Count("SELECT count(*) FROM scores"));

        SetReadOnly(server, false);
        Assert.Equal(HttpStatusCode.OK, (await server.CreateClient().GetAsync("/health/ready")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await player.Submit(100)).StatusCode);
    }

    [SkippableFact]
    public async Task AStoppedDatabaseAnswers503WithRetryAfter_LiveAnswers_AndAllComesBackWithIt()
    {
        using var cluster = OwnCluster.Create();
        using var process = ServerProcess.Launch($"http://127.0.0.1:{ServerProcess.FreePort()}", cluster.ConnectionString);
        using var http = new HttpClient { BaseAddress = new Uri(process.Address), Timeout = TimeSpan.FromSeconds(20) };
        await process.WaitHealthyAsync(http);
        Assert.Equal(HttpStatusCode.Created, (await http.PostAsJsonAsync("/accounts", new { name = "Dara", password = Player.Password })).StatusCode);

        cluster.Stop();
        var refused = await http.PostAsJsonAsync("/sessions", new { name = "Dara", password = Player.Password });

        Assert.Contains("cannot be reached", await Player.Refusal(refused, HttpStatusCode.ServiceUnavailable));
        Assert.Equal(TimeSpan.FromSeconds(5), refused.Headers.RetryAfter?.Delta);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync("/health/ready")).StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync("/health")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health/live")).StatusCode);
        Assert.DoesNotContain("Unhandled exception", process.Output);

        cluster.Start();
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health/ready")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.PostAsJsonAsync("/sessions", new { name = "Dara", password = Player.Password })).StatusCode);
    }

    private static void SetReadOnly(GamesServerFactory server, bool on)
    {
        // From the cluster's own database: a connection to this one may itself have been opened read-only.
        var admin = new NpgsqlConnectionStringBuilder(server.Database.ConnectionString) { Database = "postgres", Pooling = false };
        using (var connection = new NpgsqlConnection(admin.ConnectionString))
        {
            connection.Open();
            using var command = new NpgsqlCommand($"ALTER DATABASE {server.Database.Name} SET default_transaction_read_only = {(on ? "on" : "off")}", connection);
            command.ExecuteNonQuery();
        }

        NpgsqlConnection.ClearAllPools();

        // The setting holds for new sessions: the server's pooled ones are let go.
        server.Services.GetRequiredService<NpgsqlDataSource>().Clear();
    }
}
