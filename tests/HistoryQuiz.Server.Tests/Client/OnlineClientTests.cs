using System.Net;
using System.Net.Http.Headers;
using HistoryQuiz.Platform.Games;
using HistoryQuiz.Platform.Games.Online;
using HistoryQuiz.Server.Tests.Support;
using SignInLines = HistoryQuiz.GamesService.logInGPS;

namespace HistoryQuiz.Server.Tests.Client;

/// <summary>The game's online client against the real server on loopback.</summary>
public sealed class OnlineClientTests : IAsyncLifetime
{
    private ServerOnLoopback server = null!;

    public async Task InitializeAsync()
    {
        TestPostgres.Require();
        server = await ServerOnLoopback.StartAsync();
    }

    public Task DisposeAsync()
    {
        server?.Dispose();
        return Task.CompletedTask;
    }

    [SkippableFact]
    public void TwoPlayersOnTwoDataFoldersSeeEachOtherWithTheirRanks()
    {
        using var ada = new OnlineRig(server.Address).Boot();
        using var omar = new OnlineRig(server.Address).Boot();
        Assert.True(ada.CreateAccount("Ada").Ok);
        Assert.True(omar.CreateAccount("Omar").Ok);
        server.Database.TrustUpTo(1000, "Ada", "Omar"); // these reports are bare scores, taken as far as answers prove
        ada.BestScore = 300;
        omar.BestScore = 500;

        omar.Host.Tap("LeaderboardButton");
        omar.RunUntil(() => omar.Service.Waiting.Count == 0 && omar.Game.Find("OnlineLeaderboard.AllTime.Row1") is not null, what: "Omar's board");
        ada.Host.Tap("LeaderboardButton");
        ada.RunUntil(() => ada.Game.Find("OnlineLeaderboard.AllTime.Row2") is not null, what: "Ada's board");

        Assert.Equal(("#1", "Omar", "500"), Row(ada, "AllTime.Row1"));
        Assert.Equal(("#2", "Ada (you)", "300"), Row(ada, "AllTime.Row2"));
        Assert.Equal(("#1", "Omar", "500"), Row(ada, "Week.Row1"));
        Assert.Equal(("#2", "Ada (you)", "300"), Row(ada, "Week.Row2"));
        Assert.Equal("Signed in as Ada", ada.Host.Label("OnlineLeaderboard.Status"));
    }

    [SkippableFact]
    public void APlayerBelowTheTopSeesTheTopThenAGapThenTheLinesAroundThem()
    {
        server.Database.Execute(
            """
            INSERT INTO players (display_name, name_key, password_hash, created_utc)
            SELECT 'Ahead ' || n, 'ahead ' || n, 'x', now() FROM generate_series(1, 12) AS n;
            INSERT INTO bests (leaderboard_id, period, player_id, best, reached_utc)
            SELECT 'CgkIm5a2tOQYEAIQAQ', 'all', id, CASE WHEN id <= 10 THEN 900 ELSE 10 END, timestamptz '2026-01-01' + id * interval '1 minute' FROM players;
            """);
        using var rig = new OnlineRig(server.Address).Boot();
        Assert.True(rig.CreateAccount("Climber").Ok);
        server.Database.TrustUpTo(1000, "Climber"); // these reports are bare scores, taken as far as answers prove
        rig.BestScore = 500;

        rig.Host.Tap("LeaderboardButton");
        rig.RunUntil(() => rig.Game.Find("OnlineLeaderboard.AllTime.Row8") is not null, what: "the board with the player's lines");

        Assert.Equal(("#1", "Ahead 1", "900"), Row(rig, "AllTime.Row1"));
        Assert.Equal(("#5", "Ahead 5", "900"), Row(rig, "AllTime.Row5"));
        Assert.True(rig.Host.IsShown("OnlineLeaderboard.AllTime.Gap"));
        Assert.Equal(("#10", "Ahead 10", "900"), Row(rig, "AllTime.Row6"));
        Assert.Equal(("#11", "Climber (you)", "500"), Row(rig, "AllTime.Row7"));
        Assert.Equal(("#12", "Ahead 11", "10"), Row(rig, "AllTime.Row8"));
        Assert.Equal(("#1", "Climber (you)", "500"), Row(rig, "Week.Row1")); // the seeded ones played no week
    }

