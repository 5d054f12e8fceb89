using HistoryQuiz.Platform.Storage;

namespace HistoryQuiz.Tests.Support;

/// <summary>An in-memory store for tests that are not about storage.</summary>
public sealed class TestStore : ISettingsStore
{
    public Dictionary<string, int> Values { get; } = new(StringComparer.Ordinal);

    public int Writes { get; private set; }

    public int GetInt(string key) => Values.GetValueOrDefault(key);

    public void SetInt(string key, int value)
    {
        Values[key] = value;
        Writes++;
    }

    public bool HasKey(string key) => Values.ContainsKey(key);

    public void DeleteAll() => Values.Clear();
}
