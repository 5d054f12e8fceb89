using HistoryQuiz.Server.Hosting;
using Npgsql;

namespace HistoryQuiz.Server.Accounts;

/// <summary>Every statement on players and sessions.</summary>
internal static class AccountQueries
{
    public sealed record StoredAccount(long Id, string Name, string PasswordHash);

    public sealed record StoredSession(long PlayerId, string Name, DateTimeOffset ExpiresUtc, bool Revoked);

    public static async Task<long> InsertPlayer(NpgsqlConnection connection, NpgsqlTransaction tx, string name, string key, string skeleton, string hash, DateTimeOffset now, CancellationToken cancel)
    {
        await using var insert = Database.Command(connection, tx,
            "INSERT INTO players (display_name, name_key, name_skeleton, password_hash, created_utc) VALUES (@name, @key, @skeleton, @hash, @now) RETURNING id",
            ("name", name), ("key", key), ("skeleton", skeleton), ("hash", hash), ("now", now));
        return (long)(await insert.ExecuteScalarAsync(cancel))!;
    }

    /// <summary>The account kept under the first of <paramref name="keys"/> that has one.</summary>
    public static async Task<StoredAccount?> FindByKeys(NpgsqlConnection connection, NpgsqlTransaction? tx, string[] keys, CancellationToken cancel)
    {
        await using var find = Database.Command(connection, tx,
            "SELECT id, display_name, password_hash FROM players WHERE name_key = ANY(@keys) ORDER BY array_position(@keys, name_key) LIMIT 1", ("keys", keys));
        await using var reader = await find.ExecuteReaderAsync(cancel);
        return await reader.ReadAsync(cancel) ? new StoredAccount(reader.GetInt64(0), reader.GetString(1), reader.GetString(2)) : null;
    }

    public static async Task InsertSession(NpgsqlConnection connection, NpgsqlTransaction? tx, byte[] tokenHash, long player, DateTimeOffset now, DateTimeOffset expires, CancellationToken cancel)
    {
        await using var insert = Database.Command(connection, tx,
            "INSERT INTO sessions (token_hash, player_id, created_utc, expires_utc) VALUES (@hash, @player, @now, @expires)",
            ("hash", tokenHash), ("player", player), ("now", now), ("expires", expires));
        await insert.ExecuteNonQueryAsync(cancel);
    }

    public static async Task<StoredSession?> FindSession(NpgsqlConnection connection, byte[] tokenHash, CancellationToken cancel)
    {
        await using var command = Database.Command(connection, null,
            """
            SELECT s.player_id, p.display_name, s.expires_utc, s.revoked_utc IS NOT NULL
            FROM sessions s JOIN players p ON p.id = s.player_id
            WHERE s.token_hash = @hash
            """,
            ("hash", tokenHash));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        return await reader.ReadAsync(cancel)
            ? new StoredSession(reader.GetInt64(0), reader.GetString(1), reader.GetFieldValue<DateTimeOffset>(2), reader.GetBoolean(3))
            : null;
    }

    public static async Task<int> RevokeSession(NpgsqlConnection connection, byte[] tokenHash, DateTimeOffset now, CancellationToken cancel)
    {
        await using var revoke = Database.Command(connection, null,
            "UPDATE sessions SET revoked_utc = @now WHERE token_hash = @hash AND revoked_utc IS NULL",
            ("now", now), ("hash", tokenHash));
        return await revoke.ExecuteNonQueryAsync(cancel);
    }
}
