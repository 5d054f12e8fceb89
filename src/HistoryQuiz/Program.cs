using HistoryQuiz.Platform.Desktop;
using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Storage;

namespace HistoryQuiz;

public static class Program
{
    public static int Main(string[] args)
    {
        var stop = GameCommandLine.Parse(args, SceneLibrary.Default(), Console.Out, Console.Error, out var options);
        if (stop is { } code)
        {
            return code;
        }

        var dataDir = GameComposition.ResolveDataDirectory(options.DataDir, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        var store = OpenStore(dataDir);
        var game = GameComposition.Create(options, store, new ConsoleLog());
        try
        {
            game.Boot(options.Scene);
        }
        catch (SceneLoadException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        return DesktopHost.Run(game, new DesktopOptions { Fullscreen = options.Fullscreen });
    }

    // replaced when the SQLite store lands: progress lives only as long as the process.
    private static ISettingsStore OpenStore(string dataDir)
    {
        _ = dataDir;
        return new InterimStore();
    }

    // replaced when the SQLite store lands
    private sealed class InterimStore : ISettingsStore
    {
        private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

        public int GetInt(string key) => values.GetValueOrDefault(key);

        public void SetInt(string key, int value) => values[key] = value;

        public bool HasKey(string key) => values.ContainsKey(key);

        public void DeleteAll() => values.Clear();
    }
}
