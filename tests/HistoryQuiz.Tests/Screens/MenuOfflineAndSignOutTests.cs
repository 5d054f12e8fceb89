using HistoryQuiz.GamesService;
using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Tests.Quiz;
using HistoryQuiz.Tests.Storage;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Screens;

[Collection(QuizCollection.Name)]
public sealed class MenuOfflineAndSignOutTests
{
    [Fact]
    public void Offline_TheMenuHidesTheButtonsThatCannotWork()
    {
        using var h = new GameHarness(settings: new GameSettings { Offline = true }).Boot("Start");
        h.Host.Advance(0.5);

        Assert.False(h.Host.IsShown("SignInButton"));
        Assert.False(h.Host.IsShown("SignOutButton"));
        Assert.False(h.Host.IsShown("HideAdsButton"));
        Assert.Equal("Offline — no games service", h.Host.Label("SignInStatus"));
        Assert.True(h.Host.IsShown("PlayButton"));
    }

    [Fact]
    public void TheBannerButton_SaysWhatItWillDo_AndRemembersIt()
    {
        using var h = new GameHarness().Boot("Start");
        Assert.Equal("Hide the banner", h.Host.Label("HideAdsButton"));

        h.Host.Tap("HideAdsButton");
        Assert.Equal("Show the banner", h.Host.Label("HideAdsButton"));
        Assert.False(h.Services.Preferences.ShowBanner);

        h.Host.Tap("HideAdsButton");
        Assert.Equal("Hide the banner", h.Host.Label("HideAdsButton"));
        Assert.True(h.Services.Preferences.ShowBanner);
    }

    [Fact]
    public void APlayerWhoSignedOut_StaysSignedOutAfterARestart_UntilTheySignIn()
    {
        using var folder = new TempFolder();
        using (var first = Menu(folder, out var log))
        {
            Assert.Equal([logInGPS.SignedIn], log.Lines);
            first.Tap("SignOutButton");
            Assert.True(first.IsShown("SignInButton"));
        }

        using (var second = Menu(folder, out var log))
        {
            Assert.Equal([logInGPS.SignInFailed], log.Lines);
            Assert.Equal("Not signed in", second.Label("SignInStatus"));

            second.Tap("SignInButton");
            second.Advance(0.1);
            Assert.Equal([logInGPS.SignInFailed, logInGPS.SignedIn], log.Lines);
            Assert.True(second.IsShown("SignOutButton"));
        }

        using var third = Menu(folder, out var thirdLog);
        Assert.Equal([logInGPS.SignedIn], thirdLog.Lines);
    }

    private sealed class Session(LaunchedGame launched, HeadlessHost host) : IDisposable
    {
        public void Tap(string name) => host.Tap(name);

        public void Advance(double seconds) => host.Advance(seconds);

        public bool IsShown(string name) => host.IsShown(name);

        public string Label(string name) => host.Label(name);

        public void Dispose() => launched.Dispose();
    }

    /// <summary>The menu on the real files of <paramref name="folder"/>, after its sign-in has answered.</summary>
    private static Session Menu(TempFolder folder, out RecordingLog log)
    {
        log = new RecordingLog();
        GameHarness.ReturningPlayer(folder.Path);
        var launched = GameComposition.Launch(new LaunchOptions { Seed = 1, Scene = "Start" }, folder.Path, log);
        var host = new HeadlessHost(launched.Game);
        host.Advance(0.1);
        return new Session(launched, host);
    }
}
