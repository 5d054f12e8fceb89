using HistoryQuiz.Platform.Storage;

namespace HistoryQuiz.Tests;

/// <summary>An in-memory settings store for tests until the real store lands.</summary>
public sealed class TestStore : ISettingsStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public int GetInt(string key) => values.GetValueOrDefault(key);

    public void SetInt(string key, int value) => values[key] = value;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteAll() => values.Clear();
}
