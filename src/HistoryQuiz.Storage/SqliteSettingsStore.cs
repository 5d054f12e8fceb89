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

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _get;
    private readonly SqliteCommand _has;
    // The rows between two keys, for GetMany; prepared at its first use and kept.
    private sqlite3_stmt? _range;
    private readonly SqliteCommand _set;
    private readonly SqliteCommand _deleteAll;
    private readonly ILog _log;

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

        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // No pooling: a handle left in a pool would keep the file open after Dispose,
            // which matters when a damaged file is moved aside or a test removes its folder.
            Pooling = false,
            // Microsoft.Data.Sqlite retries busy statements itself until this many seconds
            // pass; 0 would mean forever, so never go below 1.
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(busyTimeout.TotalSeconds)),
        };
        _connection = new SqliteConnection(builder.ToString());
        try
        {
            _connection.Open();
            Prepare(busyTimeout);
            _get = Command("SELECT typeof(value), value FROM settings WHERE key = $key", withKey: true);
            _has = Command("SELECT 1 FROM settings WHERE key = $key", withKey: true);
            _set = Command(
                "INSERT INTO settings(key, value) VALUES ($key, $value) " +
                "ON CONFLICT(key) DO UPDATE SET value = excluded.value",
                withKey: true);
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
        var found = new Dictionary<string, int>(keys.Count, StringComparer.Ordinal);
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
            int rc;
            while ((rc = raw.sqlite3_step(_range)) == raw.SQLITE_ROW)
            {
                var key = raw.sqlite3_column_text(_range, 0).utf8_to_string();
                if (!found.ContainsKey(key))
                {
                    continue;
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
        using var transaction = _connection.BeginTransaction();
        _set.Transaction = transaction;
        try
        {
            foreach (var (key, value) in values)
            {
                ArgumentNullException.ThrowIfNull(key);
                _set.Parameters["$key"].Value = key;
                _set.Parameters["$value"].Value = value;
                _set.ExecuteNonQuery();
            }

            transaction.Commit();
        }
        finally
        {
            _set.Transaction = null;
        }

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
        _deleteAll?.Dispose();
        _connection.Dispose();
    }

    /// <summary>Reads a pragma on this store's own connection; for checking its settings.</summary>
    internal string ReadPragma(string name)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = $"PRAGMA {name}";
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }

    private void Prepare(TimeSpan busyTimeout)
    {
        // Durability: the classic rollback journal (journal_mode=DELETE) with synchronous=EXTRA.
        // EXTRA syncs the journal and the database before the commit and then the folder after
        // the journal is unlinked, so a write that returned survives a killed process and a
        // power cut alike; FULL alone can leave the unlink unsynced and roll a commit back.
        // WAL would be faster but keeps -wal/-shm files beside the database; settings writes
        // are few, and one file at rest keeps moving a damaged store aside a one-file affair.
        Execute($"PRAGMA busy_timeout = {(long)busyTimeout.TotalMilliseconds}");
        try
        {
            // Even these read the file's schema, so a text file or random bytes fail here.
            Execute("PRAGMA synchronous = EXTRA");
            Execute("PRAGMA journal_mode = DELETE");
            CheckIntegrity();
            CheckOwnership();
            Execute("CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID");
            CheckSchema();
        }
        catch (SqliteException ex) when ((ex.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase)
        {
            throw new SettingsFileDamagedException(FilePath, ex.Message, ex);
        }

        // A file the process may not write is opened read-only without complaint; say so now
        // rather than at the first SetInt.
        if (raw.sqlite3_db_readonly(_connection.Handle, "main") == 1)
        {
            throw new UnauthorizedAccessException($"{FilePath} can only be opened read-only.");
        }
    }

    private void CheckIntegrity()
    {
        using var command = _connection.CreateCommand();
        // The full check: quick_check passes a file whose keys are out of order, and these
        // files are small enough for it to cost little.
        command.CommandText = "PRAGMA integrity_check";
        using var reader = command.ExecuteReader();
        var problems = new List<string>();
        while (reader.Read())
        {
            problems.Add(reader.GetString(0));
        }

        if (problems is not ["ok"])
        {
            throw new SettingsFileDamagedException(FilePath, "integrity check: " + string.Join("; ", problems.Take(3)));
        }
    }

    private void CheckOwnership()
    {
        // A file with tables but none of ours is another program's: adding ours and writing
        // there would mix the player's progress into it.
        using var command = _connection.CreateCommand();
        command.CommandText =
            "SELECT count(*), coalesce(sum(type = 'table' AND name = 'settings'), 0) FROM sqlite_schema WHERE name NOT LIKE 'sqlite\\_%' ESCAPE '\\'";
        using var reader = command.ExecuteReader();
        reader.Read();
        if (reader.GetInt64(0) > 0 && reader.GetInt64(1) == 0)
        {
            throw new SettingsFileDamagedException(FilePath, "it is an SQLite file of some other program, with no settings table");
        }
    }

    private void CheckSchema()
    {
        // A sound SQLite file from something else that happens to have a "settings" table
        // of its own shape is not ours to write into.
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info('settings')";
        using var reader = command.ExecuteReader();
        var columns = new List<string>();
        while (reader.Read())
        {
            columns.Add(reader.GetString(0));
        }

        if (columns is not ["key", "value"])
        {
            throw new SettingsFileDamagedException(
                FilePath, $"its settings table has columns ({string.Join(", ", columns)}), not (key, value)");
        }
    }

    private void InWriteTransaction(SqliteCommand command)
    {
        // BeginTransaction() issues BEGIN IMMEDIATE: the write lock is taken up front, so two
        // processes never deadlock upgrading a read lock and the busy timeout always applies.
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

    private void Execute(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
