using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Games;
using HistoryQuiz.Platform.Storage;
using HistoryQuiz.Screens;

namespace HistoryQuiz.Tests.Support;

/// <summary>A headless game on the real scene files, with a store, log, random source and opener the test can see.</summary>
public sealed class GameHarness : IDisposable
{
    public GameHarness(ISettingsStore? store = null, IRandomSource? random = null, SceneLibrary? library = null, ComponentRegistry? registry = null, GameSettings? settings = null, Preferences? preferences = null, TimeProvider? time = null, bool webOpens = true)
    {
        Web = new RecordingWebOpener(webOpens);
        Store = store ?? new TestStore();
        Random = random ?? new SeededRandom(1);
        Services = new GameServices(Store, Log, Random, Web) { Settings = settings ?? new GameSettings(), Preferences = preferences ?? ReturningPlayer(), Time = time ?? TimeProvider.System };
        Game = new Game(Services, library ?? SceneLibrary.Default(), registry ?? GameComponents.Registry());
        Host = new HeadlessHost(Game);
        Directory.CreateDirectory(gamesFolder);
        GamesScreens.Register(Game);
        Games = LocalGamesService.Register(Game, gamesFolder);
    }

    /// <summary>Preferences of a player who has said how to play, so the menu asks nothing first.</summary>
    public static Preferences ReturningPlayer()
    {
        var preferences = new Preferences(new MemorySettingsStore());
        preferences.StudyPace = false;
        return preferences;
    }

    /// <summary>The same for a data folder a test launches the game on: Quick, unless a choice is kept there already.</summary>
    public static void ReturningPlayer(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        using var store = new SqliteSettingsStore(Path.Combine(dataDir, DataPaths.PreferencesFileName), new RecordingLog());
        if (!store.HasKey(Preferences.StudyPaceKey))
        {
            store.SetInt(Preferences.StudyPaceKey, 0);
        }
    }

    private readonly string gamesFolder = Path.Combine(Path.GetTempPath(), "hq-games-" + Guid.NewGuid().ToString("N"));

    public LocalGamesService Games { get; }

    public ISettingsStore Store { get; }

    public IRandomSource Random { get; }

    public RecordingLog Log { get; } = new();

    public RecordingWebOpener Web { get; }

    public GameServices Services { get; }

    public Game Game { get; }

    public HeadlessHost Host { get; }

    /// <summary>Closes the store and removes its temporary file.</summary>
    public void Dispose()
    {
        (Store as IDisposable)?.Dispose();
        Games.Dispose();
        Directory.Delete(gamesFolder, recursive: true);
    }

    public GameHarness Boot(string scene)
    {
        Host.Boot(scene);
        return this;
    }
}
