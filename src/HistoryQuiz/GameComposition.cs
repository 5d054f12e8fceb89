using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Storage;

namespace HistoryQuiz;

/// <summary>
/// Builds the game from its parts, the same way for the window and for headless tests: only the
/// store and the log differ.
/// </summary>
public static class GameComposition
{
    public const string FirstScene = "Intro";

    public const string DataFolderName = "history-quiz";

    /// <summary>--data-dir wins; else $XDG_DATA_HOME/history-quiz; else ~/.local/share/history-quiz.</summary>
    public static string ResolveDataDirectory(string? dataDir, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrWhiteSpace(dataDir))
        {
            return Path.GetFullPath(dataDir);
        }

        // The XDG rules ignore a relative XDG_DATA_HOME.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, DataFolderName);
        }

        return Path.Combine(home, ".local", "share", DataFolderName);
    }

    public static GameServices Services(LaunchOptions options, ISettingsStore store, ILog log) =>
        new(store, log, new SeededRandom(options.Seed), new XdgWebOpener(log))
        {
            Settings = new GameSettings { Offline = options.Offline },
        };

    public static Game Create(LaunchOptions options, ISettingsStore store, ILog log) =>
        new(Services(options, store, log), SceneLibrary.Default(), ComponentRegistry.FromAssemblies(typeof(Game).Assembly));
}
