using Npgsql;
using NpgsqlTypes;

namespace HistoryQuiz.Server.Accounts;

/// <summary>
/// Gives accounts made before look-alike names were one name their skeleton, at start. The
/// database cannot compute it, so the names are read, their skeletons computed here and written
/// back in one statement; where older names share a skeleton, the oldest account keeps it.
/// </summary>
internal static class NameSkeletons
{
    public static async Task<int> FillAsync(NpgsqlDataSource dataSource, ILogger logger, CancellationToken cancel)
    {
        await using var connection = await dataSource.OpenConnectionAsync(cancel);

        // Under the migrations' lock, so nodes starting together take turns.
        await using var tx = await connection.BeginTransactionAsync(cancel);
        await Hosting.MigrationQueries.Lock(connection, tx, Hosting.Migrations.LockKey, cancel);

        var ids = new List<long>();
        var skeletons = new List<string>();
        await using (var read = new NpgsqlCommand("SELECT id, display_name FROM players WHERE name_skeleton IS NULL ORDER BY id", connection, tx))
        await using (var reader = await read.ExecuteReaderAsync(cancel))
        {
            while (await reader.ReadAsync(cancel))
            {
                ids.Add(reader.GetInt64(0));
                skeletons.Add(DisplayName.Skeleton(reader.GetString(1)));
            }
        }

        if (ids.Count == 0)
        {
            return 0;
        }

        await using var write = new NpgsqlCommand(
            """
            UPDATE players p SET name_skeleton = f.skeleton
            FROM (SELECT DISTINCT ON (skeleton) id, skeleton FROM unnest(@ids, @skeletons) AS u (id, skeleton) ORDER BY skeleton, id) f
            WHERE p.id = f.id AND p.name_skeleton IS NULL
              AND NOT EXISTS (SELECT 1 FROM players q WHERE q.name_skeleton = f.skeleton)
            """,
            connection,
            tx);
        write.Parameters.Add(new NpgsqlParameter("ids", NpgsqlDbType.Array | NpgsqlDbType.Bigint) { Value = ids.ToArray() });
        write.Parameters.Add(new NpgsqlParameter("skeletons", NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = skeletons.ToArray() });
        var filled = await write.ExecuteNonQueryAsync(cancel);
        await tx.CommitAsync(cancel);
        if (filled < ids.Count)
        {
            logger.LogWarning("{Count} older display names look the same as another account's; they keep their names, and no new account can take a name that looks like them", ids.Count - filled);
        }

        return filled;
    }
}