    [SkippableFact]
    public async Task TheKeptSessionSignsInAtStart_UntilSignOutForgetsIt()
    {
        var folder = Directory.CreateTempSubdirectory("hq-online-").FullName;
        try
        {
            string token;
            using (var first = new OnlineRig(server.Address, folder).Boot())
            {
                Assert.Equal([SignInLines.SignInFailed], first.Log.Lines); // nothing kept yet
                Assert.Equal((true, "Signed in as Dilan"), first.CreateAccount("Dilan"));
                var path = Path.Combine(folder, SavedSession.FileName);
                var mode = OperatingSystem.IsWindows() ? UnixFileMode.None : File.GetUnixFileMode(path);
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, mode);
                token = SavedSession.Load(path, server.Address)!.Token;
            }

            using (var again = new OnlineRig(server.Address, folder).Boot())
            {
                Assert.Equal([SignInLines.SignedIn], again.Log.Lines);
                Assert.Equal("Signed in as Dilan", again.Host.Label("SignInStatus"));
                again.Host.Tap("SignOutButton");
                Assert.False(again.Service.IsAuthenticated);
                Assert.False(File.Exists(Path.Combine(folder, SavedSession.FileName)));
                await Eventually(async () => await Status(token) == HttpStatusCode.Unauthorized);
            }

            using var afterSignOut = new OnlineRig(server.Address, folder).Boot();
            Assert.Equal([SignInLines.SignInFailed], afterSignOut.Log.Lines);
            Assert.False(afterSignOut.Service.IsAuthenticated);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [SkippableFact]
    public void RefusalsComeBackInTheServersWords()
    {
        using var rig = new OnlineRig(server.Address).Boot();
        Assert.True(rig.CreateAccount("Rojin").Ok);
        rig.Service.SignOut();

        Assert.Equal((false, "That display name is taken, or looks the same as one that is (names are compared without regard to case or to letters that look alike)."), rig.CreateAccount("ROJIN"));
        Assert.Equal((false, "The name or the password is wrong."), rig.SignIn("Rojin", "not the password"));
        Assert.False(rig.Service.IsAuthenticated);
        Assert.True(rig.SignIn("rojin").Ok);
        Assert.True(rig.Service.IsAuthenticated);
    }

    [SkippableFact]
    public void ResultsArriveOnTheMainThreadAFrameOrMoreLater_NeverInsideTheCall()
    {
        using var rig = new OnlineRig(server.Address).Boot();
        Assert.True(rig.CreateAccount("Timing").Ok);
        server.Database.TrustUpTo(1000, "Timing"); // these reports are bare scores, taken as far as answers prove
        var calls = new List<(bool Ok, int Thread, int Frame)>();
        var frameAtCall = rig.Host.Frames;

        rig.Service.ReportScore(450, GamesCatalog.BestTotal.Id, ok => calls.Add((ok, Environment.CurrentManagedThreadId, rig.Host.Frames)));
        rig.Service.ReportProgress(GamesCatalog.Achievements[0].Id, 100, ok => calls.Add((ok, Environment.CurrentManagedThreadId, rig.Host.Frames)));
        Assert.Empty(calls);

        rig.RunUntil(() => calls.Count == 2, what: "both results");
        Assert.All(calls, c => Assert.Equal((true, rig.MainThread), (c.Ok, c.Thread)));
        Assert.All(calls, c => Assert.True(c.Frame > frameAtCall));
        rig.Host.Advance(0.5);
        Assert.Equal(2, calls.Count);
        Assert.Equal(1, server.Database.Count("SELECT count(*) FROM scores WHERE value = 450"));
        Assert.Equal(1, server.Database.Count("SELECT count(*) FROM achievements WHERE unlocked_utc IS NOT NULL"));
    }

    [SkippableFact]
    public void AchievementsScreenShowsTheServersUnlocks()
    {
        using var rig = new OnlineRig(server.Address).Boot();
        Assert.True(rig.CreateAccount("Unlocker").Ok);
        server.Database.TrustUpTo(1000, "Unlocker"); // these reports are bare scores, taken as far as answers prove
        rig.BestScore = 250;

        rig.Host.Tap("AchievementsButton");
        rig.RunUntil(() => rig.Game.Find("GamesAchievements.Summary") is { } s && s.FindLabel()?.Text == "2 of 6 unlocked", what: "two unlocks shown");

        Assert.StartsWith("✓ Unlocked", rig.Host.Label("GamesAchievements.Row1.State"));
        Assert.StartsWith("Locked", rig.Host.Label("GamesAchievements.Row3.State"));
        Assert.Equal(2, server.Database.Count("SELECT count(*) FROM achievements WHERE unlocked_utc IS NOT NULL"));
    }

    [SkippableFact]
    public async Task ReportsMadeWhileTheServerIsDownArriveOnceEachInOrderWhenItIsBack()
    {
        using var rig = new OnlineRig(server.Address).Boot();
        Assert.True(rig.CreateAccount("Offline").Ok);
        server.Kill();

        var results = new List<bool>();
        foreach (var value in new[] { 100, 200, 300 })
        {
            rig.Service.ReportScore(value, GamesCatalog.BestTotal.Id, results.Add);
        }

        rig.RunUntil(() => results.Count == 3, what: "the three answers");
        Assert.Equal([false, false, false], results); // not taken yet: the server is away
        Assert.Equal([100.0, 200, 300], rig.Service.Waiting.Select(r => r.Value));

        await server.RestartAsync();
        rig.RunUntil(() => rig.Service.Waiting.Count == 0, what: "the outbox to empty");

        Assert.Equal(
            [100, 200, 300],
            server.Database.Rows("SELECT value FROM scores ORDER BY id").Select(r => (int)r[0]!));
    }

    [SkippableFact]
    public async Task APlayerWhoPlayedOfflineFindsTheirScoresOnTheServerAfterARestartOfTheGame()
    {
        var folder = Directory.CreateTempSubdirectory("hq-online-").FullName;
        try
        {
            using (var online = new OnlineRig(server.Address, folder).Boot())
            {
                Assert.True(online.CreateAccount("Traveller").Ok);
            server.Database.TrustUpTo(1000, "Traveller"); // these reports are bare scores, taken as far as answers prove
            }

            server.Kill();
            using (var offline = new OnlineRig(server.Address, folder).Boot())
            {
                Assert.True(offline.Service.IsAuthenticated); // the kept session, not checkable now
                offline.BestScore = 700;
                offline.Host.Tap("LeaderboardButton");
                offline.RunUntil(() => offline.Game.Find("OnlineLeaderboard.Status")?.FindLabel()?.Text == OnlineGamesService.UnreachableStatus, what: "the unreachable board");
                Assert.Single(offline.Service.Waiting);
            }

            await server.RestartAsync();
            using var back = new OnlineRig(server.Address, folder).Boot();
            back.RunUntil(() => back.Service.Waiting.Count == 0, what: "the outbox to empty");
            Assert.Equal(700, (int)server.Database.Rows("SELECT best FROM bests WHERE period = 'all'").Single()[0]!);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (string, string, string) Row(OnlineRig rig, string row) =>
        (rig.Host.Label($"OnlineLeaderboard.{row}.Rank"), rig.Host.Label($"OnlineLeaderboard.{row}.Player"), rig.Host.Label($"OnlineLeaderboard.{row}.Best"));

    private async Task<HttpStatusCode> Status(string token)
    {
        using var http = new HttpClient { BaseAddress = server.Address };
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return (await http.GetAsync("sessions/current")).StatusCode;
    }

    private static async Task Eventually(Func<Task<bool>> condition)
    {
        for (var i = 0; i < 200 && !await condition(); i++)
        {
            await Task.Delay(25);
        }

        Assert.True(await condition());
    }
}
