namespace HistoryQuiz.Platform.Storage;

/// <summary>Where the game keeps its files on disk.</summary>
public static class DataPaths
{
    public const string AppFolderName = "history-quiz";

    public const string SettingsFileName = "settings.db";

    /// <summary>Sound, study pace, text size and the like: kept apart so erasing progress keeps them.</summary>
    public const string PreferencesFileName = "preferences.db";

    /// <summary>
    /// The data folder: <paramref name="overrideDir"/> (from --data-dir) when given, else
    /// $XDG_DATA_HOME/history-quiz when that is an absolute path, else ~/.local/share/history-quiz.
    /// </summary>
    public static string DataDirectory(string? overrideDir = null) =>
        DataDirectory(
            overrideDir,
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string DataDirectory(string? overrideDir, string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrEmpty(overrideDir))
        {
            return Path.GetFullPath(overrideDir);
        }

        // The XDG rules say a relative value is invalid and must be ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, AppFolderName);
        }

        if (string.IsNullOrEmpty(home))
        {
            throw new InvalidOperationException(
                "Can't find a home folder for the game's data: set HOME or XDG_DATA_HOME, or pass --data-dir DIR.");
        }

        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    public static string SettingsFile(string dataDir) => Path.Combine(dataDir, SettingsFileName);
}
