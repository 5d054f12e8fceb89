using HistoryQuiz.Server.Hosting;
using Npgsql;

namespace HistoryQuiz.Server.Answers;

/// <summary>Every statement on checked answers and the totals they prove.</summary>
internal static class AnswerQueries
{
    /// <summary>What a report is judged against, read with the player's total row locked.</summary>
    public sealed record Standing(bool First, int Total, DateTimeOffset? LastCountedUtc, Dictionary<Guid, bool> Known, HashSet<int> CountedQuestions);

    /// <summary>
    /// In one round trip, opening the transaction: takes the player's total row, made on their first checked report (First),
    /// locked for the rest of the transaction so two reports of one player are judged one after the
    /// other; then which of these answer ids were judged before (and whether they counted), and
    /// which of these questions already count (two halves, so each has an index of its own whatever
    /// the plan was made for).
    /// </summary>
    public static async Task<Standing> LockAndRead(NpgsqlConnection c, long player, Guid[] ids, int[] questions, DateTimeOffset now, CancellationToken cancel)
    {
        await using var batch = new NpgsqlBatch(c)
        {
            BatchCommands =
            {
                Database.Begin(),
                Database.BatchCommand(
                    """
                    INSERT INTO checked_totals (player_id, total, last_counted_utc, first_checked_utc) VALUES (@player, 0, NULL, @now)
                    ON CONFLICT (player_id) DO NOTHING
                    RETURNING player_id
                    """,
                    ("player", player), ("now", now)),
                Database.BatchCommand("SELECT total, last_counted_utc FROM checked_totals WHERE player_id = @player FOR UPDATE", ("player", player)),
                Database.BatchCommand(
                    """
                    SELECT answer_id, question, counted, true FROM answers WHERE player_id = @player AND answer_id = ANY(@ids)
                    UNION ALL
                    SELECT answer_id, question, counted, false FROM answers
                    WHERE player_id = @player AND counted AND question = ANY(@questions) AND answer_id <> ALL(@ids)
                    """,
                    ("player", player), ("ids", ids), ("questions", questions)),
            },
        };
        await using var reader = await batch.ExecuteReaderAsync(cancel);
        var first = await reader.ReadAsync(cancel);
        await reader.NextResultAsync(cancel);
        await reader.ReadAsync(cancel);
        var total = reader.GetInt32(0);
        DateTimeOffset? last = reader.IsDBNull(1) ? null : reader.GetFieldValue<DateTimeOffset>(1);
        await reader.NextResultAsync(cancel);
        var known = new Dictionary<Guid, bool>();
        var counted = new HashSet<int>();
        while (await reader.ReadAsync(cancel))
        {
            if (reader.GetBoolean(3))
            {
                known[reader.GetGuid(0)] = reader.GetBoolean(2);
            }

            if (reader.GetBoolean(2))
            {
                counted.Add(reader.GetInt32(1));
            }
        }

        return new Standing(first, total, last, known, counted);
    }

    public static NpgsqlBatchCommand InsertCommand(long player, string bankVersion, IReadOnlyList<AnswerJudge.Verdict> verdicts, DateTimeOffset now) =>
        Database.BatchCommand(
            """
            INSERT INTO answers (player_id, answer_id, question, bank_version, answered_utc, counted, received_utc)
            SELECT @player, a.id, a.question, @bank, a.answered, a.counted, @now
            FROM unnest(@ids, @questions, @answered, @counted) AS a (id, question, answered, counted)
            """,
            ("player", player), ("bank", bankVersion), ("now", now),
            ("ids", verdicts.Select(v => v.Id).ToArray()),
            ("questions", verdicts.Select(v => v.Question).ToArray()),
            ("answered", verdicts.Select(v => v.AnsweredUtc).ToArray()),
            ("counted", verdicts.Select(v => v.Counted).ToArray()));

    public static NpgsqlBatchCommand UpdateTotalCommand(long player, int total, DateTimeOffset? lastCounted) =>
        Database.BatchCommand(
            "UPDATE checked_totals SET total = @total, last_counted_utc = @last WHERE player_id = @player",
            ("player", player), ("total", total), ("last", (object?)lastCounted ?? DBNull.Value));

    /// <summary>The total the player's checked answers prove; 0 before their first checked report.</summary>
    public static async Task<int> ProvenTotal(NpgsqlConnection c, NpgsqlTransaction? tx, long player, CancellationToken cancel)
    {
        await using var read = Database.Command(c, tx, "SELECT total FROM checked_totals WHERE player_id = @player", ("player", player));
        return await read.ExecuteScalarAsync(cancel) is int total ? total : 0;
    }
}
