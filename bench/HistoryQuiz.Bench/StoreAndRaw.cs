using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Storage;
using HistoryQuiz.Quiz;
using Microsoft.Data.Sqlite;

namespace HistoryQuiz.Bench;

/// <summary>
/// The real store and, beside it, a bare SQLite connection with the store's own pragmas on a file of
/// the same schema and rows. Every write puts a value the file does not hold yet, so every write is
/// a durable commit: rewriting an unchanged value changes no page and SQLite then syncs nothing.
/// </summary>
public sealed class StoreAndRaw : IDisposable
{
    private const string Upsert = "INSERT INTO settings(key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";

    private readonly string folder;
    private readonly SqliteConnection raw;
    private readonly SqliteCommand rawSet;
    private int index;
    private int value;

    public StoreAndRaw()
    {
        folder = Directory.CreateTempSubdirectory("hq-bench-").FullName;
        Store = new SqliteSettingsStore(DataPaths.SettingsFile(folder), new RecordingLog());

        // Read back from the store, so the two can't drift apart.
        raw = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, "raw.db"), Pooling = false }.ToString());
        raw.Open();
        Execute($"PRAGMA journal_mode = {Store.ReadPragma("journal_mode")}");
        Execute($"PRAGMA synchronous = {Store.ReadPragma("synchronous")}");
        Execute("CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID");
        rawSet = raw.CreateCommand();
        rawSet.CommandText = Upsert;
        rawSet.Parameters.Add("$key", SqliteType.Text);
        rawSet.Parameters.Add("$value", SqliteType.Integer);

        // Both hold what a played quiz leaves, so each write lands among as many rows.
        for (var i = 0; i < 100; i++)
        {
            QuestionStats.Record(Store, i, right: false, DateTimeOffset.UnixEpoch, playedSeconds: 4);
            Store.SetInt(StoredProgress.ScoreKey(i), StoredProgress.AnsweredValue);
        }

        using var fill = raw.BeginTransaction();
        rawSet.Transaction = fill;
        foreach (var key in Enumerable.Range(0, 100).SelectMany(i => new[] { StoredProgress.ScoreKey(i), QuestionStats.TriesKey(i), QuestionStats.MissesKey(i), QuestionStats.FirstTryKey(i), QuestionStats.FirstRightKey(i) }))
        {
            SetRaw(key, 1);
        }

        fill.Commit();
        rawSet.Transaction = null;
    }

    public SqliteSettingsStore Store { get; }

    public string Pragmas => $"journal_mode={Store.ReadPragma("journal_mode")}, synchronous={Store.ReadPragma("synchronous")}";

    public void SetInt() => Store.SetInt(StoredProgress.ScoreKey(index++ % 100), ++value);

    public void RawSetInt()
    {
        using var transaction = raw.BeginTransaction();
        rawSet.Transaction = transaction;
        SetRaw(StoredProgress.ScoreKey(index++ % 100), ++value);
        transaction.Commit();
        rawSet.Transaction = null;
    }

    public void SetManyFour()
    {
        var i = index++ % 100;
        var v = ++value;
        Store.SetMany([new(QuestionStats.TriesKey(i), v), new(QuestionStats.MissesKey(i), v), new(QuestionStats.FirstTryKey(i), v), new(QuestionStats.FirstRightKey(i), v)]);
    }

    public void RawSetManyFour()
    {
        var i = index++ % 100;
        var v = ++value;
        using var transaction = raw.BeginTransaction();
        rawSet.Transaction = transaction;
        SetRaw(QuestionStats.TriesKey(i), v);
        SetRaw(QuestionStats.MissesKey(i), v);
        SetRaw(QuestionStats.FirstTryKey(i), v);
        SetRaw(QuestionStats.FirstRightKey(i), v);
        transaction.Commit();
        rawSet.Transaction = null;
    }

    /// <summary>An answer's statistics as the quiz records them: the tries and the play time grow at every call.</summary>
    public void RecordAnswer() => QuestionStats.Record(Store, index++ % 100, right: true, DateTimeOffset.UnixEpoch.AddSeconds(++value), playedSeconds: 5);

    public void Dispose()
    {
        rawSet.Dispose();
        raw.Dispose();
        Store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private void SetRaw(string key, int v)
    {
        rawSet.Parameters["$key"].Value = key;
        rawSet.Parameters["$value"].Value = v;
        rawSet.ExecuteNonQuery();
    }

    private void Execute(string sql)
    {
        using var command = raw.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
