using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Games;
using HistoryQuiz.Quiz;
using HistoryQuiz.Screens;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.GamesService;

/// <summary>
/// The test menu on a headless game, with the real local games service on a file in a temporary
/// folder behind a recording client. The service's clock is the host's fake clock from a fixed noon.
/// </summary>
public sealed class GamesHarness : IDisposable
{
    public const string Scene = "GamesMenu";

    public static readonly DateTime Epoch = new(2026, 12, 22, 12, 0, 0, DateTimeKind.Utc);

    public static readonly LocalAccount Player = new("ada", "Ada Lovelace");

    private readonly bool ownsFolder;

    public GamesHarness(int? bestScore = null, bool offline = false, string? folder = null, string? storageFile = null, LocalAccount? account = null, TimeSpan? clockOffset = null)
    {
        ownsFolder = folder is null;
        Folder = folder ?? NewFolder();
        StoragePath = Path.Combine(Folder, storageFile ?? GamesStorage.FileName);
        Account = account ?? Player;
        if (bestScore is { } best)
        {
            Store.SetInt(StoredProgress.BestScore, best);
        }

        var services = new GameServices(Store, Log, new SeededRandom(1), new RecordingWebOpener()) { Settings = new GameSettings { Offline = offline } };
        var library = new SceneLibrary(Path.Combine(AppContext.BaseDirectory, "GamesService", "Scenes"));
        Game = new Game(services, library, ComponentRegistry.FromAssemblies(typeof(GameComponents).Assembly, typeof(GamesHarness).Assembly));
        GamesScreens.Register(Game);
        Host = new HeadlessHost(Game);
        var offset = clockOffset ?? TimeSpan.Zero;
        Service = new LocalGamesService(Game, StoragePath, Log, offline, Account, () => Epoch + offset + Host.Clock.Now, TimeSpan.FromSeconds(1));
        Client = new RecordingGamesClient(Service);
        services.Add<IGamesClient>(Client);
    }

    public string Folder { get; }

    public string StoragePath { get; }

    public LocalAccount Account { get; }

    public TestStore Store { get; } = new();

    public RecordingLog Log { get; } = new();

    public Game Game { get; }

    public HeadlessHost Host { get; }

    public LocalGamesService Service { get; }

    public RecordingGamesClient Client { get; }

    public TapCounter Counter => Host.Find("Menu").GetComponent<TapCounter>()!;

    public static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "hq-games-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Loads the menu; its start step signs in, and the first frame brings the answer.</summary>
    public GamesHarness Boot()
    {
        Host.Boot(Scene);
        return this;
    }

    /// <summary>Runs exactly one frame of the default length.</summary>
    public void Frame() => Host.Advance(HeadlessHost.DefaultFrame.TotalSeconds);

    public void Dispose()
    {
        Service.Dispose();
        Store.Dispose();
        if (ownsFolder && Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }
    }
}
