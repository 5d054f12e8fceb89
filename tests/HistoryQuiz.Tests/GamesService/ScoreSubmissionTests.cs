using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Games;
using HistoryQuiz.Quiz;

namespace HistoryQuiz.Tests.GamesService;

public sealed class ScoreSubmissionTests
{
    private const string Board = LeaderboardScreen.Name;

    [Fact]
    public void SignedOut_SendsNothing_ButTheLeaderboardStillOpensAndSaysWhy()
    {
        using var h = new GamesHarness(bestScore: 450).Boot();
        h.Host.Tap("SignOutButton");
        h.Client.Calls.Clear();

        h.Host.Tap("LeaderboardButton");

        Assert.Equal([$"ShowLeaderboardUI {GamesCatalog.BestTotal.Id}"], h.Client.Calls);
        Assert.Empty(h.Service.ScoreHistory(GamesCatalog.BestTotal.Id));
        Assert.Empty(h.Service.Leaderboard(GamesCatalog.BestTotal.Id));
        Assert.Equal(LocalGamesService.NotSignedInScores, h.Host.Label($"{Board}.Status"));
        Assert.Equal("No scores yet.", h.Host.Label($"{Board}.Empty"));
        Assert.Equal("Not signed in", h.Host.Label("SignInStatus"));
    }

    [Fact]
    public void SignedIn_RecordsTheBestWithItsDate_AndTheScreenShowsIt()
    {
        using var h = new GamesHarness(bestScore: 450).Boot();
        h.Host.Advance(5);
        var submittedAt = GamesHarness.Epoch + h.Host.Clock.Now;

        h.Host.Tap("LeaderboardButton");

        Assert.Equal([new ScoreSubmission(450, submittedAt)], h.Service.ScoreHistory(GamesCatalog.BestTotal.Id));
        Assert.Equal([new LeaderboardEntry(1, "ada", "Ada Lovelace", 450, submittedAt)], h.Service.Leaderboard(GamesCatalog.BestTotal.Id));
        Assert.Equal("#1", h.Host.Label($"{Board}.Row1.Rank"));
        Assert.Equal("Ada Lovelace (you)", h.Host.Label($"{Board}.Row1.Player"));
        Assert.Equal("450", h.Host.Label($"{Board}.Row1.Best"));
        Assert.Equal("22 Dec 2026", h.Host.Label($"{Board}.Row1.Date"));
        Assert.Equal("Signed in as Ada Lovelace", h.Host.Label($"{Board}.Status"));
        Assert.True(h.Host.IsShown($"{Board}.Plot.Dot1"));
        Assert.False(h.Host.IsShown($"{Board}.Plot.Dot2"));
    }

    [Fact]
    public void ALowerTotalLater_GoesIntoTheHistory_ButTheBestAndItsDateStay()
    {
        using var h = new GamesHarness(bestScore: 450).Boot();
        h.Host.Tap("LeaderboardButton");
        var bestAt = h.Service.Leaderboard(GamesCatalog.BestTotal.Id)[0].AchievedUtc;
        h.Host.Back();

        h.Host.Advance(2 * 24 * 3600, TimeSpan.FromHours(1));
        h.Store.SetInt(StoredProgress.BestScore, 300);
        h.Host.Tap("LeaderboardButton");
        h.Host.Back();
        h.Host.Advance(60);
        h.Store.SetInt(StoredProgress.BestScore, 450);
        h.Host.Tap("LeaderboardButton");

        Assert.Equal([450L, 300, 450], h.Service.ScoreHistory(GamesCatalog.BestTotal.Id).Select(s => s.Value));
        var entry = Assert.Single(h.Service.Leaderboard(GamesCatalog.BestTotal.Id));
        Assert.Equal((450L, bestAt), (entry.Best, entry.AchievedUtc));
        Assert.True(h.Host.IsShown($"{Board}.Plot.Dot3"));
    }

    [Fact]
    public void AccountsOnOneMachine_RankByBest_ThenByWhoReachedItFirst()
    {
        var folder = GamesHarness.NewFolder();
        try
        {
            Submit(folder, new LocalAccount("bea", "Bea"), 450, TimeSpan.Zero);
            Submit(folder, new LocalAccount("cem", "Cem"), 600, TimeSpan.FromHours(1));
            Submit(folder, new LocalAccount("ada", "Ada Lovelace"), 450, TimeSpan.FromHours(2));

            using var h = new GamesHarness(bestScore: 100, folder: folder, clockOffset: TimeSpan.FromHours(3)).Boot();
            h.Host.Tap("LeaderboardButton");

            Assert.Equal(["cem", "bea", "ada"], h.Service.Leaderboard(GamesCatalog.BestTotal.Id).Select(e => e.AccountId));
            Assert.Equal(["#1 Cem 600", "#2 Bea 450", "#3 Ada Lovelace (you) 450"], Enumerable.Range(1, 3).Select(i =>
                $"{h.Host.Label($"{Board}.Row{i}.Rank")} {h.Host.Label($"{Board}.Row{i}.Player")} {h.Host.Label($"{Board}.Row{i}.Best")}"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ThePlot_PutsLaterTotalsRight_AndHigherTotalsHigher()
    {
        using var h = new GamesHarness(bestScore: 100).Boot();
        foreach (var total in new[] { 100, 450, 300 })
        {
            h.Store.SetInt(StoredProgress.BestScore, total);
            h.Host.Tap("LeaderboardButton");
            h.Host.Back();
            h.Host.Advance(24 * 3600, TimeSpan.FromHours(1));
        }

        h.Service.ShowLeaderboardUI(GamesCatalog.BestTotal.Id);

        var dots = Enumerable.Range(1, 3).Select(i => h.Host.Find($"{Board}.Plot.Dot{i}").WorldRect).ToList();
        Assert.True(dots[0].X < dots[1].X && dots[1].X < dots[2].X, "dots follow time left to right");
        Assert.True(dots[1].Y < dots[2].Y && dots[2].Y < dots[0].Y, "450 above 300 above 100");
        var plot = h.Host.Find($"{Board}.Plot").WorldRect;
        Assert.All(dots, d => Assert.True(d.X >= plot.X && d.Right <= plot.Right && d.Y >= plot.Y && d.Bottom <= plot.Bottom));
        Assert.Equal(("500", "0"), (h.Host.Label($"{Board}.Plot.YMax"), h.Host.Label($"{Board}.Plot.Y0")));
        Assert.Equal(("22 Dec 2026", "24 Dec 2026"), (h.Host.Label($"{Board}.Plot.XFirst"), h.Host.Label($"{Board}.Plot.XLast")));
    }

    private static void Submit(string folder, LocalAccount account, int best, TimeSpan at)
    {
        using var h = new GamesHarness(bestScore: best, folder: folder, account: account, clockOffset: at).Boot();
        h.Host.Tap("LeaderboardButton");
    }
}
