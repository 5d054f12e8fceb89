using HistoryQuiz.Server.Hosting;
using Npgsql;

namespace HistoryQuiz.Server.Boards;

/// <summary>Every statement on achievements.</summary>
internal static class AchievementQueries
{
    public static async Task<Dictionary<string, Api.AchievementView>> List(NpgsqlConnection c, long player, CancellationToken cancel)
    {
        await using var command = Database.Command(c, null,
            "SELECT achievement_id, percent, unlocked_utc FROM achievements WHERE player_id = @player", ("player", player));
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var found = new Dictionary<string, Api.AchievementView>();
        while (await reader.ReadAsync(cancel))
        {
            var id = reader.GetString(0);
            found[id] = new Api.AchievementView(id, reader.GetDouble(1), reader.IsDBNull(2) ? null : reader.GetFieldValue<DateTimeOffset>(2), false);
        }

        return found;
    }

    /// <summary>The row locked for an update, so of two reports at once only one unlocks.</summary>
    public static async Task<(double Percent, DateTimeOffset? UnlockedUtc)?> Lock(NpgsqlConnection c, NpgsqlTransaction tx, long player, string achievement, CancellationToken cancel)
    {
        await using var current = Database.Command(c, tx,
            "SELECT percent, unlocked_utc FROM achievements WHERE player_id = @player AND achievement_id = @id FOR UPDATE",
            ("player", player), ("id", achievement));
        await using var reader = await current.ExecuteReaderAsync(cancel);
        return await reader.ReadAsync(cancel)
            ? (reader.GetDouble(0), reader.IsDBNull(1) ? null : reader.GetFieldValue<DateTimeOffset>(1))
            : null;
    }

    private const string RaiseSql =
        """
        INSERT INTO achievements (player_id, achievement_id, percent, unlocked_utc, updated_utc)
        VALUES (@player, @id, @percent, @unlocked, @now)
        ON CONFLICT (player_id, achievement_id)
        DO UPDATE SET percent = greatest(achievements.percent, EXCLUDED.percent),
                      unlocked_utc = coalesce(achievements.unlocked_utc, EXCLUDED.unlocked_utc),
                      updated_utc = EXCLUDED.updated_utc
        RETURNING percent, unlocked_utc
        """;

    /// <summary><see cref="Raise"/> as a statement of a batch, its answer not read.</summary>
    public static NpgsqlBatchCommand RaiseCommand(long player, string achievement, double percent, DateTimeOffset? unlocked, DateTimeOffset now) =>
        Database.BatchCommand(RaiseSql, ("player", player), ("id", achievement), ("percent", percent), ("unlocked", (object?)unlocked ?? DBNull.Value), ("now", now));

    /// <summary>
    /// Progress never goes back and an unlock keeps its first time, even against a report that
    /// raced this one to create the row.
    /// </summary>
    public static async Task<(double Percent, DateTimeOffset? UnlockedUtc)> Raise(NpgsqlConnection c, NpgsqlTransaction tx, long player, string achievement, double percent, DateTimeOffset? unlocked, DateTimeOffset now, CancellationToken cancel)
    {
        await using var write = Database.Command(c, tx,
            RaiseSql,
            ("player", player), ("id", achievement), ("percent", percent), ("unlocked", (object?)unlocked ?? DBNull.Value), ("now", now));
        await using var written = await write.ExecuteReaderAsync(cancel);
        await written.ReadAsync(cancel);
        return (written.GetDouble(0), written.IsDBNull(1) ? null : written.GetFieldValue<DateTimeOffset>(1));
    }
}
