using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Tests.Quiz;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Engine;

[Collection(QuizCollection.Name)]
public sealed class FocusTests
{
    [Theory]
    [InlineData("Start")]
    [InlineData("levelMenu")]
    public void Tab_VisitsEveryShownButtonOnce_AndWrapsRound(string scene)
    {
        using var h = new GameHarness().Boot(scene);
        var shown = ShownButtons(h.Game);

        var visited = new List<string>();
        for (var i = 0; i < shown.Count; i++)
        {
            h.Host.Key(KeyNames.Tab);
            visited.Add(h.Game.Focus.Current!.Name);
        }

        Assert.Equal(shown.Order(), visited.Order());
        Assert.Equal(visited.Count, visited.Distinct().Count());

        h.Host.Key(KeyNames.Tab);
        Assert.Equal(visited[0], h.Game.Focus.Current!.Name);
        h.Host.Key(KeyNames.ShiftTab);
        h.Host.Key(KeyNames.ShiftTab);
        Assert.Equal(visited[^2], h.Game.Focus.Current!.Name);
    }

    [Fact]
    public void AClick_MovesAShownRingToItsButton_ButShowsNoneWhereThereWasNone()
    {
        using var h = new GameHarness().Boot("levelMenu");
        Assert.Null(h.Game.Focus.Current);

        h.Host.Tap("StudyToggle");
        Assert.Null(h.Game.Focus.Current);

        h.Host.Key(KeyNames.Tab);
        Assert.NotEqual("StudyToggle", h.Game.Focus.Current?.Name);
        h.Host.Tap("StudyToggle");
        Assert.Equal("StudyToggle", h.Game.Focus.Current?.Name);
    }

    [Fact]
    public void AFocusedButtonThatIsHiddenOrGone_GivesTheFocusUp_AndShownAgainTakesIt()
    {
        using var h = new GameHarness().Boot("Start");
        h.Host.Key(KeyNames.Down);
        var review = h.Game.Focus.Current!;
        Assert.Equal("ReviewButton", review.Name);

        review.SetActive(false);
        Assert.Equal("PlayButton", h.Game.Focus.Current?.Name);

        review.SetActive(true);
        h.Host.Key(KeyNames.Down);
        Assert.Same(review, h.Game.Focus.Current);
        review.Parent!.SetActive(false);
        Assert.NotSame(review, h.Game.Focus.Current);
    }

    [Fact]
    public void Menu_StartsOnPlay_AndArrowsMoveToTheNeighbourOnThatSide()
    {
        using var h = new GameHarness().Boot("Start");
        Assert.Equal("PlayButton", h.Game.Focus.Current?.Name);

        h.Host.Key(KeyNames.Down);
        Assert.Equal("ReviewButton", h.Game.Focus.Current?.Name);
        h.Host.Key(KeyNames.Down);
        Assert.Equal("LeaderboardButton", h.Game.Focus.Current?.Name);
        h.Host.Key(KeyNames.Right);
        Assert.Equal("AchievementsButton", h.Game.Focus.Current?.Name);
        h.Host.Key(KeyNames.Right);
        Assert.Equal("AchievementsButton", h.Game.Focus.Current?.Name);
        h.Host.Key(KeyNames.Up);
        Assert.Equal("PracticeButton", h.Game.Focus.Current?.Name);
        h.Host.Key(KeyNames.Left);
        Assert.Equal("ReviewButton", h.Game.Focus.Current?.Name);
        h.Host.Key(KeyNames.Up);
        Assert.Equal("PlayButton", h.Game.Focus.Current?.Name);
    }

    [Fact]
    public void Enter_PressesTheFocusedButton_NotTheOneBoundToEnter()
    {
        using var h = new GameHarness().Boot("Start");
        h.Game.Focus.Set(h.Host.Find("ResetButton"));

        h.Host.Key(KeyNames.Enter);

        Assert.Equal(["Start"], h.Game.LoadHistory);
        Assert.True(h.Host.IsShown("ResetDialog.Cancel"));
    }

    [Fact]
    public void Dialog_FocusesCancel_ArrowsReachTheAction_AndClosingGivesTheFocusBack()
    {
        using var h = new GameHarness().Boot("Start");
        h.Game.Focus.Set(h.Host.Find("SettingsButton"));
        // Escape on the menu asks before quitting (the Quit button itself does not).
        h.Host.Back();

        Assert.Equal("QuitDialog.Cancel", h.Game.Focus.Current?.Name);
        Assert.Equal(["QuitDialog.Cancel", "QuitDialog.Confirm"], h.Game.Focus.Reachable().Select(o => o.Name));

        h.Host.Key(KeyNames.Right);
        Assert.Equal("QuitDialog.Confirm", h.Game.Focus.Current?.Name);
        h.Host.Back();

        Assert.False(h.Host.IsShown("QuitDialog.Cancel"));
        Assert.False(h.Game.QuitRequested);
        Assert.Equal("SettingsButton", h.Game.Focus.Current?.Name);

        h.Host.Back();
        h.Host.Key(KeyNames.Enter);
        Assert.False(h.Game.QuitRequested);
        h.Host.Back();
        h.Host.Key(KeyNames.Right);
        h.Host.Key(KeyNames.Enter);
        Assert.True(h.Game.QuitRequested);
    }

    [Theory]
    [InlineData("LeaderboardButton", "GamesLeaderboard.Close")]
    [InlineData("AchievementsButton", "GamesAchievements.Close")]
    public void ServiceScreens_AreOpenedAndClosedWithTheKeyboardAlone(string opener, string close)
    {
        using var h = new GameHarness().Boot("Start");
        while (h.Game.Focus.Current?.Name != opener)
        {
            h.Host.Key(KeyNames.Tab);
        }

        h.Host.Key(KeyNames.Enter);
        Assert.Equal(close, h.Game.Focus.Current?.Name);

        h.Host.Key(KeyNames.Enter);
        Assert.False(h.Host.IsShown(close));
        Assert.Equal(opener, h.Game.Focus.Current?.Name);
    }

    [Fact]
    public void AnswerKeys_StillAnswer_WhateverHasTheFocus()
    {
        using var h = new GameHarness().Boot("levelMenu");
        h.Game.Focus.Set(h.Host.Find("RateButton"));

        Assert.True(h.Host.Key("1"));

        Assert.True(h.Host.IsShown("SuccessMarker") || h.Host.IsShown("FailMarker"));
        Assert.Empty(h.Web.Opened);
    }

    [Fact]
    public void TheGamepadsStart_OpensTheQuizsMorePanel_AndBClosesIt()
    {
        using var h = new GameHarness().Boot("levelMenu");

        Assert.True(h.Host.Key(KeyNames.Menu));
        Assert.True(h.Host.IsShown("MoreClose"));
        Assert.Equal("RateButton", h.Game.Focus.Current?.Name);

        h.Host.Back();
        Assert.False(h.Host.IsShown("MoreClose"));
    }

    private static List<string> ShownButtons(Game game) =>
        game.AllRoots().Concat(game.Layers.Select(l => l.Root))
            .SelectMany(r => r.SelfAndDescendants())
            .Where(o => o.Button is { Actions.Count: > 0 } && o.ActiveInHierarchy)
            .Select(o => o.Name)
            .ToList();
}
