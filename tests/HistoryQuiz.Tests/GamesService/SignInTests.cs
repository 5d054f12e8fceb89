using HistoryQuiz.GamesService;
using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Games;
using HistoryQuiz.Screens;
using HistoryQuiz.Tests.Support;
using Microsoft.Data.Sqlite;

namespace HistoryQuiz.Tests.GamesService;

public sealed class SignInTests
{
    [Fact]
    public void ASuccessfulSignIn_LogsOnce_SignOutUndoesIt_AndThePlayerMaySignInAgain()
    {
        using var h = new GamesHarness().Boot();

        Assert.Equal(["Activate", "Authenticate"], h.Client.Calls);
        Assert.Equal([logInGPS.SignedIn], h.Log.Lines);
        Assert.True(h.Service.IsAuthenticated);
        Assert.Equal("Signed in as Ada Lovelace", h.Host.Label("SignInStatus"));

        h.Host.Tap("SignOutButton");
        h.Host.Advance(5);

        Assert.False(h.Service.IsAuthenticated);
        Assert.Equal("Not signed in", h.Host.Label("SignInStatus"));
        Assert.Equal([logInGPS.SignedIn], h.Log.Lines);

        h.Host.Tap("SignInButton");

        Assert.True(h.Service.IsAuthenticated);
        Assert.Equal("Signed in as Ada Lovelace", h.Host.Label("SignInStatus"));
        Assert.Equal([logInGPS.SignedIn, logInGPS.SignedIn], h.Log.Lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFailedSignIn_LogsOneFailureLine_AndTheGameGoesOn(bool offline)
    {
        // Not offline: the data folder's place is taken by a file, so the storage cannot open.
        using var h = new GamesHarness(bestScore: 1000, offline: offline, storageFile: offline ? null : Path.Combine("blocked", GamesStorage.FileName));
        File.WriteAllText(Path.Combine(h.Folder, "blocked"), "a file where a folder should be");

        h.Boot();
        h.Host.Advance(2);

        Assert.Equal(1, h.Log.Lines.Count(l => l == logInGPS.SignInFailed));
        Assert.DoesNotContain(logInGPS.SignedIn, h.Log.Lines);
        if (offline)
        {
            Assert.Equal([logInGPS.SignInFailed], h.Log.Lines);
            Assert.False(File.Exists(h.StoragePath));
        }
        else
        {
            var why = Assert.Single(h.Log.Lines, l => l != logInGPS.SignInFailed);
            Assert.StartsWith($"games: can't open {h.StoragePath} (", why, StringComparison.Ordinal);
        }

        Assert.Equal(offline ? "Offline — no games service" : "Games service unavailable — nothing is recorded", h.Host.Label("SignInStatus"));
        h.Host.Tap("CornerButton");
        Assert.Equal(1, h.Counter.Taps);

        h.Host.Tap("LeaderboardButton");
        Assert.Equal(offline ? LocalGamesService.OfflineStatus : LocalGamesService.UnavailableStatus, h.Host.Label($"{LeaderboardScreen.Name}.Status"));
        h.Host.Back();
        h.Host.Tap("AchievementsButton");
        Assert.Equal("0 of 6 unlocked", h.Host.Label($"{AchievementsScreen.Name}.Summary"));
        h.Host.Back();
        h.Host.Advance(10);

        Assert.Empty(h.Game.Layers);
        Assert.Equal(1, h.Log.Lines.Count(l => l == logInGPS.SignInFailed));
    }

    [Fact]
    public void WhenTheServicesFileCannotBeUsed_TheMenuOffersNoSignInThatCouldOnlyFail()
    {
        using var folder = new HistoryQuiz.Tests.Storage.TempFolder();
        Directory.CreateDirectory(folder.File(GamesStorage.FileName));

        using var launched = GameComposition.Launch(new LaunchOptions { Scene = "Start" }, folder.Path, new RecordingLog());
        var host = new HeadlessHost(launched.Game);
        host.Advance(0.1);

        Assert.False(host.IsShown("SignInButton"));
        Assert.Equal("Games service unavailable — nothing is recorded", host.Label("SignInStatus"));
    }

    [Fact]
    public void SignInBeforeActivation_Fails_AndTouchesNoFile()
    {
        using var h = new GamesHarness();
        bool? result = null;

        h.Service.LocalPlayer.Authenticate(ok => result = ok);
        h.Frame();

        Assert.False(result);
        Assert.False(File.Exists(h.StoragePath));
    }

    [Theory]
    [InlineData("text")]
    [InlineData("another program's database")]
    public void ADamagedStorageFile_IsMovedAsideInOneLogLine_AndTheServiceStartsAfresh(string kind)
    {
        using var h = new GamesHarness(bestScore: 450);
        if (kind == "text")
        {
            File.WriteAllText(h.StoragePath, string.Concat(Enumerable.Repeat("not a database at all\n", 200)));
        }
        else
        {
            using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = h.StoragePath, Pooling = false }.ToString());
            other.Open();
            using var command = other.CreateCommand();
            command.CommandText = "CREATE TABLE notes (body TEXT); INSERT INTO notes VALUES ('keep me')";
            command.ExecuteNonQuery();
        }

        var original = File.ReadAllBytes(h.StoragePath);

        h.Boot();

        var line = Assert.Single(h.Log.Lines, l => l.StartsWith("games:", StringComparison.Ordinal));
        var aside = Assert.Single(Directory.GetFiles(h.Folder, GamesStorage.FileName + ".damaged-*"));
        Assert.StartsWith($"games: {h.StoragePath} is damaged (", line, StringComparison.Ordinal);
        Assert.EndsWith($"moved it to {aside} and started afresh", line, StringComparison.Ordinal);
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Contains(logInGPS.SignedIn, h.Log.Lines);

        h.Host.Tap("LeaderboardButton");
        Assert.Equal(450, Assert.Single(h.Service.Leaderboard(GamesCatalog.BestTotal.Id)).Best);
    }

    [Fact]
    public void Register_PutsTheServiceInTheDataFolder_AsTheGamesClient_ForTheOsAccount()
    {
        var folder = GamesHarness.NewFolder();
        using var store = new TestStore();
        var log = new RecordingLog();
        var services = new GameServices(store, log, new SeededRandom(1), new RecordingWebOpener());
        var game = new Game(services, new SceneLibrary(Path.Combine(AppContext.BaseDirectory, "GamesService", "Scenes")), ComponentRegistry.FromAssemblies(typeof(GameComponents).Assembly, typeof(GamesHarness).Assembly));
        GamesScreens.Register(game);
        var service = LocalGamesService.Register(game, folder);
        try
        {
            new HeadlessHost(game).Boot(GamesHarness.Scene);

            Assert.Same(service, services.Get<IGamesClient>());
            Assert.Equal(Path.Combine(folder, GamesStorage.FileName), service.StoragePath);
            Assert.True(File.Exists(service.StoragePath));
            Assert.Equal([logInGPS.SignedIn], log.Lines);
            Assert.Equal(Environment.UserName, service.LocalPlayer.Id);
            Assert.False(string.IsNullOrWhiteSpace(service.LocalPlayer.DisplayName));
        }
        finally
        {
            service.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }
}
