namespace HistoryQuiz.Platform.Storage;

/// <summary>Persistent map from text keys to 32-bit signed integers.</summary>
public interface ISettingsStore
{
    /// <summary>The stored value, or 0 when the key is missing or its value is not a 32-bit integer.</summary>
    int GetInt(string key);

    /// <summary>Creates or replaces the key; durable by the time it returns.</summary>
    void SetInt(string key, int value);

    /// <summary>Writes several keys as one change: after a crash either all of them are stored or none.</summary>
    void SetMany(IReadOnlyList<KeyValuePair<string, int>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        foreach (var (key, value) in values)
        {
            SetInt(key, value);
        }
    }

    /// <summary>
    /// Reads <paramref name="keys"/> and writes what <paramref name="change"/> makes of their values,
    /// as one change: the values read are the ones the write replaces, and after a crash either all
    /// of the write is stored or none. A store on a file makes it one durable commit.
    /// </summary>
    void Update(IReadOnlyList<string> keys, Func<int[], IReadOnlyList<KeyValuePair<string, int>>> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        SetMany(change(GetMany(keys)));
    }

    bool HasKey(string key);

    /// <summary>
    /// The values of <paramref name="keys"/>, in their order, each as <see cref="GetInt"/> would give
    /// it. A store on a file reads them all in one go, so they come from one moment of the file.
    /// </summary>
    int[] GetMany(IReadOnlyList<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var values = new int[keys.Count];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = GetInt(keys[i]);
        }

        return values;
    }

    /// <summary>Removes every key at once.</summary>
    void DeleteAll();
}
