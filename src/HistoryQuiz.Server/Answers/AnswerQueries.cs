using HistoryQuiz.Server.Hosting;
using Npgsql;

namespace HistoryQuiz.Server.Answers;

/// <summary>Every statement on checked answers and the totals they prove.</summary>
internal static class AnswerQueries
{
    /// <summary>
    /// Takes the player's total row, made on their first checked report, locked for the rest of the
    /// transaction so two reports of one player are judged one after the other. True when made now.
    /// </summary>
    public static async Task<(bool First, int Total, DateTimeOffset? LastCountedUtc)> LockTotal(NpgsqlConnection c, NpgsqlTransaction tx, long player, DateTimeOffset now, CancellationToken cancel)
    {
        await using var insert = Database.Command(c, tx,
            """
            INSERT INTO checked_totals (player_id, total, last_counted_utc, first_checked_utc) VALUES (@player, 0, NULL, @now)
            ON CONFLICT (player_id) DO NOTHING
            RETURNING player_id
            """,
            ("player", player), ("now", now));
        var first = await insert.ExecuteScalarAsync(cancel) is not null;

        await using var read = Database.Command(c, tx,
            "SELECT total, last_counted_utc FROM checked_totals WHERE player_id = @player FOR UPDATE", ("player", player));
        await using var reader = await read.ExecuteReaderAsync(cancel);
        await reader.ReadAsync(cancel);
        return (first, reader.GetInt32(0), reader.IsDBNull(1) ? null : reader.GetFieldValue<DateTimeOffset>(1));
    }

    /// <summary>Which of these answer ids were judged before (and whether they counted), and which of these questions already count.</summary>
    public static async Task<(Dictionary<Guid, bool> Known, HashSet<int> CountedQuestions)> Known(NpgsqlConnection c, NpgsqlTransaction tx, long player, Guid[] ids, int[] questions, CancellationToken cancel)
    {
        await using var command = Database.Command(c, tx,
            """
            SELECT answer_id, question, counted, answer_id = ANY(@ids) FROM answers
            WHERE player_id = @player AND (answer_id = ANY(@ids) OR (counted AND question = ANY(@questions)))
            """,
            ("player", player), ("ids", ids), ("questions", questions));
        var known = new Dictionary<Guid, bool>();
        var counted = new HashSet<int>();
        await using var reader = await command.ExecuteReaderAsync(cancel);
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

        return (known, counted);
    }

    public static async Task Insert(NpgsqlConnection c, NpgsqlTransaction tx, long player, string bankVersion, IReadOnlyList<AnswerJudge.Verdict> verdicts, DateTimeOffset now, CancellationToken cancel)
    {
        if (verdicts.Count == 0)
        {
            return;
        }

        await using var insert = Database.Command(c, tx,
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
        await insert.ExecuteNonQueryAsync(cancel);
    }

    public static async Task UpdateTotal(NpgsqlConnection c, NpgsqlTransaction tx, long player, int total, DateTimeOffset? lastCounted, CancellationToken cancel)
    {
        await using var update = Database.Command(c, tx,
            "UPDATE checked_totals SET total = @total, last_counted_utc = @last WHERE player_id = @player",
            ("player", player), ("total", total), ("last", (object?)lastCounted ?? DBNull.Value));
        await update.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>The total the player's checked answers prove; 0 before their first checked report.</summary>
    public static async Task<int> ProvenTotal(NpgsqlConnection c, NpgsqlTransaction? tx, long player, CancellationToken cancel)
    {
        await using var read = Database.Command(c, tx, "SELECT total FROM checked_totals WHERE player_id = @player", ("player", player));
        return await read.ExecuteScalarAsync(cancel) is int total ? total : 0;
    }
}
