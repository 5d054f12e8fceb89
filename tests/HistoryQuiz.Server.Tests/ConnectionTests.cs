using HistoryQuiz.Server.Hosting;
using HistoryQuiz.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace HistoryQuiz.Server.Tests;

/// <summary>The server's pooled connections are not reset between requests, and start with the plan settings.</summary>
public sealed class ConnectionTests
{
    [SkippableFact]
    public async Task AnAbandonedTransactionLeavesNothingOnTheConnectionForTheNextRequest()
    {
        using var server = new GamesServerFactory(connectionOptions: ";Maximum Pool Size=1");
        server.CreateClient(); // the schema is made at start
        var games = server.Services.GetRequiredService<Database>();

        // A request that fails after its first write, as one whose client goes away does.
        await Assert.ThrowsAsync<InvalidOperationException>(() => games.InTransaction<int>(async (c, tx) =>
        {
            await using var write = Database.Command(c, tx, "INSERT INTO server_heartbeats (node, seen_utc) VALUES ('abandoned', now())");
            await write.ExecuteNonQueryAsync();
            throw new InvalidOperationException("gone");
        }, CancellationToken.None));

        // The pool's one connection went back to it outside any transaction, with nothing kept.
        Assert.Equal(1, server.Database.Count($"SELECT count(*) FROM pg_stat_activity WHERE datname = '{server.Database.Name}' AND pid <> pg_backend_pid() AND state = 'idle'"));
        Assert.Equal(0, server.Database.Count($"SELECT count(*) FROM pg_stat_activity WHERE datname = '{server.Database.Name}' AND state LIKE 'idle in transaction%'"));
        Assert.Equal(0, await games.Single(async c =>
        {
            await using var read = Database.Command(c, null, "SELECT count(*) FROM server_heartbeats WHERE node = 'abandoned'");
            return (long)(await read.ExecuteScalarAsync())!;
        }, CancellationToken.None));
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ABatchedTransactionThatStopsShortCommitsNothing(bool failInLastBatch)
    {
        using var server = new GamesServerFactory(connectionOptions: ";Maximum Pool Size=1");
        server.CreateClient(); // the schema is made at start
        var games = server.Services.GetRequiredService<Database>();

        // Its BEGIN and first write in one batch; then either the work stops, or the last batch's
        // second write fails, so the COMMIT after it never runs.
        await Assert.ThrowsAnyAsync<Exception>(() => games.InBatchedTransaction<int>(async c =>
        {
            await using (var first = new NpgsqlBatch(c) { BatchCommands = { Database.Begin(), Database.BatchCommand("INSERT INTO server_heartbeats (node, seen_utc) VALUES ('abandoned', now())") } })
            {
                await first.ExecuteNonQueryAsync();
            }

            if (!failInLastBatch)
            {
                throw new InvalidOperationException("gone");
            }

            await using var last = new NpgsqlBatch(c)
            {
                BatchCommands =
                {
                    Database.BatchCommand("INSERT INTO server_heartbeats (node, seen_utc) VALUES ('abandoned too', now())"),
                    Database.BatchCommand("SELECT 1 / 0"),
                    Database.Commit(),
                },
            };
            return await last.ExecuteNonQueryAsync();
        }, CancellationToken.None));

        Assert.Equal(0, server.Database.Count($"SELECT count(*) FROM pg_stat_activity WHERE datname = '{server.Database.Name}' AND state LIKE 'idle in transaction%'"));
        Assert.Equal(0, await games.Single(async c =>
        {
            await using var read = Database.Command(c, null, "SELECT count(*) FROM server_heartbeats WHERE node LIKE 'abandoned%'");
            return (long)(await read.ExecuteScalarAsync())!;
        }, CancellationToken.None));
    }

    [SkippableTheory]
    [InlineData("", "force_generic_plan", "0")]
    [InlineData(";Options=-c plan_cache_mode=auto", "auto", "2")]
    public async Task ConnectionsStartWithGenericPlansUnlessTheConnectionStringSaysOtherwise(string extra, string planCacheMode, string parallelWorkers)
    {
        using var server = new GamesServerFactory(connectionOptions: extra);
        await using var connection = await server.Services.GetRequiredService<NpgsqlDataSource>().OpenConnectionAsync();
        await using var show = new NpgsqlCommand("SELECT current_setting('plan_cache_mode'), current_setting('max_parallel_workers_per_gather')", connection);
        await using var reader = await show.ExecuteReaderAsync();
        await reader.ReadAsync();
        Assert.Equal(planCacheMode, reader.GetString(0));
        Assert.Equal(parallelWorkers, reader.GetString(1));
    }
}
