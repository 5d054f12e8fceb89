using HistoryQuiz.Server.Hosting;
using Npgsql;

namespace HistoryQuiz.Server.Accounts;

/// <summary>The statements that end sessions in bulk and change a password.</summary>
internal static class AccountSecurityQueries
{
    /// <summary>Revokes every live session of the player except <paramref name="keep"/> (none when null).</summary>
    public static async Task<int> RevokeAll(NpgsqlConnection connection, NpgsqlTransaction? tx, long player, byte[]? keep, DateTimeOffset now, CancellationToken cancel)
    {
        await using var revoke = Database.Command(connection, tx,
            "UPDATE sessions SET revoked_utc = @now WHERE player_id = @player AND revoked_utc IS NULL AND expires_utc > @now AND token_hash <> @keep",
            ("now", now), ("player", player), ("keep", keep ?? []));
        return await revoke.ExecuteNonQueryAsync(cancel);
    }

    public static async Task<string?> PasswordHash(NpgsqlConnection connection, NpgsqlTransaction? tx, long player, CancellationToken cancel)
    {
        await using var find = Database.Command(connection, tx, "SELECT password_hash FROM players WHERE id = @player", ("player", player));
        return await find.ExecuteScalarAsync(cancel) as string;
    }

    public static async Task SetPasswordHash(NpgsqlConnection connection, NpgsqlTransaction tx, long player, string hash, CancellationToken cancel)
    {
        await using var update = Database.Command(connection, tx, "UPDATE players SET password_hash = @hash WHERE id = @player", ("hash", hash), ("player", player));
        await update.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>Deletes up to <paramref name="batch"/> sessions that expired before <paramref name="now"/>; revoked ones go when they would have expired.</summary>
    public static async Task<int> DeleteExpired(NpgsqlConnection connection, DateTimeOffset now, int batch, CancellationToken cancel)
    {
        await using var delete = Database.Command(connection, null,
            "DELETE FROM sessions WHERE token_hash IN (SELECT token_hash FROM sessions WHERE expires_utc <= @now LIMIT @batch)",
            ("now", now), ("batch", batch));
        return await delete.ExecuteNonQueryAsync(cancel);
    }
}
