using HistoryQuiz.Server.Hosting;
using Npgsql;

namespace HistoryQuiz.Server.Boards;

/// <summary>
/// Reading a board in rank order: higher best first, then whoever reached it first, then the older
/// account. Every query walks the rank index from a known position rather than an offset; a rank
/// adds the counts of the bests above to the players ahead on the same best.
/// </summary>
internal static class BoardQueries
{
    private const string Columns = "b.player_id, p.display_name, b.best, b.reached_utc";

    public static async Task<List<Api.Entry>> Top(NpgsqlConnection connection, NpgsqlTransaction? tx, string board, Period period, int count, CancellationToken cancel)
    {
        await using var command = Database.Command(connection, tx,
            $"""
            SELECT {Columns} FROM bests b JOIN players p ON p.id = b.player_id
            WHERE b.leaderboard_id = $1 AND b.period = $2
            ORDER BY (-b.best), b.reached_utc, b.player_id
            LIMIT $3
            """,
            Database.Value(board), Database.Value(period.Key), Database.Value(count));
        return await Read(command, cancel);
    }

    /// <summary>
    /// The player's line with up to <paramref name="each"/> lines above it and as many below, or
    /// null without a score in the period. One statement, so one snapshot: the rank and the lines
    /// around it agree without a transaction; it follows the session check in the same round trip,
    /// which stops it when the session is refused.
    /// </summary>
    public static async Task<(Api.Entry Own, List<Api.Entry> Around)?> Standing(NpgsqlConnection connection, NpgsqlBatchCommand sessionCheck, string board, Period period, long player, int each, CancellationToken cancel)
    {
        await using var batch = new NpgsqlBatch(connection) { BatchCommands = { sessionCheck } };
        batch.BatchCommands.Add(Database.BatchCommand(
            $"""
            WITH own AS MATERIALIZED (
                SELECT {Columns},
                       ((SELECT coalesce(sum(c.players), 0) FROM best_counts c
                        WHERE c.leaderboard_id = b.leaderboard_id AND c.period = b.period AND c.best > b.best)
                     + (SELECT count(*) FROM bests o
                        WHERE o.leaderboard_id = b.leaderboard_id AND o.period = b.period AND (-o.best) = (-b.best)
                          AND (o.reached_utc, o.player_id) < (b.reached_utc, b.player_id)))::bigint AS ahead
                FROM bests b JOIN players p ON p.id = b.player_id
                WHERE b.leaderboard_id = $1 AND b.period = $2 AND b.player_id = $3
            )
            SELECT 0, player_id, display_name, best, reached_utc, ahead FROM own
            UNION ALL
            SELECT -1, a.*, 0 FROM own, LATERAL (
                SELECT {Columns} FROM bests b JOIN players p ON p.id = b.player_id
                WHERE b.leaderboard_id = $1 AND b.period = $2
                  AND ((-b.best), b.reached_utc, b.player_id) < ((-own.best), own.reached_utc, own.player_id)
                ORDER BY (-b.best) DESC, b.reached_utc DESC, b.player_id DESC
                LIMIT $4) a
            UNION ALL
            SELECT 1, a.*, 0 FROM own, LATERAL (
                SELECT {Columns} FROM bests b JOIN players p ON p.id = b.player_id
                WHERE b.leaderboard_id = $1 AND b.period = $2
                  AND ((-b.best), b.reached_utc, b.player_id) > ((-own.best), own.reached_utc, own.player_id)
                ORDER BY (-b.best), b.reached_utc, b.player_id
                LIMIT $4) a
            """,
            Database.Value(board), Database.Value(period.Key), Database.Value(player), Database.Value(each)));
        await using var reader = await batch.ExecuteReaderAsync(cancel);
        await reader.NextResultAsync(cancel);
        Api.Entry? own = null;
        var above = new List<Line>();
        var below = new List<Line>();
        while (await reader.ReadAsync(cancel))
        {
            var line = new Line(reader.GetInt64(1), reader.GetString(2), reader.GetInt32(3), reader.GetFieldValue<DateTimeOffset>(4));
            switch (reader.GetInt32(0))
            {
                case 0:
                    own = line.At(reader.GetInt64(5) + 1);
                    break;
                case < 0:
                    above.Add(line);
                    break;
                default:
                    below.Add(line);
                    break;
            }
        }

        if (own is null)
        {
            return null;
        }

        // In rank order whatever order the rows came in: the lines above end just ahead of the player.
        above.Sort(RankOrder);
        below.Sort(RankOrder);
        var around = new List<Api.Entry>(above.Count + 1 + below.Count);
        for (var i = 0; i < above.Count; i++)
        {
            around.Add(above[i].At(own.Rank - above.Count + i));
        }

        around.Add(own);
        for (var i = 0; i < below.Count; i++)
        {
            around.Add(below[i].At(own.Rank + 1 + i));
        }

        return (own, around);
    }

    private readonly record struct Line(long Player, string Name, int Best, DateTimeOffset Reached)
    {
        public Api.Entry At(long rank) => new(rank, Player, Name, Best, Reached);
    }

    /// <summary>Higher best first, then whoever reached it first, then the older account.</summary>
    private static int RankOrder(Line a, Line b) =>
        b.Best != a.Best ? b.Best.CompareTo(a.Best) : a.Reached != b.Reached ? a.Reached.CompareTo(b.Reached) : a.Player.CompareTo(b.Player);

    private static async Task<List<Api.Entry>> Read(NpgsqlCommand command, CancellationToken cancel)
    {
        var list = new List<Api.Entry>();
        await using var reader = await command.ExecuteReaderAsync(cancel);
        var rank = 1L;
        while (await reader.ReadAsync(cancel))
        {
            list.Add(new Api.Entry(rank, reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2), reader.GetFieldValue<DateTimeOffset>(3)));
            rank++;
        }

        return list;
    }
}
