using System.Globalization;
using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Storage;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace HistoryQuiz.Platform.Games;

/// <summary>
/// The local games service's own SQLite file: players, every score submitted, each player's best,
/// and achievement progress. One connection; each write is its own committed transaction.
/// </summary>
public sealed class GamesStorage : IDisposable
{
    public const string FileName = "games-service.db";

    public static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(5);

    // Marks the file as ours in its header ("HQGS"), so another program's database is never written into.
    internal static int ApplicationId => DatabaseShape.GamesService.ApplicationId;

    internal static int SchemaVersion => DatabaseShape.GamesService.Version;

    private readonly SqliteConnection connection;
    private readonly ILog? log;
    private readonly DataFile.FileStamp? opened;

    // Reads whose unreadable rows were already logged, so an often-opened screen logs once.
    private readonly HashSet<string> reportedSkips = new(StringComparer.Ordinal);

    // The open write transaction, which every command must join while it lasts.
    private SqliteTransaction? current;

    /// <summary>Opens or creates the file and checks it.</summary>
    /// <exception cref="GamesStorageDamagedException">The file is not a sound games-service database.</exception>
    /// <exception cref="SqliteException">The file can't be opened (busy, I/O error).</exception>
    /// <exception cref="IOException">The folder can't be made, or the file is of a newer format.</exception>
    public GamesStorage(string path, TimeSpan busyTimeout, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        FilePath = Path.GetFullPath(path);
        this.log = log;
        if (Path.GetDirectoryName(FilePath) is { } folder)
        {
            Directory.CreateDirectory(folder);
        }

        connection = CheckedDatabase.Open(FilePath, DatabaseShape.GamesService, busyTimeout, (reason, inner) => new GamesStorageDamagedException(FilePath, reason, inner));
        opened = DataFile.Stamp(FilePath);
    }

    public string FilePath { get; }

    /// <summary>
    /// Opens the store for the service, never throwing: a damaged file is moved aside (one log
    /// line) and a fresh one started; a file that can't be opened at all gives null (one log line).
    /// Either way <paramref name="problem"/> says, for the player, what happened; null when all is well.
    /// </summary>
    public static GamesStorage? Open(string path, ILog log, Func<DateTime> localNow, TimeSpan busyTimeout, out string? problem)
    {
        var full = Path.GetFullPath(path);
        if (DataFile.StoreProblem(full, Path.GetDirectoryName(full) ?? full) is { } notAFile)
        {
            log.Line($"games: can't open {full} ({notAFile}); left it as it is, the games service is unavailable this session");
            problem = $"The games service's file {full} can't be opened ({notAFile}). " +
                "Scores and achievements are not recorded this session; the file is left as it is.";
            return null;
        }

        try
        {
            problem = null;
            return new GamesStorage(full, busyTimeout, log);
        }
        catch (GamesStorageDamagedException damaged)
        {
            string aside;
            try
            {
                aside = DamagedFile.MoveAside(full, localNow());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Line(LogText.OneLine($"games: {full} is damaged ({damaged.Reason}) and could not be moved aside ({e.Message}); left it as it is, the games service is unavailable this session"));
                problem = $"The games service's file {full} is damaged ({damaged.Reason}) and could not be moved aside, so it was left untouched. " +
                    "Scores and achievements are not recorded this session.";
                return null;
            }

            log.Line(LogText.OneLine($"games: {full} is damaged ({damaged.Reason}); moved it to {aside} and started afresh"));
            problem = $"The games service's file {full} was damaged ({damaged.Reason}), so it was moved to {aside}. " +
                "The leaderboard and achievements start afresh.";
            try
            {
                return new GamesStorage(full, busyTimeout, log);
            }
            catch (Exception e) when (IsOpenFailure(e))
            {
                log.Line(LogText.OneLine($"games: can't open {full} ({e.Message}); the games service is unavailable this session"));
                problem = $"The games service's file {full} was damaged, so it was moved to {aside}, but a fresh one can't be opened ({e.Message}). " +
                    "Scores and achievements are not recorded this session.";
                return null;
            }
        }
        catch (Exception e) when (IsOpenFailure(e))
        {
            log.Line(LogText.OneLine($"games: can't open {full} ({e.Message}); the games service is unavailable this session"));
            problem = $"The games service's file {full} can't be opened ({LogText.OneLine(e.Message)}). " +
                "Scores and achievements are not recorded this session; the file is left as it is.";
            return null;
        }
    }

