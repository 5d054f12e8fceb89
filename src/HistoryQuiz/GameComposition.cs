using System.Runtime.CompilerServices;
using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Games;
using HistoryQuiz.Platform.Games.Online;
using HistoryQuiz.Platform.Storage;
using HistoryQuiz.Quiz;

namespace HistoryQuiz;

/// <summary>
/// Builds the game from its parts, the same way for the window and for headless tests: only the
/// store and the log differ.
/// </summary>
public static class GameComposition
{
    public const string FirstScene = "Intro";

    /// <summary>The scenes the game's code loads by name, each of which must have its file.</summary>
    public static readonly IReadOnlyList<string> NeededScenes =
        [FirstScene, Screens.intro.NextScene, Screens.GameController.QuizScene, FinishPanel.ReviewScene, FinishPanel.MenuScene, Screens.SettingsScreen.SceneName, Practice.SceneName, ChapterList.SceneName];

    public static GameServices Services(LaunchOptions options, ISettingsStore store, ILog log, GameSettings? settings = null, ISettingsStore? preferences = null) =>
        new(store, log, new SeededRandom(options.Seed), new XdgWebOpener(log))
        {
            Settings = settings ?? new GameSettings { Offline = options.Offline },
            Preferences = new Preferences(preferences ?? new MemorySettingsStore()),
        };

    public static Game Create(LaunchOptions options, ISettingsStore store, ILog log, GameSettings? settings = null, ISettingsStore? preferences = null, SceneLibrary? scenes = null)
    {
        var game = new Game(Services(options, store, log, settings, preferences), scenes ?? SceneLibrary.Default(), GameComponents.Registry());
        Screens.GamesScreens.Register(game);
        return game;
    }

    /// <summary>
    /// Opens everything a real session needs in its data folder: the settings store, the settings
    /// file and the games service; boots the first scene; and puts any problem found on the way in
    /// front of the player. Broken game files (a scene, the question bank) throw before anything shows.
    /// </summary>
    /// <summary>Why the data folder can't hold the game's files, or null when it can.</summary>
    private static string? DataFolderProblem(string dataDir, ILog log)
    {
        string reason;
        try
        {
            Directory.CreateDirectory(dataDir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = File.Exists(dataDir) ? "it is a file, not a folder"
                : e is UnauthorizedAccessException ? "this user may not create it"
                : "it can't be created";
        }

        log.Line($"data: the folder {dataDir} can't be used ({reason}); nothing is saved this session");
        return $"The data folder {dataDir} can't be used: {reason}. Your progress, preferences and the games service's records are kept only until the game closes.";
    }

    /// <param name="early">The reads begun before the window opened, if any; without them, they are done here.</param>
    public static LaunchedGame Launch(LaunchOptions options, string dataDir, ILog log, SceneLibrary? scenes = null, StartupReads? early = null)
    {
        StartupTrace.Mark("launch");
        var bank = early is null ? SharedBank.Rows(wordsPics.BankPath) : early.Bank(wordsPics.BankPath);
        StartupTrace.Mark("bank read");

        // A damaged map stops the start with its message, as a damaged bank does, not a later panel.
        if (early is null)
        {
            _ = SharedMap.Get(MapContent.DefaultPath);
        }
        else
        {
            early.MapRead(MapContent.DefaultPath);
        }

        StartupTrace.Mark("map read");
        CollectStepGarbage();
        scenes ??= SceneLibrary.Default();
        if (early is null)
        {
            SceneCheck.All(scenes, GameComponents.Registry(), options.Scene, NeededScenes);
        }
        else
        {
            early.ScenesChecked(scenes, options.Scene);
        }

        StartupTrace.Mark("scenes checked");
        CollectStepGarbage();
        var problems = new List<string>();
        var folderProblem = DataFolderProblem(dataDir, log);
        var opened = SettingsStoreOpener.Open(dataDir, log);
        if (opened.ProblemMessage is { } problem)
        {
            problems.Add(problem);
        }

        StartupTrace.Mark("settings store open");
        if (ForeignProgress.Check(opened.Store, bank.Count, DataPaths.SettingsFile(dataDir), log) is { } foreign)
        {
            problems.Add(foreign);
        }

        var preferences = SettingsStoreOpener.OpenPreferences(dataDir, log);
        if (preferences.ProblemMessage is { } preferencesProblem)
        {
            problems.Add(preferencesProblem);
        }

        StartupTrace.Mark("preferences open");
        var settings = GameSettingsFile.Load(dataDir, new GameSettings { Offline = options.Offline }, log, problems);
        var game = Create(options, opened.Store, log, settings, preferences.Store, scenes);
        StartupTrace.Mark("game created");
        IDisposable games;
        if ((options.GamesServer ?? settings.GamesServer) is { } server && !settings.Offline)
        {
            games = OnlineGamesService.Register(game, dataDir, server, BankVersion.Of(bank));
        }
        else
        {
            var local = LocalGamesService.Register(game, dataDir);
            if (local.OpenStorage() is { } gamesProblem)
            {
                problems.Add(gamesProblem);
            }

            games = local;
        }

        StartupTrace.Mark("games service open");
        if (folderProblem is not null)
        {
            // One cause, one message: every file's own complaint would only repeat it.
            problems.Clear();
            problems.Add(folderProblem);
        }

        var launched = new LaunchedGame(game, problems, opened, preferences, games);
        try
        {
            game.Boot(options.Scene);
        }
        catch
        {
            launched.Dispose();
            throw;
        }

        StartupTrace.Mark("booted");
        CollectStepGarbage();
        // A store that stops working during play says so once, whenever that happens.
        var failures = 0;
        foreach (var store in new[] { opened.Store, preferences.Store }.OfType<ResilientSettingsStore>())
        {
            store.Failed += message => Dialogs.Notice(game, $"SavingNotice{++failures}", "Please note", message);
        }

        for (var i = 0; i < problems.Count; i++)
        {
            Dialogs.Notice(game, $"StartupNotice{i + 1}", "Please note", problems[i]);
        }

        return launched;
    }

    // Checking the files builds every scene and parses the bank and the map once, leaving a few
    // megabytes of garbage, and the collector's first budget lets allocation run on into fresh
    // memory before it collects. Collected after each such step, that memory serves the next one,
    // which keeps the native program's peak about a megabyte lower. A young-generation collection
    // of this heap takes well under a millisecond. The dotnet build does these reads on other
    // threads meanwhile, so it is left alone.
    private static void CollectStepGarbage()
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled)
        {
            GC.Collect(0, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
    }
}
