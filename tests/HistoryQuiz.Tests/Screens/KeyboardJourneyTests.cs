using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Tests.Quiz;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Screens;

/// <summary>The whole game with the keyboard alone, as a player without a mouse goes through it.</summary>
[Collection(QuizCollection.Name)]
public sealed class KeyboardJourneyTests
{
    [Fact]
    public void EveryScreenAndDialog_IsReachedAndLeft_WithKeysAlone()
    {
        using var h = new GameHarness(settings: new GameSettings { Offline = true }).Boot("Start");
        var seen = new List<string>();

        Press(h, KeyNames.Enter);
        Assert.Equal("levelMenu", h.Game.SceneName);
        Assert.True(h.Host.Key("2"));
        h.Host.Advance(0.5);
        Press(h, KeyNames.Menu);
        seen.Add(h.Game.Focus.Current!.Name);
        FocusOn(h, "ResetButton");
        Press(h, KeyNames.Enter);
        seen.Add(h.Game.Focus.Current!.Name);
        h.Host.Back();
        Assert.Null(h.Game.TopModal);
        Assert.Equal("levelMenu", h.Game.SceneName);
        h.Host.Back();
        Assert.Equal("Start", h.Game.SceneName);

        foreach (var (opener, screen) in new[] { ("ReviewButton", "Review"), ("SettingsButton", "Settings") })
        {
            FocusOn(h, opener);
            Press(h, KeyNames.Enter);
            Assert.Equal(screen, h.Game.SceneName);
            seen.Add(screen);
            h.Host.Back();
            Assert.Equal("Start", h.Game.SceneName);
        }

        FocusOn(h, "LeaderboardButton");
        Press(h, KeyNames.Space);
        seen.Add(h.Game.Focus.Current!.Name);
        Press(h, KeyNames.Enter);
        FocusOn(h, "QuitButton");
        Press(h, KeyNames.Enter);

        Assert.Equal(["RateButton", "ResetDialog.Cancel", "Review", "Settings", "GamesLeaderboard.Close"], seen);
        Assert.True(h.Game.QuitRequested);
    }

    [Fact]
    public void TheSettings_AreChangedWithArrowsAndEnter()
    {
        using var h = new GameHarness().Boot("Settings");

        FocusOn(h, "VolumeUp");
        Press(h, KeyNames.Enter);
        Press(h, KeyNames.Down);
        Press(h, KeyNames.Space);

        Assert.Equal("90%", h.Host.Label("VolumeValue"));
        Assert.Equal("Muted", h.Host.Label("MuteValue"));
    }

    /// <summary>Tabs round until <paramref name="name"/> has the focus, as a player would.</summary>
    private static void FocusOn(GameHarness h, string name)
    {
        for (var i = 0; i < 40 && h.Game.Focus.Current?.Name != name; i++)
        {
            h.Host.Key(KeyNames.Tab);
        }

        Assert.Equal(name, h.Game.Focus.Current?.Name);
    }

    private static void Press(GameHarness h, string key) => h.Host.Key(key);
}
