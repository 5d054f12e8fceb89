using Npgsql;

namespace HistoryQuiz.Server.Hosting;

/// <summary>The statements behind the health probes.</summary>
internal static class HealthQueries
{
    public static async Task<bool> Ping(NpgsqlConnection connection, CancellationToken cancel)
    {
        await using var command = Database.Command(connection, null, "SELECT 1");
        return await command.ExecuteScalarAsync(cancel) is not null;
    }

    /// <summary>Notes this node as seen now: a write, so it fails while the database refuses writes.</summary>
    public static async Task<int> Beat(NpgsqlConnection connection, string node, CancellationToken cancel)
    {
        await using var command = Database.Command(connection, null,
            "INSERT INTO server_heartbeats (node, seen_utc) VALUES (@node, now()) ON CONFLICT (node) DO UPDATE SET seen_utc = excluded.seen_utc",
            ("node", node));
        return await command.ExecuteNonQueryAsync(cancel);
    }
}
