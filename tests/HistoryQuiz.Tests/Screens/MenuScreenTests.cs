using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Quiz;
using HistoryQuiz.Tests.Quiz;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Screens;

[Collection(QuizCollection.Name)]
public sealed class MenuScreenTests
{
    [Fact]
    public void ScoreLine_ShowsTheRealTotalAndMaximum()
    {
        using var store = new TestStore();
        store.Answer(0, 1, 2, 3, 4, 5, 6);
        store.SetInt(StoredProgress.ScoreKey(9), 3); // foreign: counts at face value, not as answered

        using var h = new GameHarness(store).Boot("Start");

        Assert.Equal("Your Score: 73 / 1000", h.Host.Label("ScoreLine"));
        Assert.Equal("7 of 100 answered", h.Host.Label("ProgressText"));
    }

    [Fact]
    public void MenuAndQuiz_ShowTheSameTotal()
    {
        using var store = new TestStore();
        store.Answer(12, 13);
        using var h = new GameHarness(store).Boot("levelMenu");
        var quizLine = h.Host.Label("ScoreLine");

        h.Host.Back();

        Assert.Equal("Start", h.Game.SceneName);
        Assert.Equal(quizLine, h.Host.Label("ScoreLine"));
    }

    [Fact]
    public void Reset_OnTheMenu_ErasesWithoutReload_AndTheQuizThenStartsAtZero()
    {
        using var store = new TestStore();
        store.Answer(1, 2, 3);
        store.SetInt(StoredProgress.BestScore, 30);
        using var h = new GameHarness(store).Boot("Start");

        h.Host.Tap("ResetButton");
        h.Host.Tap("ResetDialog.Confirm");

        Assert.Empty(store.Values);
        Assert.Equal(["Start"], h.Game.LoadHistory);
        Assert.Equal("Your Score: 0 / 1000", h.Host.Label("ScoreLine"));

        h.Host.Tap("PlayButton");
        Assert.Equal("levelMenu", h.Game.SceneName);
        Assert.Equal("Your Score: 0 / 1000", h.Host.Label("ScoreLine"));
        Assert.False(store.HasKey(StoredProgress.BestScore));
    }

    [Fact]
    public void Escape_OnTheMenu_AsksBeforeQuitting()
    {
        using var h = new GameHarness().Boot("Start");

        h.Host.Back();
        Assert.Equal("Quit", h.Host.Label("QuitDialog.Confirm"));
        h.Host.Back(); // Escape again closes the question
        Assert.False(h.Game.QuitRequested);
        Assert.Null(h.Game.TopModal);

        h.Host.Back();
        h.Host.Tap("QuitDialog.Confirm");
        Assert.True(h.Game.QuitRequested);
    }

    [Fact]
    public void QuitButton_OnTheMenu_EndsTheGameAtOnce()
    {
        using var h = new GameHarness().Boot("Start");

        h.Host.Tap("QuitButton");

        Assert.True(h.Game.QuitRequested);
        Assert.Null(h.Game.TopModal);
    }

    [Fact]
    public void RateButton_OpensTheStorePage()
    {
        using var h = new GameHarness().Boot("Start");
        h.Host.Tap("RateButton");
        Assert.Equal([new GameSettings().RateAddress], h.Web.Opened);
    }

    [Fact]
    public void Menu_SignsIn_ShowsIt_AndSubmitsTheBestBeforeOpeningTheLeaderboard()
    {
        using var store = new TestStore();
        store.SetInt(StoredProgress.BestScore, 240);
        using var h = new GameHarness(store).Boot("Start");
        h.Host.Advance(0.05);

        Assert.Contains("You've successfully logged in", h.Log.Lines);
        Assert.StartsWith("Signed in as ", h.Host.Label("SignInStatus"));
        Assert.False(h.Host.IsShown("SignInButton"));

        h.Host.Tap("SignOutButton");
        Assert.Equal("Not signed in", h.Host.Label("SignInStatus"));
        Assert.False(h.Host.IsShown("SignOutButton"));
        h.Host.Tap("SignInButton");
        h.Host.Advance(0.05);
        Assert.True(h.Host.IsShown("SignOutButton"));

        h.Host.Tap("LeaderboardButton");
        h.Host.Advance(0.05);

        Assert.Equal(240, h.Games.ScoreHistory(Platform.Games.GamesCatalog.BestTotal.Id).Single().Value);
        Assert.NotNull(h.Game.TopModal);
    }

    [Fact]
    public void Offline_TheMenuStillWorks_AndTheLogSaysSignInFailed()
    {
        using var h = new GameHarness(settings: new GameSettings { Offline = true }).Boot("Start");
        h.Host.Advance(0.05);

        Assert.Equal(["Login failed for some reason"], h.Log.Lines);
        h.Host.Tap("AchievementsButton");
        h.Host.Back();
        h.Host.Tap("PlayButton");
        Assert.Equal("levelMenu", h.Game.SceneName);
    }
}
