using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Tests;

public sealed class GameCompositionTests
{
    [Theory]
    [InlineData("/srv/quiz", "/xdg", "/srv/quiz")]
    [InlineData(null, "/xdg", "/xdg/history-quiz")]
    [InlineData(null, null, "/home/ana/.local/share/history-quiz")]
    [InlineData(null, "", "/home/ana/.local/share/history-quiz")]
    [InlineData(null, "relative/xdg", "/home/ana/.local/share/history-quiz")]
    public void ResolvesTheDataFolder(string? dataDir, string? xdg, string expected)
    {
        var resolved = GameComposition.ResolveDataDirectory(dataDir, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/ana");

        Assert.Equal(expected, resolved);
    }

    [Fact]
    public void BuildsTheGameTheWindowRuns()
    {
        var log = new RecordingLog();
        var game = GameComposition.Create(new LaunchOptions { Seed = 7, Offline = true }, new TestStore(), log);
        var host = new HeadlessHost(game);

        host.Boot(GameComposition.FirstScene);

        Assert.Equal("Intro", game.SceneName);
        Assert.True(host.IsShown("PlayButton"));
        Assert.True(game.Services.Settings.Offline);
        host.Tap("QuitButton");
        Assert.True(game.QuitRequested);
    }

    [Fact]
    public void TheSameSeedGivesTheSamePicks()
    {
        static List<int> Picks(int seed)
        {
            var game = GameComposition.Create(new LaunchOptions { Seed = seed }, new TestStore(), new RecordingLog());
            return Enumerable.Range(0, 20).Select(_ => game.Services.Random.Index(100)).ToList();
        }

        Assert.Equal(Picks(1), Picks(1));
        Assert.NotEqual(Picks(1), Picks(2));
    }
}
