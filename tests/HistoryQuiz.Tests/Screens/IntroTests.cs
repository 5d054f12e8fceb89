using HistoryQuiz.Platform.Advertising;
using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Tests.Ads;
using HistoryQuiz.Tests.Quiz;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Screens;

/// <summary>The intro carries the advert holders, whose events are application-wide.</summary>
[Collection(AdEventsCollection.Name)]
public sealed class IntroTests
{
    public IntroTests() => AdEvents.ResetForTests();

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
        h.Host.Advance(5); // well past the three seconds at which "Start" would load

        Assert.True(h.Game.QuitRequested);
        Assert.Equal(["Intro"], h.Game.LoadHistory);
    }

    [Fact]
    public void Escape_OnTheIntro_AsksFirst_AndTheIntroWaitsForTheAnswer()
    {
        using var h = new GameHarness().Boot("Intro");
        h.Host.Advance(1);

        h.Host.Back();
        Assert.False(h.Game.QuitRequested);
        Assert.Equal("QuitDialog.Cancel", h.Game.Focus.Current?.Name);

        h.Host.Advance(5);
        Assert.Equal(["Intro"], h.Game.LoadHistory);
        Assert.True(h.Host.IsShown("QuitDialog.Confirm"));

        h.Host.Tap("QuitDialog.Confirm");
        Assert.True(h.Game.QuitRequested);
    }

    [Fact]
    public void Escape_OnTheIntro_ThenCancel_KeepsPlaying()
    {
        using var h = new GameHarness().Boot("Intro");
        h.Host.Back();
        h.Host.Back();

        Assert.False(h.Game.QuitRequested);
        Assert.Null(h.Game.TopModal);
        Assert.Equal("Go to the menu", h.Host.Label("PlayButton"));
    }

    [Fact]
    public void TheWholeWay_IntroToMenuToQuizAndBack_ByTapsAndKeys()
    {
        using var h = new GameHarness().Boot("Intro");

        h.Host.Tap("PlayButton");
        Assert.Equal("Start", h.Game.SceneName);

        Assert.True(h.Host.Key(KeyNames.Enter));
        Assert.Equal("levelMenu", h.Game.SceneName);

        h.Host.Tap(h.RightButton());
        h.Host.Advance(0.3);
        h.Host.Tap("MenuButton");
        Assert.Equal("Start", h.Game.SceneName);
        Assert.Equal("Your Score: 10 / 1000", h.Host.Label("ScoreLine"));

        // Back on the menu the advert break holds the clicks until its advert is closed.
        h.Host.Advance(1.1);
        h.Host.Back();
        h.Host.Tap("PlayButton");
        h.Host.Back();
        Assert.Equal(["Intro", "Start", "levelMenu", "Start", "levelMenu", "Start"], h.Game.LoadHistory);
    }

    [Fact]
    public void BackFromTheQuiz_IsTheAdvertBreak_AndClosingItLiftsTheCurtain()
    {
        using var h = new GameHarness().Boot("Intro");
        h.Host.Tap("PlayButton");
        h.Host.Tap("PlayButton");
        h.Log.Clear();

        h.Host.Tap("MenuButton");
        Assert.Equal("Start", h.Game.SceneName);
        Assert.True(h.Host.IsShown("AdCurtain"));
        Assert.Equal("AdCurtain", h.Game.HitTest(240, 335)?.Name); // the break takes the clicks meant for Play

        h.Host.Advance(1.1);
        Assert.Equal(["InterstitialOpened"], h.Log.Lines.Where(l => l.StartsWith("Interstitial")));
        Assert.NotNull(h.Game.TopModal);

        h.Host.Back(); // Escape closes the advert
        Assert.False(h.Host.IsShown("AdCurtain"));
        Assert.Equal(["InterstitialOpened", "InterstitialClosed"], h.Log.Lines.Where(l => l.StartsWith("Interstitial")));

        // A second trip soon after brings no second break.
        h.Host.Tap("PlayButton");
        h.Host.Back();
        h.Host.Advance(2);
        Assert.False(h.Host.IsShown("AdCurtain"));
        Assert.Null(h.Game.TopModal);
    }

    [Fact]
    public void Offline_LeavingTheQuizShowsNoCurtain_AndAsksForNoAdvert()
    {
        using var h = new GameHarness(settings: new GameSettings { Offline = true }).Boot("Intro");
        h.Host.Tap("PlayButton");
        h.Host.Tap("PlayButton");

        h.Host.Tap("MenuButton");
        Assert.False(h.Host.IsShown("AdCurtain"));
        h.Host.Advance(5);

        Assert.Equal("Start", h.Game.SceneName);
        Assert.False(h.Host.IsShown("AdCurtain"));
        Assert.DoesNotContain(h.Log.Lines, l => l.StartsWith("Interstitial", StringComparison.Ordinal));
        Assert.Null(h.Game.TopModal);
    }

    [Fact]
    public void TheBannerPreference_HidesTheBottomBanner_AndBringsItBack()
    {
        using var h = new GameHarness().Boot("Intro");
        var plugin = h.Host.Find("BannerAds").GetComponent<HouseAdPlugin>()!;
        h.Host.Advance(1);
        Assert.True(plugin.BannerVisible);

        h.Services.Preferences.ShowBanner = false;
        Assert.False(plugin.BannerVisible);
        h.Host.Tap("PlayButton");
        h.Host.Advance(1);
        Assert.False(plugin.BannerVisible);

        h.Services.Preferences.ShowBanner = true;
        Assert.True(plugin.BannerVisible);
    }

    [Fact]
    public void TheGamepadsStart_LeadsOnToTheMenu()
    {
        using var h = new GameHarness().Boot("Intro");

        Assert.True(h.Host.Key(KeyNames.Menu));

        Assert.Equal(["Intro", "Start"], h.Game.LoadHistory);
    }
}
