using Npgsql;

namespace HistoryQuiz.Server.Hosting;

/// <summary>The statements around the schema's scripts: the lock nodes take turns on, and the record of what ran.</summary>
internal static class MigrationQueries
{
    public static async Task Lock(NpgsqlConnection connection, NpgsqlTransaction tx, long key, CancellationToken cancel)
    {
        await using var command = Database.Command(connection, tx, "SELECT pg_advisory_xact_lock(@key)", ("key", key));
        await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>Makes the record table on a new database, then asks it.</summary>
    public static async Task<bool> IsApplied(NpgsqlConnection connection, NpgsqlTransaction tx, int version, CancellationToken cancel)
    {
        await using (var create = Database.Command(connection, tx,
            "CREATE TABLE IF NOT EXISTS schema_migrations (version integer PRIMARY KEY, name text NOT NULL, applied_utc timestamptz NOT NULL DEFAULT now())"))
        {
            await create.ExecuteNonQueryAsync(cancel);
        }

        await using var check = Database.Command(connection, tx, "SELECT 1 FROM schema_migrations WHERE version = @v", ("v", version));
        return await check.ExecuteScalarAsync(cancel) is not null;
    }

    public static async Task Record(NpgsqlConnection connection, NpgsqlTransaction tx, int version, string name, CancellationToken cancel)
    {
        await using var record = Database.Command(connection, tx, "INSERT INTO schema_migrations (version, name) VALUES (@v, @n)", ("v", version), ("n", name));
        await record.ExecuteNonQueryAsync(cancel);
    }
}
