using HistoryQuiz.Server.Hosting;
using Npgsql;

namespace HistoryQuiz.Server.Boards;

/// <summary>Every statement that records scores and raises bests.</summary>
internal static class ScoreQueries
{
    /// <summary>Records a report once per report id; false when that id was recorded before.</summary>
    public static async Task<bool> InsertScore(NpgsqlConnection c, NpgsqlTransaction tx, long player, string board, int value, Guid report, DateTimeOffset now, CancellationToken cancel)
    {
        await using var insert = Database.Command(c, tx,
            """
            INSERT INTO scores (player_id, leaderboard_id, value, report_id, submitted_utc)
            VALUES (@player, @board, @value, @report, @now)
            ON CONFLICT (player_id, report_id) DO NOTHING
            RETURNING id
            """,
            ("player", player), ("board", board), ("value", value), ("report", report), ("now", now));
        return await insert.ExecuteScalarAsync(cancel) is not null;
    }

    /// <summary>
    /// The player's all-time and weekly bests as they stand, locked, so only the rows that rise are
    /// written: the counts behind ranks are then locked only from that write to the commit.
    /// </summary>
    public static async Task<Dictionary<string, int>> LockBests(NpgsqlConnection c, NpgsqlTransaction tx, long player, string board, Period week, CancellationToken cancel)
    {
        await using var read = Database.Command(c, tx,
            """
            SELECT period, best FROM bests
            WHERE leaderboard_id = @board AND player_id = @player AND period IN ('all', @week)
            ORDER BY period = 'all' DESC
            FOR UPDATE
            """,
            ("board", board), ("player", player), ("week", week.Key));
        var bests = new Dictionary<string, int>();
        await using var reader = await read.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
        {
            bests[reader.GetString(0)] = reader.GetInt32(1);
        }

        return bests;
    }

    private const string RaiseBestSql =
        """
        INSERT INTO bests (leaderboard_id, period, player_id, best, reached_utc)
        VALUES ($1, $2, $3, $4, $5)
        ON CONFLICT (leaderboard_id, period, player_id)
        DO UPDATE SET best = EXCLUDED.best, reached_utc = EXCLUDED.reached_utc
        WHERE bests.best < EXCLUDED.best
        """;

    private const string DeleteBestsSql = "DELETE FROM bests WHERE player_id = $1";

    public static async Task RaiseBest(NpgsqlConnection c, NpgsqlTransaction tx, long player, string board, Period period, int value, DateTimeOffset now, CancellationToken cancel)
    {
        await using var best = Database.Command(c, tx, RaiseBestSql,
            Database.Value(board), Database.Value(period.Key), Database.Value(player), Database.Value(value), Database.Value(now));
        await best.ExecuteNonQueryAsync(cancel);
    }

    /// <summary><see cref="RaiseBest"/> as a statement of a batch.</summary>
    public static NpgsqlBatchCommand RaiseBestCommand(long player, string board, Period period, int value, DateTimeOffset now) =>
        Database.BatchCommand(RaiseBestSql, Database.Value(board), Database.Value(period.Key), Database.Value(player), Database.Value(value), Database.Value(now));

    /// <summary><see cref="DeleteBests"/> as a statement of a batch.</summary>
    public static NpgsqlBatchCommand DeleteBestsCommand(long player) => Database.BatchCommand(DeleteBestsSql, Database.Value(player));

    /// <summary>Takes every board row of the player off, all periods: those of reports taken on trust.</summary>
    public static async Task DeleteBests(NpgsqlConnection c, NpgsqlTransaction tx, long player, CancellationToken cancel)
    {
        await using var delete = Database.Command(c, tx, DeleteBestsSql, Database.Value(player));
        await delete.ExecuteNonQueryAsync(cancel);
    }
}
