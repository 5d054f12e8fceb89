using System.Globalization;
using HistoryQuiz.Platform.Engine;
using Microsoft.Data.Sqlite;

namespace HistoryQuiz.Platform.Storage;

/// <summary>Opens the settings store at game start, never failing the game over it.</summary>
public static class SettingsStoreOpener
{
    public static SettingsStoreOpenResult Open(string dataDir, ILog log) =>
        Open(dataDir, log, () => DateTime.Now, SqliteSettingsStore.DefaultBusyTimeout);

    internal static SettingsStoreOpenResult Open(string dataDir, ILog log, Func<DateTime> now, TimeSpan busyTimeout)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(log);
        dataDir = Path.GetFullPath(dataDir);

        if (!TryPrepareFolder(dataDir, out string? folderProblem))
        {
            log.Line($"settings: data folder {dataDir} can't be written ({folderProblem}); keeping progress in memory for this session");
            return InMemory(
                $"Progress can't be saved: the data folder {dataDir} can't be written ({folderProblem}). " +
                "This session's progress is kept until the game closes.");
        }

        string path = DataPaths.SettingsFile(dataDir);
        try
        {
            return Opened(new SqliteSettingsStore(path, log, busyTimeout), log, problem: null);
        }
        catch (SettingsFileDamagedException damaged)
        {
            return MoveAsideAndStartFresh(damaged, log, now, busyTimeout);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            return CannotOpen(path, ex.Message, log);
        }
    }

    private static SettingsStoreOpenResult MoveAsideAndStartFresh(
        SettingsFileDamagedException damaged, ILog log, Func<DateTime> now, TimeSpan busyTimeout)
    {
        string path = damaged.FilePath;
        string aside;
        try
        {
            aside = DamagedFile.MoveAside(path, now());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Line($"settings: {path} is damaged ({damaged.Reason}) and could not be moved aside ({ex.Message}); left it as it is, keeping progress in memory for this session");
            return InMemory(
                $"The settings file {path} is damaged and could not be moved aside, so it was left untouched. " +
                "This session's progress is kept until the game closes.");
        }

        log.Line($"settings: {path} is damaged ({damaged.Reason}); moved it to {aside} and started with empty settings");
        string problem =
            $"The settings file {path} was damaged, so it was moved to {aside} and the game starts with fresh settings.";
        try
        {
            return Opened(new SqliteSettingsStore(path, log, busyTimeout), log, problem);
        }
        catch (Exception ex) when (ex is SqliteException or SettingsFileDamagedException or IOException or UnauthorizedAccessException)
        {
            // Another process may have put something at the path in between; don't loop on it.
            return CannotOpen(path, ex.Message, log);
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

    private static SettingsStoreOpenResult Opened(SqliteSettingsStore store, ILog log, string? problem) =>
        new(new ResilientSettingsStore(store, $"settings file {store.FilePath}", log), problem);

    private static SettingsStoreOpenResult CannotOpen(string path, string reason, ILog log)
    {
        log.Line($"settings: can't open {path} ({reason}); keeping progress in memory for this session");
        return InMemory(
            $"Progress can't be saved: the settings file {path} can't be opened ({reason}). " +
            "This session's progress is kept until the game closes.");
    }

    private static SettingsStoreOpenResult InMemory(string problem) => new(new MemorySettingsStore(), problem);
}
