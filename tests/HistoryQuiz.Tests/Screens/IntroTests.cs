using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Screens;

public sealed class IntroTests
{
    [Fact]
    public void LoadsTheMenuAtThreeSeconds_AndNotBefore()
    {
        using var h = new GameHarness().Boot("Intro");

        h.Host.Advance(2.99);
        Assert.Equal("Intro", h.Game.SceneName);

        h.Host.Advance(0.01);
        Assert.Equal(["Intro", "Start"], h.Game.LoadHistory);
    }

    [Fact]
    public void PlayAtOneSecond_LoadsTheMenuOnce_AndNothingHappensAtThree()
    {
        using var h = new GameHarness().Boot("Intro");
        h.Host.Advance(1);

        h.Host.Tap("PlayButton");
        h.Host.Advance(5);

        Assert.Equal(["Intro", "Start"], h.Game.LoadHistory);
        Assert.Equal(0, h.Game.Scheduler.Count);
    }

    [Fact]
    public void QuitDuringTheWait_EndsTheGame_AndLoadsNothing()
    {
        using var h = new GameHarness().Boot("Intro");
        h.Host.Advance(1);

        h.Host.Tap("QuitButton");

        Assert.True(h.Game.QuitRequested);
        Assert.Equal(["Intro"], h.Game.LoadHistory);
    }

    [Fact]
    public void Escape_OnTheIntro_Quits()
    {
        using var h = new GameHarness().Boot("Intro");
        h.Host.Back();
        Assert.True(h.Game.QuitRequested);
    }
}
