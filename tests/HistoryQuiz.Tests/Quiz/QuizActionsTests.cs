using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Quiz;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Quiz;

[Collection(QuizCollection.Name)]
public sealed class QuizActionsTests
{
    [Fact]
    public void ResetAsksFirst_AndOnlyTheNamedActionErases()
    {
        using var store = new TestStore();
        store.AnswerAllBut(null);
        using var h = new GameHarness(store).Boot("levelMenu");
        Assert.True(h.Host.IsShown("CompletionBanner"));

        h.TapMore("ResetButton");
        Assert.Equal("Erase progress", h.Host.Label("ResetDialog.Confirm"));
        Assert.Equal("Cancel", h.Host.Label("ResetDialog.Cancel"));
        Assert.Equal(100, store.Values.Count(kv => kv.Value == 10));

        h.Host.Tap("ResetDialog.Confirm");

        Assert.Empty(store.Values);
        Assert.Equal(["levelMenu", "levelMenu"], h.Game.LoadHistory);
        Assert.Equal("Your Score: 0 / 1000", h.Host.Label("ScoreLine"));
        Assert.False(h.Host.IsShown("CompletionBanner"));
        Assert.False(store.HasKey(StoredProgress.BestScore));
        Assert.Null(h.Game.TopModal);
    }

    public static TheoryData<string> WaysToCancel => new() { "CancelButton", "Escape", "Enter" };

    [Theory]
    [MemberData(nameof(WaysToCancel))]
    public void ResetDialog_CancelEscapeAndEnter_EraseNothing(string how)
    {
        using var store = new TestStore();
        store.Answer(3, 4);
        using var h = new GameHarness(store).Boot("levelMenu");
        h.TapMore("ResetButton");

        switch (how)
        {
            case "CancelButton":
                h.Host.Tap("ResetDialog.Cancel");
                break;
            case "Escape":
                h.Host.Back();
                break;
            default:
                Assert.True(h.Host.Key(KeyNames.Enter));
                break;
        }

        Assert.Null(h.Game.TopModal);
        Assert.Equal("levelMenu", h.Game.SceneName);
        Assert.Equal(2, store.Values.Count(kv => kv.Value == 10));
        Assert.Single(h.Game.LoadHistory);
    }

    [Fact]
    public void OpenDialog_TakesTapsAndKeys_FromTheScreenBelow()
    {
        using var h = new GameHarness().Boot("levelMenu");
        h.TapMore("ResetButton");

        Assert.False(h.Game.Tap(h.Host.Find("Answer1")));
        Assert.False(h.Host.IsShown("SuccessMarker") || h.Host.IsShown("FailMarker"));
        Assert.False(h.Game.PressKey("1"));
    }

    [Fact]
    public void Replay_KeepsProgress_AndBuildsAFreshScreen()
    {
        using var store = new TestStore();
        store.Answer(8);
        using var h = new GameHarness(store).Boot("levelMenu");
        var first = h.Component();

        h.TapMore("ReplayButton");

        Assert.NotSame(first, h.Component());
        Assert.Equal(100, h.Component().question.Count);
        Assert.Equal("Your Score: 10 / 1000", h.Host.Label("ScoreLine"));
    }

    [Theory]
    [InlineData("RateButton", "rate")]
    [InlineData("BookButton", "book")]
    [InlineData("WebsiteButton", "website")]
    public void WebButtons_OpenTheirConfiguredAddress(string button, string which)
    {
        var settings = new GameSettings { RateAddress = "https://a.test/rate", BookAddress = "https://a.test/book", WebsiteAddress = "https://a.test/" };
        using var h = new GameHarness(settings: settings).Boot("levelMenu");

        h.TapMore(button);

        var expected = which switch { "rate" => settings.RateAddress, "book" => settings.BookAddress, _ => settings.WebsiteAddress };
        Assert.Equal([expected], h.Web.Opened);
    }

    [Theory]
    [InlineData("levelMenu", "RateButton")]
    [InlineData("Start", "RateButton")]
    public void APageThatCannotBeOpened_IsSaidSo(string scene, string button)
    {
        using var h = new GameHarness(webOpens: false).Boot(scene);

        if (scene == "levelMenu")
        {
            h.TapMore(button);
        }
        else
        {
            h.Host.Tap(button);
        }

        Assert.Single(h.Web.Opened);
        Assert.Equal("The page could not be opened", h.Host.Label("WebNotice.Title"));
    }

    [Fact]
    public void Quit_EndsTheGameAtOnce()
    {
        using var h = new GameHarness().Boot("levelMenu");
        h.TapMore("QuitButton");

        Assert.True(h.Game.QuitRequested);
        Assert.Null(h.Game.Find("QuitDialog.Cancel"));
    }

    [Fact]
    public void TheMorePanel_HoldsTheSecondaryActions_AndCoversTheQuizWhileOpen()
    {
        using var h = new GameHarness().Boot("levelMenu");
        string[] inside = ["RateButton", "BookButton", "WebsiteButton", "ResetButton", "ReplayButton", "QuitButton"];
        Assert.All(inside, b => Assert.False(h.Host.IsShown(b)));

        h.Host.Tap("MoreButton");
        Assert.All(inside, b => Assert.True(h.Host.IsShown(b)));
        Assert.Equal("Skip", h.Host.Label("ReplayButton"));
        Assert.False(h.Game.PressKey("1"));
        Assert.False(h.Game.Tap(h.Host.Find("Answer1")));

        h.Host.Back();
        Assert.All(inside, b => Assert.False(h.Host.IsShown(b)));
        Assert.Null(h.Game.TopModal);
        Assert.True(h.Game.Tap(h.Host.Find("Answer1")));
    }
}