    public void SavePlayer(string accountId, string displayName, DateTime utc) =>
        InWriteTransaction(() => Execute(
            "INSERT INTO players(account, display_name, last_sign_in_utc) VALUES ($account, $name, $utc) " +
            "ON CONFLICT(account) DO UPDATE SET display_name = excluded.display_name, last_sign_in_utc = excluded.last_sign_in_utc",
            ("$account", accountId),
            ("$name", displayName),
            ("$utc", Stamp(utc))));

    /// <summary>Adds the submission to the history and raises the player's best when it beats it.</summary>
    public void AddScore(string leaderboardId, string accountId, long value, DateTime utc) =>
        InWriteTransaction(() =>
        {
            var stamp = Stamp(utc);
            Execute(
                "INSERT INTO score_history(leaderboard, account, value, submitted_utc) VALUES ($board, $account, $value, $utc)",
                ("$board", leaderboardId),
                ("$account", accountId),
                ("$value", value),
                ("$utc", stamp));

            // A tie keeps the earlier date: the best was reached then.
            Execute(
                "INSERT INTO best_scores(leaderboard, account, value, achieved_utc) VALUES ($board, $account, $value, $utc) " +
                "ON CONFLICT(leaderboard, account) DO UPDATE SET value = excluded.value, achieved_utc = excluded.achieved_utc " +
                "WHERE excluded.value > best_scores.value",
                ("$board", leaderboardId),
                ("$account", accountId),
                ("$value", value),
                ("$utc", stamp));
        });

    /// <summary>Every player's best on the leaderboard, unranked; unreadable rows are logged and skipped.</summary>
    public IReadOnlyList<(string AccountId, string DisplayName, long Best, DateTime AchievedUtc)> Bests(string leaderboardId)
    {
        using var command = Command(
            "SELECT b.account, coalesce(p.display_name, b.account), b.value, b.achieved_utc " +
            "FROM best_scores b LEFT JOIN players p ON p.account = b.account WHERE b.leaderboard = $board",
            ("$board", leaderboardId));
        return ReadRows(command, "the leaderboard", r => (Text(r, 0), Text(r, 1), Integer(r, 2), StampAt(r, 3)));
    }

    /// <summary>The player's submissions in the order they were made; unreadable rows are logged and skipped.</summary>
    public IReadOnlyList<ScoreSubmission> History(string leaderboardId, string accountId)
    {
        using var command = Command(
            "SELECT value, submitted_utc FROM score_history WHERE leaderboard = $board AND account = $account ORDER BY id",
            ("$board", leaderboardId),
            ("$account", accountId));
        return ReadRows(command, "the score history", r => new ScoreSubmission(Integer(r, 0), StampAt(r, 1)));
    }

    /// <summary>
    /// Records progress, never lowering what was recorded; 100 unlocks once. True only for the report
    /// that unlocked; reports on an unlocked achievement change nothing.
    /// </summary>
    public bool RecordProgress(string achievementId, string accountId, double percent, DateTime utc)
    {
        var unlockedNow = false;
        InWriteTransaction(() =>
        {
            double recorded = 0;
            using (var read = Command(
                "SELECT percent, unlocked_utc FROM achievements WHERE achievement = $id AND account = $account",
                ("$id", achievementId),
                ("$account", accountId)))
            using (var reader = read.ExecuteReader())
            {
                if (reader.Read())
                {
                    if (!reader.IsDBNull(1))
                    {
                        return;
                    }

                    // An unreadable earlier figure counts as none; the new report replaces it.
                    recorded = TryRead(reader, "achievement progress", r => Real(r, 0), out var earlier) ? earlier : 0;
                }
            }

            var stamp = Stamp(utc);
            unlockedNow = percent >= 100;
            Execute(
                "INSERT INTO achievements(achievement, account, percent, updated_utc, unlocked_utc) VALUES ($id, $account, $percent, $utc, $unlocked) " +
                "ON CONFLICT(achievement, account) DO UPDATE SET percent = excluded.percent, updated_utc = excluded.updated_utc, unlocked_utc = excluded.unlocked_utc",
                ("$id", achievementId),
                ("$account", accountId),
                ("$percent", Math.Max(recorded, percent)),
                ("$utc", stamp),
                ("$unlocked", unlockedNow ? stamp : DBNull.Value));
        });
        return unlockedNow;
    }

