using System.Text;
using HistoryQuiz.Platform.Engine;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace HistoryQuiz.Platform.Storage;

/// <summary>
/// Settings in one SQLite file. Every call goes to the file, so a value written by another
/// game process is seen at once.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    public static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(5);

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _get;
    private readonly SqliteCommand _has;
    // The rows between two keys, for GetMany; prepared at its first use and kept.
    private sqlite3_stmt? _range;
    private readonly SqliteCommand _set;
    // The same write on SQLite's own statement, for Update's rows; prepared at its first use and kept.
    private sqlite3_stmt? _write;
    private readonly SqliteCommand _deleteAll;
    private readonly ILog _log;
    private readonly DataFile.FileStamp? _opened;

    // GetMany's keys asked for, kept between calls: each answer reads over a hundred.
    private readonly Dictionary<string, int> _found = new(StringComparer.Ordinal);

    // Keys whose foreign value was already reported, so a value read every frame logs once.
    private readonly HashSet<string> _reportedForeign = new(StringComparer.Ordinal);

    /// <summary>Opens or creates the file and checks it.</summary>
    /// <exception cref="SettingsFileDamagedException">The file is not a sound settings database.</exception>
    /// <exception cref="SqliteException">The file can't be opened (busy, missing folder, I/O error).</exception>
    public SqliteSettingsStore(string path, ILog log)
        : this(path, log, DefaultBusyTimeout)
    {
    }

    internal SqliteSettingsStore(string path, ILog log, TimeSpan busyTimeout)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = Path.GetFullPath(path);
        _log = log;

        _connection = CheckedDatabase.Open(FilePath, DatabaseShape.ForKeyValueFile(Path.GetFileName(FilePath)), busyTimeout, (reason, inner) => new SettingsFileDamagedException(FilePath, reason, inner));
        _opened = DataFile.Stamp(FilePath);
        try
        {
            _get = Command("SELECT typeof(value), value FROM settings WHERE key = $key", withKey: true);
            _has = Command("SELECT 1 FROM settings WHERE key = $key", withKey: true);
            _set = Command(SetSql, withKey: true);
            _set.Parameters.Add("$value", SqliteType.Integer);
            _deleteAll = Command("DELETE FROM settings", withKey: false);
        }
        catch
        {
            _connection.Dispose();
            throw;
        }
    }

    public string FilePath { get; }

    private const string SetSql =
        "INSERT INTO settings(key, value) VALUES ($key, $value) " +
        "ON CONFLICT(key) DO UPDATE SET value = excluded.value";

    // Longer keys, from no release of the game, are matched as strings. UTF-8 never takes more
    // chars than bytes.
    private const int KeyInPlace = 128;

    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _get.Parameters["$key"].Value = key;
        using var reader = _get.ExecuteReader();
        if (!reader.Read())
        {
            return 0;
        }

        string type = reader.GetString(0);
        if (type == "integer")
        {
            long value = reader.GetInt64(1);
            if (value is >= int.MinValue and <= int.MaxValue)
            {
                return (int)value;
            }
        }

        ReportForeign(key, type);
        return 0;
    }

    /// <summary>One statement, so one read transaction: the values are never a mix of two writes.</summary>
    public int[] GetMany(IReadOnlyList<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var values = new int[keys.Count];
        if (keys.Count == 0)
        {
            return values;
        }

        // One range scan from the lowest key asked for to the highest: the keys of one kind sort
        // together, so the scan meets little else even when the file holds other rows.
        var found = _found;
        found.Clear();
        found.EnsureCapacity(keys.Count);
        string? low = null;
        string? high = null;
        var ordinalIsByteOrder = true;
        foreach (var key in keys)
        {
            ArgumentNullException.ThrowIfNull(key, nameof(keys));
            found.TryAdd(key, 0);
            low = low is null || string.CompareOrdinal(key, low) < 0 ? key : low;
            high = high is null || string.CompareOrdinal(key, high) > 0 ? key : high;
            // SQLite orders text by its UTF-8 bytes; UTF-16 order differs only past the surrogates.
            ordinalIsByteOrder &= !key.AsSpan().ContainsAnyInRange('\uD800', '\uFFFF');
        }

        // Straight on SQLite's own statement, kept prepared: Microsoft.Data.Sqlite's reader costs
        // about twice as much per row, and this runs at every turn.
        var db = _connection.Handle!;
        if (_range is null)
        {
            Check(raw.sqlite3_prepare_v3(db, "SELECT key, value FROM settings WHERE key >= ?1 AND key <= ?2", raw.SQLITE_PREPARE_PERSISTENT, out var prepared));
            _range = prepared;
        }

        if (ordinalIsByteOrder)
        {
            Check(raw.sqlite3_bind_text(_range, 1, low));
            Check(raw.sqlite3_bind_text(_range, 2, high));
        }
        else
        {
            // Every text sorts at or above the empty one and below any blob.
            Check(raw.sqlite3_bind_text(_range, 1, ""));
            Check(raw.sqlite3_bind_zeroblob(_range, 2, 0));
        }

        try
        {
            // Each row's key is matched in place, never made a string: a scan meets every row
            // between the lowest and highest key asked for, at every turn.
            var asked = found.GetAlternateLookup<ReadOnlySpan<char>>();
            Span<char> chars = stackalloc char[KeyInPlace];
            int rc;
            while ((rc = raw.sqlite3_step(_range)) == raw.SQLITE_ROW)
            {
                var bytes = raw.sqlite3_column_blob(_range, 0);
                string key;
                if (bytes.Length <= KeyInPlace)
                {
                    var length = Encoding.UTF8.GetChars(bytes, chars);
                    if (!asked.TryGetValue(chars[..length], out key!, out _))
                    {
                        continue;
                    }
                }
                else
                {
                    key = Encoding.UTF8.GetString(bytes);
                    if (!found.ContainsKey(key))
                    {
                        continue;
                    }
                }

                var type = raw.sqlite3_column_type(_range, 1);
                var value = type == raw.SQLITE_INTEGER ? raw.sqlite3_column_int64(_range, 1) : 0;
                if (type == raw.SQLITE_INTEGER && value is >= int.MinValue and <= int.MaxValue)
                {
                    found[key] = (int)value;
                }
                else
                {
                    ReportForeign(key, TypeName(type));
                }
            }

            if (rc != raw.SQLITE_DONE)
            {
                Check(rc);
            }
        }
        finally
        {
            // Ends the read at once, so the file's lock is never held between turns.
            raw.sqlite3_reset(_range);
        }

        for (var i = 0; i < values.Length; i++)
        {
            values[i] = found[keys[i]];
        }

        return values;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _set.Parameters["$key"].Value = key;
        _set.Parameters["$value"].Value = value;
        InWriteTransaction(_set);
        _reportedForeign.Remove(key);
    }

    public void SetMany(IReadOnlyList<KeyValuePair<string, int>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        Update([], _ => values);
    }

    public void Update(IReadOnlyList<string> keys, Func<int[], IReadOnlyList<KeyValuePair<string, int>>> change)
    {
        ArgumentNullException.ThrowIfNull(keys);
        ArgumentNullException.ThrowIfNull(change);
        CheckedDatabase.EnsureUnmoved(FilePath, _opened);
        // BEGIN IMMEDIATE before the read: no other writer can slip in between it and the write.
        using var transaction = _connection.BeginTransaction();
        var values = change(GetMany(keys));
        foreach (var (key, value) in values)
        {
            ArgumentNullException.ThrowIfNull(key);
            Write(key, value);
        }

        transaction.Commit();

        foreach (var (key, _) in values)
        {
            _reportedForeign.Remove(key);
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _has.Parameters["$key"].Value = key;
        return _has.ExecuteScalar() is not null;
    }

    public void DeleteAll()
    {
        InWriteTransaction(_deleteAll);
        _reportedForeign.Clear();
    }

    public void Dispose()
    {
        // Commands are null only when the constructor threw, and then nobody holds the object.
        _get?.Dispose();
        _has?.Dispose();
        _range?.Dispose();
        _set?.Dispose();
        _write?.Dispose();
        _deleteAll?.Dispose();
        CheckedDatabase.Close(_connection);
    }

    /// <summary>Reads a pragma on this store's own connection; for checking its settings.</summary>
    internal string ReadPragma(string name)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = $"PRAGMA {name}";
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }

    private void InWriteTransaction(SqliteCommand command)
    {
        // BeginTransaction() issues BEGIN IMMEDIATE: the write lock is taken up front, so two
        // processes never deadlock upgrading a read lock and the busy timeout always applies.
        CheckedDatabase.EnsureUnmoved(FilePath, _opened);
        using var transaction = _connection.BeginTransaction();
        command.Transaction = transaction;
        try
        {
            command.ExecuteNonQuery();
            transaction.Commit();
        }
        finally
        {
            command.Transaction = null;
        }
    }

    // Straight on SQLite's statement, as GetMany reads: an answer writes several rows, and
    // Microsoft.Data.Sqlite makes a reader and a binder for each. The write lock is already held,
    // so no busy wait is needed here.
    private void Write(string key, int value)
    {
        if (_write is null)
        {
            Check(raw.sqlite3_prepare_v3(_connection.Handle!, SetSql, raw.SQLITE_PREPARE_PERSISTENT, out var prepared));
            _write = prepared;
        }

        try
        {
            Check(raw.sqlite3_bind_text(_write, 1, key));
            Check(raw.sqlite3_bind_int64(_write, 2, value));
            var rc = raw.sqlite3_step(_write);
            if (rc != raw.SQLITE_DONE)
            {
                Check(rc);
            }
        }
        finally
        {
            raw.sqlite3_reset(_write);
        }
    }

    private void ReportForeign(string key, string type)
    {
        if (!_reportedForeign.Add(key))
        {
            return;
        }

        string what = type switch
        {
            "integer" => "an integer outside the 32-bit range",
            "real" => "a real number",
            "text" => "text",
            "blob" => "a blob",
            _ => "no value (NULL)",
        };
        _log.Line($"settings: key \"{key}\" in {FilePath} holds {what}, not a 32-bit integer; reading it as 0 and leaving it as it is until it is written");
    }

    private static string TypeName(int type) => type switch
    {
        raw.SQLITE_INTEGER => "integer",
        raw.SQLITE_FLOAT => "real",
        raw.SQLITE_TEXT => "text",
        raw.SQLITE_BLOB => "blob",
        _ => "null",
    };

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK)
        {
            SqliteException.ThrowExceptionForRC(rc, _connection.Handle);
        }
    }

    private SqliteCommand Command(string sql, bool withKey)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        if (withKey)
        {
            command.Parameters.Add("$key", SqliteType.Text);
        }

        return command;
    }
}
