using HistoryQuiz.Platform.Games;

namespace HistoryQuiz.Tests.GamesService;

public sealed class ScreenTests
{
    [Theory]
    [InlineData("LeaderboardButton", LeaderboardScreen.Name, false)]
    [InlineData("LeaderboardButton", LeaderboardScreen.Name, true)]
    [InlineData("AchievementsButton", AchievementsScreen.Name, false)]
    [InlineData("AchievementsButton", AchievementsScreen.Name, true)]
    public void AServiceScreen_CoversTheMenu_UntilItsCloseButtonOrEscape(string button, string screen, bool escape)
    {
        using var h = new GamesHarness().Boot();

        h.Host.Tap(button);
        Assert.True(h.Host.IsShown(screen));
        Assert.False(h.Game.Tap(h.Host.Find("CornerButton")));

        if (escape)
        {
            h.Host.Back();
        }
        else
        {
            h.Host.Tap($"{screen}.Close");
        }

        Assert.False(h.Host.IsShown(screen));
        Assert.Empty(h.Game.Layers);
        Assert.False(h.Game.QuitRequested);
        h.Host.Tap("CornerButton");
        Assert.Equal(1, h.Counter.Taps);
    }

    [Fact]
    public void OpeningAScreenAgain_ReplacesIt_RatherThanStackingCopies()
    {
        using var h = new GamesHarness().Boot();

        h.Service.ShowAchievementsUI();
        h.Service.ShowLeaderboardUI(GamesCatalog.BestTotal.Id);
        h.Service.ShowLeaderboardUI(GamesCatalog.BestTotal.Id);

        Assert.Equal([LeaderboardScreen.Name], h.Game.Layers.Select(l => l.Root.Name));
    }
}
