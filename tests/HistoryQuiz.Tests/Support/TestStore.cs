using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace HistoryQuiz.Tests.Support;

/// <summary>The real SQLite store on a file in its own temporary folder, counting writes and showing every row.</summary>
public sealed class TestStore : ISettingsStore, IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hq-test-" + Guid.NewGuid().ToString("N"));
    private readonly SqliteSettingsStore inner;

    public TestStore()
    {
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, DataPaths.SettingsFileName);
        inner = new SqliteSettingsStore(FilePath, Log);
    }

    public string FilePath { get; }

    public RecordingLog Log { get; } = new();

    public int Writes { get; private set; }

    /// <summary>Every stored row, read straight from the file.</summary>
    public Dictionary<string, int> Values
    {
        get
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false }.ToString());
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT key, value FROM settings";
            using var reader = command.ExecuteReader();
            var rows = new Dictionary<string, int>(StringComparer.Ordinal);
            while (reader.Read())
            {
                rows[reader.GetString(0)] = (int)reader.GetInt64(1);
            }

            return rows;
        }
    }

    public int GetInt(string key) => inner.GetInt(key);

    public int[] GetMany(IReadOnlyList<string> keys) => inner.GetMany(keys);

    public void SetInt(string key, int value)
    {
        inner.SetInt(key, value);
        Writes++;
    }

    public void SetMany(IReadOnlyList<KeyValuePair<string, int>> values)
    {
        inner.SetMany(values);
        Writes++;
    }

    public void Update(IReadOnlyList<string> keys, Func<int[], IReadOnlyList<KeyValuePair<string, int>>> change)
    {
        inner.Update(keys, change);
        Writes++;
    }

    public bool HasKey(string key) => inner.HasKey(key);

    public void DeleteAll() => inner.DeleteAll();

    public void Dispose()
    {
        inner.Dispose();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
