using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Storage;

namespace HistoryQuiz.Tests;

public sealed class GameCompositionTests
{
    [Fact]
    public void BuildsTheGameTheWindowRuns()
    {
        var log = new RecordingLog();
        var game = GameComposition.Create(new LaunchOptions { Seed = 7, Offline = true }, new MemorySettingsStore(), log);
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
            var game = GameComposition.Create(new LaunchOptions { Seed = seed }, new MemorySettingsStore(), new RecordingLog());
            return Enumerable.Range(0, 20).Select(_ => game.Services.Random.Index(100)).ToList();
        }

        Assert.Equal(Picks(1), Picks(1));
        Assert.NotEqual(Picks(1), Picks(2));
    }

    [Fact]
    public void DamagedStore_IsMovedAside_AndTheFirstScreenSaysSo()
    {
        var dir = Path.Combine(Path.GetTempPath(), "hq-launch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(DataPaths.SettingsFile(dir), "not a database, just some text");
            var log = new RecordingLog();

            using (var launched = GameComposition.Launch(new LaunchOptions { Offline = true }, dir, log))
            {
                var notice = Assert.Single(launched.Problems);
                Assert.Equal("StartupNotice1", launched.Game.TopModal?.Root.Name);
                Assert.Equal(notice, launched.Game.Find("StartupNotice1.Message")?.Label?.Text);
                Assert.Equal("Intro", launched.Game.SceneName);
                launched.Game.Services.Store.SetInt("spScore3", 10);
            }

            var aside = Directory.GetFiles(dir, DataPaths.SettingsFileName + ".damaged*");
            Assert.Equal("not a database, just some text", File.ReadAllText(Assert.Single(aside)));
            using var reopened = new SqliteSettingsStore(DataPaths.SettingsFile(dir), log);
            Assert.Equal(10, reopened.GetInt("spScore3"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