    /// <summary>The player's recorded progress by achievement id; unreadable rows are logged and skipped.</summary>
    public IReadOnlyDictionary<string, (double Percent, DateTime? UnlockedUtc)> Progress(string accountId)
    {
        using var command = Command("SELECT achievement, percent, unlocked_utc FROM achievements WHERE account = $account", ("$account", accountId));
        var rows = ReadRows(command, "achievement progress", r => (Id: Text(r, 0), Percent: Real(r, 1), Unlocked: r.IsDBNull(2) ? (DateTime?)null : StampAt(r, 2)));
        var progress = new Dictionary<string, (double, DateTime?)>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            progress[row.Id] = (row.Percent, row.Unlocked);
        }

        return progress;
    }

    public void Dispose() => CheckedDatabase.Close(connection);

    internal static string Stamp(DateTime utc) =>
        (utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToString("O", CultureInfo.InvariantCulture);

    // What Stamp writes, and the same moment written by other hands: fractional seconds of any
    // length or none, "Z" or an offset (taken to UTC), no zone read as UTC.
    private const string StampFormat = "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK";
    private const DateTimeStyles StampStyles = DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal;

    private static DateTime ParseStamp(string text) =>
        DateTime.ParseExact(text, StampFormat, CultureInfo.InvariantCulture, StampStyles);

    // Typed reads that refuse what the service never writes (NULL, a value of another kind), so a
    // foreign row is skipped rather than shown as a made-up 0.
    private static string Text(SqliteDataReader reader, int column) =>
        reader.IsDBNull(column) || reader.GetFieldType(column) != typeof(string)
            ? throw new FormatException($"column {reader.GetName(column)} holds {Kind(reader, column)}, not text")
            : reader.GetString(column);

    private static long Integer(SqliteDataReader reader, int column) =>
        reader.IsDBNull(column) || reader.GetFieldType(column) != typeof(long)
            ? throw new FormatException($"column {reader.GetName(column)} holds {Kind(reader, column)}, not an integer")
            : reader.GetInt64(column);

    private static double Real(SqliteDataReader reader, int column) =>
        reader.IsDBNull(column) || (reader.GetFieldType(column) != typeof(double) && reader.GetFieldType(column) != typeof(long))
            ? throw new FormatException($"column {reader.GetName(column)} holds {Kind(reader, column)}, not a number")
            : reader.GetDouble(column);

    private static DateTime StampAt(SqliteDataReader reader, int column) =>
        DateTime.TryParseExact(Text(reader, column), StampFormat, CultureInfo.InvariantCulture, StampStyles, out var stamp)
            ? stamp
            : throw new FormatException($"column {reader.GetName(column)} holds \"{LogText.Shorten(reader.GetString(column), 40)}\", not a date and time");

    private static string Kind(SqliteDataReader reader, int column) =>
        reader.IsDBNull(column) ? "NULL" : reader.GetFieldType(column) == typeof(byte[]) ? "a blob" : reader.GetFieldType(column) == typeof(string) ? "text" : "a number";

    private List<T> ReadRows<T>(SqliteCommand command, string what, Func<SqliteDataReader, T> row)
    {
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
        {
            if (TryRead(reader, what, row, out var value))
            {
                rows.Add(value);
            }
        }

        return rows;
    }

    private bool TryRead<T>(SqliteDataReader reader, string what, Func<SqliteDataReader, T> row, out T value)
    {
        try
        {
            value = row(reader);
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or InvalidCastException or OverflowException)
        {
            if (reportedSkips.Add(what))
            {
                log?.Line(LogText.OneLine($"games: skipped an unreadable row of {what} in {FilePath} ({e.Message}); it is left as it is"));
            }

            value = default!;
            return false;
        }
    }

    private static bool IsOpenFailure(Exception e) =>
        e is SqliteException or IOException or UnauthorizedAccessException or GamesStorageDamagedException;

    private void InWriteTransaction(Action work)
    {
        // BEGIN IMMEDIATE takes the write lock up front, so the busy timeout always applies.
        CheckedDatabase.EnsureUnmoved(FilePath, opened);
        using var transaction = connection.BeginTransaction();
        current = transaction;
        try
        {
            work();
            transaction.Commit();
        }
        finally
        {
            current = null;
        }
    }

    private SqliteCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = current;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        return command;
    }

    private void Execute(string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        command.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var command = Command(sql);
        return command.ExecuteScalar();
    }
}
