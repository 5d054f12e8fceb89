using HistoryQuiz.Server.Hosting;
using Npgsql;

namespace HistoryQuiz.Server.Answers;

/// <summary>Every statement on checked answers and the totals they prove.</summary>
internal static class AnswerQueries
{
    /// <summary>What a report is judged against, read with the player's total row locked.</summary>
    public sealed record Standing(bool First, int Total, DateTimeOffset? LastCountedUtc, Dictionary<Guid, bool> Known, HashSet<int> CountedQuestions);

    /// <summary>
    /// In one round trip, opening the transaction: the session check, which stops the rest when it
    /// refuses; then takes the player's total row, made on their first
    /// checked report (First), locked for the rest of the transaction so two reports of one player are
    /// judged one after the other; then, one statement for each, which of these answer ids were judged
    /// before (and whether they counted) and which of these questions already count. Each statement
    /// names its whole key, so its plan, made once per connection while the table may still be nearly
    /// empty, looks one row up through its index: with arrays of ids, such a plan read every answer
    /// of the player's and kept the few asked about.
    /// </summary>
    public static async Task<Standing> LockAndRead(NpgsqlConnection c, NpgsqlBatchCommand sessionCheck, long player, Guid[] ids, int[] questions, DateTimeOffset now, CancellationToken cancel)
    {
        await using var batch = new NpgsqlBatch(c)
        {
            BatchCommands =
            {
                Database.Begin(),
                sessionCheck,
                Database.BatchCommand(
                    """
                    INSERT INTO checked_totals (player_id, total, last_counted_utc, first_checked_utc) VALUES ($1, 0, NULL, $2)
                    ON CONFLICT (player_id) DO NOTHING
                    RETURNING player_id
                    """,
                    Database.Value(player), Database.Value(now)),
                Database.BatchCommand("SELECT total, last_counted_utc FROM checked_totals WHERE player_id = $1 FOR UPDATE", Database.Value(player)),
            },
        };
        foreach (var id in ids)
        {
            batch.BatchCommands.Add(Database.BatchCommand("SELECT question, counted FROM answers WHERE player_id = $1 AND answer_id = $2", Database.Value(player), Database.Value(id)));
        }

        foreach (var question in questions)
        {
            batch.BatchCommands.Add(Database.BatchCommand(
                "SELECT EXISTS (SELECT FROM answers WHERE player_id = $1 AND question = $2 AND counted)", Database.Value(player), Database.Value(question)));
        }

        await using var reader = await batch.ExecuteReaderAsync(cancel);
        await reader.NextResultAsync(cancel); // past the session check's row
        var first = await reader.ReadAsync(cancel);
        await reader.NextResultAsync(cancel);
        await reader.ReadAsync(cancel);
        var total = reader.GetInt32(0);
        DateTimeOffset? last = reader.IsDBNull(1) ? null : reader.GetFieldValue<DateTimeOffset>(1);
        var known = new Dictionary<Guid, bool>();
        var counted = new HashSet<int>();
        foreach (var id in ids)
        {
            await reader.NextResultAsync(cancel);
            if (await reader.ReadAsync(cancel))
            {
                known[id] = reader.GetBoolean(1);
                if (reader.GetBoolean(1))
                {
                    counted.Add(reader.GetInt32(0));
                }
            }
        }

        foreach (var question in questions)
        {
            await reader.NextResultAsync(cancel);
            await reader.ReadAsync(cancel);
            if (reader.GetBoolean(0))
            {
                counted.Add(question);
            }
        }

        return new Standing(first, total, last, known, counted);
    }

    public static NpgsqlBatchCommand InsertCommand(long player, string bankVersion, IReadOnlyList<AnswerJudge.Verdict> verdicts, DateTimeOffset now) =>
        Database.BatchCommand(
            """
            INSERT INTO answers (player_id, answer_id, question, bank_version, answered_utc, counted, received_utc)
            SELECT $1, a.id, a.question, $2, a.answered, a.counted, $3
            FROM unnest($4, $5, $6, $7) AS a (id, question, answered, counted)
            """,
            Database.Value(player), Database.Value(bankVersion), Database.Value(now),
            Database.Value(verdicts.Select(v => v.Id).ToArray()),
            Database.Value(verdicts.Select(v => v.Question).ToArray()),
            Database.Value(verdicts.Select(v => v.AnsweredUtc).ToArray()),
            Database.Value(verdicts.Select(v => v.Counted).ToArray()));

    public static NpgsqlBatchCommand UpdateTotalCommand(long player, int total, DateTimeOffset? lastCounted) =>
        Database.BatchCommand(
            "UPDATE checked_totals SET total = $2, last_counted_utc = $3 WHERE player_id = $1",
            Database.Value(player), Database.Value(total), new NpgsqlParameter { Value = (object?)lastCounted ?? DBNull.Value });

    /// <summary>The total the player's checked answers prove; 0 before their first checked report.</summary>
    public static async Task<int> ProvenTotal(NpgsqlConnection c, NpgsqlTransaction? tx, long player, CancellationToken cancel)
    {
        await using var read = Database.Command(c, tx, "SELECT total FROM checked_totals WHERE player_id = @player", ("player", player));
        return await read.ExecuteScalarAsync(cancel) is int total ? total : 0;
    }
}
