using HistoryQuiz.Platform.Advertising;
using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Storage;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Ads;

/// <summary>A headless game booted on one of the advert test scenes, with clean advert events.</summary>
internal sealed class AdRig
{
    public const string BookHeadline = "The History Quiz companion book";
    public const string WebsiteHeadline = "The History Quiz website";

    public AdRig(string scene, GameSettings? settings = null, bool webOpens = true, Action? beforeBoot = null)
    {
        AdEvents.ResetForTests();
        beforeBoot?.Invoke();
        Web = new RecordingWebOpener(webOpens);
        var services = new GameServices(new MemorySettingsStore(), Log, new SeededRandom(1), Web) { Settings = settings ?? new GameSettings() };
        Game = new Game(services, new SceneLibrary(Path.Combine(AppContext.BaseDirectory, "AdScenes")), GameComponents.Registry());
        Host = new HeadlessHost(Game);
        Host.Boot(scene);
    }

    public RecordingLog Log { get; } = new();

    public RecordingWebOpener Web { get; }

    public Game Game { get; }

    public HeadlessHost Host { get; }

    public static GameSettings Offline => new() { Offline = true };

    public static GameSettings NoInventory => new() { BookAddress = "", WebsiteAddress = "file:///etc/passwd" };

    public HouseAdPlugin Plugin(string objectName) =>
        Host.Find(objectName).GetComponent<HouseAdPlugin>() ?? throw new InvalidOperationException($"'{objectName}' has no HouseAdPlugin.");

    public T Holder<T>(string objectName)
        where T : class =>
        Host.Find(objectName).GetComponent<T>() ?? throw new InvalidOperationException($"'{objectName}' has no {typeof(T).Name}.");

    public int Count(string line) => Log.Lines.Count(l => l == line);

    /// <summary>Moves just past the fill or load delay, plus the frame every call waits for.</summary>
    public void PastBannerFill() => Host.Advance(HouseAdPlugin.BannerFillSeconds + 0.05);

    public void PastInterstitialLoad() => Host.Advance(HouseAdPlugin.InterstitialLoadSeconds + 0.05);
}
