using System.Globalization;
using HistoryQuiz.Platform.Engine;
using Microsoft.Data.Sqlite;

namespace HistoryQuiz.Platform.Storage;

/// <summary>Opens the settings store at game start, never failing the game over it.</summary>
public static class SettingsStoreOpener
{
    /// <summary>
    /// Loads SQLite and works out what each of the game's files must hold, touching no file: run on
    /// another thread early in the start, it leaves the opening of the stores only their files' own work.
    /// </summary>
    public static void Prepare()
    {
        foreach (var shape in DatabaseShape.Known)
        {
            _ = shape.Schema;
            _ = shape.Unmarked;
        }
    }

    public static SettingsStoreOpenResult Open(string dataDir, ILog log) =>
        Open(dataDir, log, () => DateTime.Now, SqliteSettingsStore.DefaultBusyTimeout);

    /// <summary>
    /// Opens the player's preferences, a store of its own beside the progress so that erasing
    /// progress never touches them. Its problems are reported the same way, with its own words.
    /// </summary>
    public static SettingsStoreOpenResult OpenPreferences(string dataDir, ILog log) =>
        Open(dataDir, log, () => DateTime.Now, SqliteSettingsStore.DefaultBusyTimeout, StoreFile.Preferences);

    internal static SettingsStoreOpenResult Open(string dataDir, ILog log, Func<DateTime> now, TimeSpan busyTimeout) =>
        Open(dataDir, log, now, busyTimeout, StoreFile.Settings);

    internal static SettingsStoreOpenResult Open(string dataDir, ILog log, Func<DateTime> now, TimeSpan busyTimeout, StoreFile file)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(log);
        dataDir = Path.GetFullPath(dataDir);

        if (!TryPrepareFolder(dataDir, out string? folderProblem))
        {
            log.Line($"{file.Tag}: data folder {dataDir} can't be written ({folderProblem}); keeping {file.Content} in memory for this session");
            return InMemory(
                $"{file.ContentTitle} can't be saved: the data folder {dataDir} can't be written ({folderProblem}). " +
                $"This session's {file.Content} {file.Verb} kept until the game closes.");
        }

        string path = Path.Combine(dataDir, file.FileName);
        if (DataFile.StoreProblem(path, dataDir) is { } notAFile)
        {
            return CannotOpen(path, notAFile, log, file);
        }

        try
        {
            return Opened(new SqliteSettingsStore(path, log, busyTimeout), log, problem: null, file);
        }
        catch (SettingsFileDamagedException damaged)
        {
            return MoveAsideAndStartFresh(damaged, log, now, busyTimeout, file);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            return CannotOpen(path, ex.Message, log, file);
        }
    }

    private static SettingsStoreOpenResult MoveAsideAndStartFresh(
        SettingsFileDamagedException damaged, ILog log, Func<DateTime> now, TimeSpan busyTimeout, StoreFile file)
    {
        string path = damaged.FilePath;
        string aside;
        try
        {
            aside = DamagedFile.MoveAside(path, now());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Line(LogText.OneLine($"{file.Tag}: {path} is damaged ({damaged.Reason}) and could not be moved aside ({ex.Message}); left it as it is, keeping {file.Content} in memory for this session"));
            return InMemory(
                $"The {file.Noun} {path} is damaged and could not be moved aside, so it was left untouched. " +
                $"This session's {file.Content} {file.Verb} kept until the game closes.");
        }

        log.Line(LogText.OneLine($"{file.Tag}: {path} is damaged ({damaged.Reason}); moved it to {aside} and started with an empty {file.FileName}"));
        string problem =
            $"The {file.Noun} {path} was damaged, so it was moved to {aside} and the game starts with {file.Fresh}.";
        try
        {
            return Opened(new SqliteSettingsStore(path, log, busyTimeout), log, problem, file);
        }
        catch (Exception ex) when (ex is SqliteException or SettingsFileDamagedException or IOException or UnauthorizedAccessException)
        {
            // Another process may have put something at the path in between; don't loop on it.
            return CannotOpen(path, ex.Message, log, file);
        }
    }

    private static bool TryPrepareFolder(string dataDir, out string? problem)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            // Permission bits are not enough to go by (root ignores them, some mounts are
            // read-only): try to create a file there.
            string probe = Path.Combine(dataDir, $".write-test-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            problem = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = ex.Message;
            return false;
        }
    }

    private static SettingsStoreOpenResult Opened(SqliteSettingsStore store, ILog log, string? problem, StoreFile file) =>
        new(new ResilientSettingsStore(store, $"{file.Noun} {store.FilePath}", log, $"{file.Content} {file.Verb}"), problem);

    private static SettingsStoreOpenResult CannotOpen(string path, string reason, ILog log, StoreFile file)
    {
        reason = LogText.OneLine(reason);
        log.Line($"{file.Tag}: can't open {path} ({reason}); keeping {file.Content} in memory for this session");
        return InMemory(
            $"{file.ContentTitle} can't be saved: the {file.Noun} {path} can't be opened ({reason}). " +
            $"This session's {file.Content} {file.Verb} kept until the game closes.");
    }

    private static SettingsStoreOpenResult InMemory(string problem) => new(new MemorySettingsStore(), problem);
}
