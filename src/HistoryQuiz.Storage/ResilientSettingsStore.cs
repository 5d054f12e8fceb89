using HistoryQuiz.Platform.Engine;
using Microsoft.Data.Sqlite;

namespace HistoryQuiz.Platform.Storage;

/// <summary>
/// Keeps the game going when the store on disk fails mid-session (disk full, file locked
/// beyond the busy timeout, folder removed): the failure is logged once and from then on
/// writes stay in memory, so the player loses nothing this session.
/// </summary>
/// <remarks>
/// After the first failure the disk is not written again this session: retrying every write
/// against a locked file would stall the game for the busy timeout each time. Keys not written
/// since are still read from disk until a read fails too.
/// </remarks>
public sealed class ResilientSettingsStore : ISettingsStore, IDisposable
{
    private readonly ISettingsStore _inner;
    private readonly string _description;
    private readonly ILog _log;
    private readonly string _kept;
    private MemorySettingsStore? _memory;
    private bool _innerReadable = true;

    public ResilientSettingsStore(ISettingsStore inner, string description, ILog log, string kept = "changes are")
    {
        _kept = kept;
        _inner = inner;
        _description = description;
        _log = log;
    }

    /// <summary>
    /// Raised once, at the first failure, with a message for the player: what failed, and that from
    /// now on nothing is saved beyond this session.
    /// </summary>
    public event Action<string>? Failed;

    /// <summary>The message <see cref="Failed"/> carried, once the store has failed.</summary>
    public string? FailureMessage { get; private set; }

    /// <summary>True once the store on disk has failed and changes are kept in memory only.</summary>
    public bool InMemoryOnly => _memory is not null;

    public int GetInt(string key)
    {
        if (_memory is null)
        {
            try
            {
                return _inner.GetInt(key);
            }
            catch (SqliteException ex)
            {
                Fail(ex);
            }
        }

        return _memory.HasKey(key) ? _memory.GetInt(key) : TryInner(s => s.GetInt(key), 0);
    }

    public int[] GetMany(IReadOnlyList<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (_memory is null)
        {
            try
            {
                return _inner.GetMany(keys);
            }
            catch (SqliteException ex)
            {
                Fail(ex);
            }
        }

        // Keys written since the failure come from memory, the rest from disk while it still reads.
        var values = TryInner(s => s.GetMany(keys), new int[keys.Count]);
        for (var i = 0; i < values.Length; i++)
        {
            if (_memory.HasKey(keys[i]))
            {
                values[i] = _memory.GetInt(keys[i]);
            }
        }

        return values;
    }

    public void SetInt(string key, int value)
    {
        if (_memory is null)
        {
            try
            {
                _inner.SetInt(key, value);
                return;
            }
            catch (SqliteException ex)
            {
                Fail(ex);
            }
        }

        _memory.SetInt(key, value);
    }

    public void SetMany(IReadOnlyList<KeyValuePair<string, int>> values)
    {
        if (_memory is null)
        {
            try
            {
                _inner.SetMany(values);
                return;
            }
            catch (SqliteException ex)
            {
                Fail(ex);
            }
        }

        ((ISettingsStore)_memory).SetMany(values);
    }

    public void Update(IReadOnlyList<string> keys, Func<int[], IReadOnlyList<KeyValuePair<string, int>>> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        if (_memory is null)
        {
            try
            {
                _inner.Update(keys, change);
                return;
            }
            catch (SqliteException ex)
            {
                Fail(ex);
            }
        }

        // The failed commit wrote nothing, so the change is worked out again from what is kept.
        ((ISettingsStore)_memory).SetMany(change(GetMany(keys)));
    }

    public bool HasKey(string key)
    {
        if (_memory is null)
        {
            try
            {
                return _inner.HasKey(key);
            }
            catch (SqliteException ex)
            {
                Fail(ex);
            }
        }

        return _memory.HasKey(key) || TryInner(s => s.HasKey(key), false);
    }

    public void DeleteAll()
    {
        if (_memory is null)
        {
            try
            {
                _inner.DeleteAll();
                return;
            }
            catch (SqliteException ex)
            {
                Fail(ex);
            }
        }

        _memory.DeleteAll();
        // What is on disk is gone as far as this session is concerned.
        _innerReadable = false;
    }

    public void Dispose() => (_inner as IDisposable)?.Dispose();

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_memory))]
    private void Fail(SqliteException ex)
    {
        _memory = new MemorySettingsStore();
        var reason = LogText.OneLine(ex.Message);
        _log.Line($"settings: {_description} failed ({reason}); keeping changes in memory for the rest of this session");
        FailureMessage = $"Saving has stopped working: the {_description} failed ({reason}). From now on your {_kept} kept only until the game closes.";
        Failed?.Invoke(FailureMessage);
    }

    private T TryInner<T>(Func<ISettingsStore, T> read, T fallback)
    {
        if (!_innerReadable)
        {
            return fallback;
        }

        try
        {
            return read(_inner);
        }
        catch (SqliteException)
        {
            // Already logged when the store first failed.
            _innerReadable = false;
            return fallback;
        }
    }
}
