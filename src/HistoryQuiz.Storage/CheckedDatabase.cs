using System.Globalization;
using HistoryQuiz.Platform.Engine;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace HistoryQuiz.Platform.Storage;

/// <summary>
/// Opens one of the game's SQLite files only when it is that file: sound from end to end, marked
/// in its header as this store's, and holding exactly the store's tables and indexes. A file of an
/// earlier release is brought up to date in place; anything else is damaged, for the caller to move
/// aside. Then it sets the journal for durable commits.
/// </summary>
internal static class CheckedDatabase
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>Opens <paramref name="path"/>, creating it when missing, and checks it against <paramref name="shape"/>.</summary>
    /// <param name="damaged">Makes the store's own damaged-file exception from a reason and its cause.</param>
    /// <exception cref="SqliteException">The file can't be opened (busy, I/O error, read-only folder).</exception>
    /// <exception cref="IOException">The file was written by a later release.</exception>
    /// <exception cref="UnauthorizedAccessException">The file can only be opened read-only.</exception>
    public static SqliteConnection Open(string path, DatabaseShape shape, TimeSpan busyTimeout, Func<string, Exception?, Exception> damaged)
    {
        SqliteMemory.Configure();
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // No pooling: a handle left in a pool would keep the file open after Dispose, which
            // matters when a damaged file is moved aside or a test removes its folder.
            Pooling = false,
            // Microsoft.Data.Sqlite retries busy statements itself until this many seconds pass;
            // 0 would mean forever, so never go below 1.
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(busyTimeout.TotalSeconds)),
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, null, $"PRAGMA busy_timeout = {((long)busyTimeout.TotalMilliseconds).ToString(CultureInfo.InvariantCulture)}");
            try
            {
                // Judged before anything is written, in the journal mode the file already has, so a
                // file moved aside as damaged is byte for byte what was found.
                CheckIntegrity(connection, damaged);

                // A file the process may not write is opened read-only without complaint; say so now
                // rather than at the first write.
                if (raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                {
                    throw new UnauthorizedAccessException($"{path} can only be opened read-only.");
                }

                Execute(connection, null, "PRAGMA synchronous = EXTRA");
                CheckShape(connection, shape, damaged);
                UseDurableJournal(connection);
            }
            catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase)
            {
                throw damaged(e.Message, e);
            }

            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Write-ahead log, synced at every commit: one fsync per commit where the rollback journal
    /// with synchronous=EXTRA needs five (journal twice, database, folder after the unlink, and the
    /// journal's creation), measured with strace, and a third of the time. A commit that returned
    /// survives a killed process and a power cut. The log and its index are removed when the last
    /// connection closes, so at rest the store is one file again. Where the file system cannot
    /// share the log's index, SQLite keeps the rollback journal, and EXTRA keeps that durable.
    /// </summary>
    private static void UseDurableJournal(SqliteConnection connection)
    {
        var mode = Convert.ToString(Scalar(connection, null, "PRAGMA journal_mode = WAL"), CultureInfo.InvariantCulture);
        if (string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
        {
            Execute(connection, null, "PRAGMA synchronous = FULL");
        }
        else
        {
            Execute(connection, null, "PRAGMA journal_mode = DELETE");
        }
    }

    /// <summary>
    /// Closes the store, first copying the log into the database: SQLite removes the log when the
    /// last connection closes, but two closing at the same moment each see the other and leave it,
    /// and then the database file alone still holds everything. Passive, so a quit never waits on
    /// another game reading the same file.
    /// </summary>
    public static void Close(SqliteConnection connection)
    {
        try
        {
            if (connection.State == System.Data.ConnectionState.Open)
            {
                Execute(connection, null, "PRAGMA wal_checkpoint(PASSIVE)");
            }
        }
        catch (SqliteException)
        {
            // A store that fails now (folder gone, file locked) keeps its log for the next start.
        }

        connection.Dispose();
    }

    /// <summary>
    /// Refuses a write to a file that is no longer at its path (renamed, removed, replaced), as
    /// SQLite's own SQLITE_READONLY_DBMOVED: the rollback journal noticed this by itself, the
    /// write-ahead log does not, and a commit into a file gone from the folder is lost with it.
    /// </summary>
    /// <param name="opened">The file as it was when opened; null when it could not be told, and then nothing is checked.</param>
    public static void EnsureUnmoved(string path, DataFile.FileStamp? opened)
    {
        if (opened is not { } was)
        {
            return;
        }

        if (DataFile.Stamp(path) is not { } now || now.Device != was.Device || now.Inode != was.Inode)
        {
            throw new SqliteException($"{path} was moved or removed while the game had it open", 8, 8 | (4 << 8));
        }
    }

    private static void CheckIntegrity(SqliteConnection connection, Func<string, Exception?, Exception> damaged)
    {
        // The full check: quick_check passes a file whose keys or an index are out of order, and
        // these files are small enough for it to cost little.
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        using var reader = command.ExecuteReader();
        var problems = new List<string>();
        while (reader.Read())
        {
            problems.Add(reader.GetString(0));
        }

        if (problems is not ["ok"])
        {
            throw damaged("integrity check: " + string.Join("; ", problems.Take(3)), null);
        }
    }

    private static void CheckShape(SqliteConnection connection, DatabaseShape shape, Func<string, Exception?, Exception> damaged)
    {
        // One transaction under the write lock: another process creating the file at this moment
        // is seen either not at all or complete, never as a half-made file of some other program.
        using var transaction = connection.BeginTransaction();
        var applicationId = Convert.ToInt32(Scalar(connection, transaction, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        var version = Convert.ToInt64(Scalar(connection, transaction, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        var found = Objects(connection, transaction);
        if (applicationId == 0 && (found.Count == 0 || shape.Unmarked.Any(earlier => Same(found, earlier))))
        {
            // New, or written by a release from before the mark: stamp it and add what is new.
            Stamp(connection, transaction, shape);
        }
        else if (applicationId != shape.ApplicationId)
        {
            throw damaged(Stranger(applicationId, found, shape), null);
        }
        else if (version > shape.Version)
        {
            // Written by a later release: not damaged, and not ours to rewrite or move aside.
            throw new IOException($"it has {shape.Owner} format {version.ToString(CultureInfo.InvariantCulture)}, newer than this release reads ({shape.Version.ToString(CultureInfo.InvariantCulture)})");
        }
        else if (version != shape.Version)
        {
            // The header is written only when it is not yet right: rewriting it unchanged would
            // cost every start a synced write.
            Execute(connection, transaction, $"PRAGMA user_version = {shape.Version.ToString(CultureInfo.InvariantCulture)}");
        }

        // A file cut short at its creation may lack some of the tables; IF NOT EXISTS adds them.
        foreach (var statement in shape.Statements)
        {
            Execute(connection, transaction, statement);
        }

        CheckExact(Objects(connection, transaction), shape, damaged);
        transaction.Commit();
    }

    private static void Stamp(SqliteConnection connection, SqliteTransaction transaction, DatabaseShape shape)
    {
        Execute(connection, transaction, $"PRAGMA application_id = {shape.ApplicationId.ToString(CultureInfo.InvariantCulture)}");
        Execute(connection, transaction, $"PRAGMA user_version = {shape.Version.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>
    /// Every table and index exactly as the store makes it, and nothing else: a trigger could
    /// rewrite the player's rows behind every write, and a table without its rules holds rows no
    /// read can trust.
    /// </summary>
    private static void CheckExact(IReadOnlyDictionary<string, (string Type, string Sql)> found, DatabaseShape shape, Func<string, Exception?, Exception> damaged)
    {
        var expected = shape.Schema;
        foreach (var (name, (type, sql)) in found)
        {
            if (!expected.TryGetValue(name, out var ours))
            {
                throw damaged($"it holds the {type} \"{LogText.Shorten(name, 40)}\", which {shape.Owner} never makes", null);
            }

            if (ours.Type != type || ours.Sql != sql)
            {
                throw damaged($"its {type} \"{LogText.Shorten(name, 40)}\" is not defined the way {shape.Owner} defines it", null);
            }
        }
    }

    private static string Stranger(int applicationId, IReadOnlyDictionary<string, (string Type, string Sql)> found, DatabaseShape shape)
    {
        if (DatabaseShape.Known.FirstOrDefault(s => s.ApplicationId == applicationId) is { } sibling)
        {
            return $"it is this game's {sibling.Noun}, not its {shape.Noun}";
        }

        // An earlier release's file that something added to or changed: name what does not belong.
        if (applicationId == 0
            && shape.Unmarked.FirstOrDefault(u => found.Keys.Any(u.ContainsKey)) is { } earlier
            && found.FirstOrDefault(o => !earlier.TryGetValue(o.Key, out var ours) || ours != o.Value) is { Key: { } name, Value.Type: var type })
        {
            return earlier.ContainsKey(name)
                ? $"its {type} \"{LogText.Shorten(name, 40)}\" is not defined the way {shape.Owner} defines it"
                : $"it holds the {type} \"{LogText.Shorten(name, 40)}\", which {shape.Owner} never makes";
        }

        return $"it is an SQLite file of some other program, not {shape.Owner}'s";
    }

    private static bool Same(IReadOnlyDictionary<string, (string Type, string Sql)> found, IReadOnlyDictionary<string, (string Type, string Sql)> expected) =>
        found.Count == expected.Count && found.All(o => expected.TryGetValue(o.Key, out var e) && e == o.Value);

    /// <summary>The file's own objects by name, SQLite's internal ones left out.</summary>
    internal static IReadOnlyDictionary<string, (string Type, string Sql)> Objects(SqliteConnection connection, SqliteTransaction? transaction)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT type, name, coalesce(sql, '') FROM sqlite_schema WHERE name NOT LIKE 'sqlite\\_%' ESCAPE '\\'";
        using var reader = command.ExecuteReader();
        var objects = new Dictionary<string, (string, string)>(StringComparer.Ordinal);
        while (reader.Read())
        {
            objects[reader.GetString(1)] = (reader.GetString(0), reader.GetString(2));
        }

        return objects;
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
