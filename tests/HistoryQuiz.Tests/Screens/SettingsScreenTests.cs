using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Storage;
using HistoryQuiz.Quiz;
using HistoryQuiz.Screens;
using HistoryQuiz.Tests.Quiz;
using HistoryQuiz.Tests.Storage;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Screens;

[Collection(QuizCollection.Name)]
public sealed class SettingsScreenTests
{
    private static readonly string[] Values = ["VolumeValue", "MuteValue", "StudyPaceValue", "FullscreenValue", "BannerValue", "MotionValue", "TextSizeValue", "GoalValue", "PracticeSizeValue"];

    [Fact]
    public void FreshPreferences_ShowTheDefaults()
    {
        using var h = new GameHarness().Boot("Settings");

        Assert.Equal(["80%", "On", "Off", "Off", "Shown", "Off", "100%", "10 a day", "10 cards"], Values.Select(h.Host.Label));
    }

    [Fact]
    public void EverySetting_ChangesOnTheScreen_AndOutlastsARestartAndAProgressReset()
    {
        using var folder = new TempFolder();
        string[] changed = ["60%", "Muted", "On", "On", "Hidden", "On", "150%", "Off", "5 cards"];

        using (var first = Launch(folder, "Start"))
        {
            first.Host.Tap("SettingsButton");
            Assert.Equal("Settings", first.Game.SceneName);
            foreach (var button in new[] { "VolumeDown", "VolumeDown", "MuteButton", "StudyPaceButton", "FullscreenButton", "BannerButton", "MotionButton", "TextSizeButton", "TextSizeButton", "GoalButton", "GoalButton", "PracticeSizeButton", "PracticeSizeButton" })
            {
                first.Host.Tap(button);
            }

            Assert.Equal(changed, Values.Select(first.Host.Label));
            first.Game.Services.Store.SetInt(StoredProgress.ScoreKey(4), 10);
        }

        using (var second = Launch(folder, "Settings"))
        {
            Assert.Equal(changed, Values.Select(second.Host.Label));
            second.Host.Tap("BackButton");
            second.Host.Tap("ResetButton");
            second.Host.Tap("ResetDialog.Confirm");
            Assert.False(second.Game.Services.Store.HasKey(StoredProgress.ScoreKey(4)));
        }

        using var third = Launch(folder, "Settings");
        Assert.Equal(changed, Values.Select(third.Host.Label));
        var p = third.Game.Services.Preferences;
        Assert.Equal((60, true, true, true, false, true, 150), (p.Volume, p.Muted, p.StudyPace, p.Fullscreen, p.ShowBanner, p.ReduceMotion, p.TextSize));
        Assert.Equal((0, 5), (p.DailyGoal, p.PracticeSize));
    }

    [Theory]
    [InlineData(0, 0, "0%")]
    [InlineData(100, 1, "100%")]
    [InlineData(95, 1, "100%")]
    [InlineData(5, -1, "0%")]
    public void Volume_StaysBetweenNoneAndFull(int start, int presses, string shown)
    {
        var preferences = new Preferences(new MemorySettingsStore()) { Volume = start };
        using var h = new GameHarness(preferences: preferences).Boot("Settings");

        h.Host.Tap(presses > 0 ? "VolumeUp" : "VolumeDown");

        Assert.Equal(shown, h.Host.Label("VolumeValue"));
    }

    [Fact]
    public void TextSize_GoesRoundTheThreeSizes()
    {
        using var h = new GameHarness().Boot("Settings");
        var seen = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            h.Host.Tap("TextSizeButton");
            seen.Add(h.Host.Label("TextSizeValue"));
        }

        Assert.Equal(["125%", "150%", "100%", "125%"], seen);
    }

    [Fact]
    public void Offline_HasNoBannerRow_AndEscapeGoesBackToTheMenu()
    {
        using var h = new GameHarness(settings: new GameSettings { Offline = true }).Boot("Settings");

        Assert.False(h.Host.IsShown("BannerButton"));
        h.Host.Back();
        Assert.Equal("Start", h.Game.SceneName);
    }

    [Fact]
    public void HelpLine_FollowsTheFocus_RowByRow()
    {
        using var h = new GameHarness().Boot("Settings");
        var seen = new List<(string Focused, string Help)>();
        for (var i = 0; i < 11; i++)
        {
            h.Host.Key(KeyNames.Tab);
            seen.Add((h.Game.Focus.Current!.Name, h.Host.Label("SettingHelp")));
        }

        Assert.Equal(
            [
                ("VolumeDown", "Volume:"), ("VolumeUp", "Volume:"), ("MuteButton", "Sound:"),
                ("StudyPaceButton", "Study pace:"), ("FullscreenButton", "Full screen:"), ("BannerButton", "Advert banner:"),
                ("MotionButton", "Reduce motion:"), ("TextSizeButton", "Text size:"), ("GoalButton", "Daily goal:"),
                ("PracticeSizeButton", "Practice session:"), ("BackButton", "Back to the menu."),
            ],
            seen.Select(s => (s.Focused, s.Help[..(s.Help.IndexOfAny([':', '.']) + 1)])));
        Assert.Equal("Study pace: after each answer the quiz waits, showing the right answer, until you go on.", seen[3].Help);
        Assert.Equal(seen.Count, seen.Select(s => s.Help).Distinct().Count() + 1);
    }

    [Fact]
    public void HelpLine_FollowsThePointerOverARow_UntilItLeavesOrTheFocusMoves()
    {
        using var h = new GameHarness().Boot("Settings");
        h.Host.Key(KeyNames.Tab);

        h.Host.PointAt("TextSizeName");
        var pointed = h.Host.Label("SettingHelp");
        h.Host.PointAt("VolumeName");
        var pointedAtVolumeName = h.Host.Label("SettingHelp");
        h.Host.PointAt("TextSizeName");
        h.Host.Key(KeyNames.Tab);
        var tabbedUnderAStillPointer = h.Host.Label("SettingHelp");
        h.Host.PointAt("Title");
        var offTheRows = h.Host.Label("SettingHelp");

        Assert.StartsWith("Text size:", pointed);
        Assert.StartsWith("Volume:", pointedAtVolumeName);
        Assert.StartsWith("Volume:", tabbedUnderAStillPointer);
        Assert.StartsWith("Volume:", offTheRows);
        Assert.Equal("VolumeUp", h.Game.Focus.Current?.Name);
    }

    [Fact]
    public void Click_MovesTheFocusToTheClickedRow()
    {
        using var h = new GameHarness().Boot("Settings");
        h.Host.Tap("VolumeUp");
        Assert.Equal("VolumeUp", h.Game.Focus.Current?.Name);
        h.Host.Key(KeyNames.Tab);
        Assert.Equal("MuteButton", h.Game.Focus.Current?.Name);

        h.Host.Tap("MotionButton");

        Assert.Equal("MotionButton", h.Game.Focus.Current?.Name);
        Assert.StartsWith("Reduce motion:", h.Host.Label("SettingHelp"));
        h.Host.Key(KeyNames.Enter);
        Assert.False(h.Game.Services.Preferences.ReduceMotion);
    }

    private sealed class Launched(LaunchedGame game) : IDisposable
    {
        public Game Game => game.Game;

        public HeadlessHost Host { get; } = new(game.Game);

        public void Dispose() => game.Dispose();
    }

    private static Launched Launch(TempFolder folder, string scene)
    {
        GameHarness.ReturningPlayer(folder.Path);
        return new(GameComposition.Launch(new LaunchOptions { Seed = 1, Scene = scene, Offline = false }, folder.Path, new RecordingLog()));
    }
}
