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

    [SkippableFact]
    public async Task AFullDiskAnswers503WithRetryAfter_AndReadyFails()
    {
        TestPostgres.Require();
        Skip.IfNot(Environment.UserName == "root" && OperatingSystem.IsLinux(), "a full disk is made with a small tmpfs, which needs root to mount");
        var folder = Directory.CreateTempSubdirectory("hq-full-").FullName;
        var tablespace = "hq_full_" + Guid.NewGuid().ToString("N");
        if (Run("mount", "-t", "tmpfs", "-o", "size=2m", "tmpfs", folder) is { } cannot)
        {
            Directory.Delete(folder);
            Skip.If(true, $"a small tmpfs cannot be mounted here ({cannot})");
        }

        try
        {
            Assert.Null(Run("chown", "postgres:postgres", folder));
            using (var server = new GamesServerFactory())
            {
                var player = await Player.Create(server, "Dara");

                // The tables the next writes go to, still without a page, moved to a small disk that is then filled.
                Admin($"CREATE TABLESPACE {tablespace} LOCATION '{folder}'");
                server.Database.Execute($"ALTER TABLE scores SET TABLESPACE {tablespace}; ALTER TABLE server_heartbeats SET TABLESPACE {tablespace}");
                server.Database.Execute($"CREATE TABLE filler (x text) TABLESPACE {tablespace}");
                var full = Assert.Throws<PostgresException>(() => server.Database.Execute("INSERT INTO filler SELECT repeat('x', 1000) FROM generate_series(1, 100000)"));
                Assert.Equal(PostgresErrorCodes.DiskFull, full.SqlState);

                var refused = await player.Submit(100);
                Assert.Contains("no room to write", await Player.Refusal(refused, HttpStatusCode.ServiceUnavailable));
                Assert.Equal(TimeSpan.FromSeconds(30), refused.Headers.RetryAfter?.Delta);
                Assert.Equal(HttpStatusCode.ServiceUnavailable, (await server.CreateClient().GetAsync("/health/ready")).StatusCode);
                Assert.Equal(HttpStatusCode.OK, (await server.CreateClient().GetAsync("/health/live")).StatusCode);
            }
        }
        finally
        {
            NpgsqlConnection.ClearAllPools();
            Admin($"DROP TABLESPACE IF EXISTS {tablespace}");
            Assert.Null(Run("umount", folder));
            Directory.Delete(folder);
        }
    }

    private static void Admin(string sql)
    {
        var admin = new NpgsqlConnectionStringBuilder(TestPostgres.Require()) { Pooling = false };
        using var connection = new NpgsqlConnection(admin.ConnectionString);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }

    /// <summary>Runs a command; null when it succeeded, else what it said.</summary>
    private static string? Run(string file, params string[] arguments)
    {
        var info = new System.Diagnostics.ProcessStartInfo(file) { RedirectStandardError = true, UseShellExecute = false };
        arguments.ToList().ForEach(info.ArgumentList.Add);
        using var process = System.Diagnostics.Process.Start(info)!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? null : $"{file} {string.Join(' ', arguments)}: {errors.Trim()}";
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
