using HistoryQuiz.Platform.Desktop;
using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Tests.Quiz;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Desktop;

/// <summary>Every label the player can see, measured with the installed fonts at each text size.</summary>
[Collection(QuizCollection.Name)]
public sealed class TextSizeFitTests
{
    private static readonly FontChoice Fonts = FontLocator.Find(new GlyphSet().ToArray()) ?? throw new InvalidOperationException("no usable font is installed");

    public static TheoryData<string, int> Screens()
    {
        var data = new TheoryData<string, int>();
        foreach (var screen in new[] { "Intro", "Start", "Settings", "levelMenu", "QuitDialog", "ResetDialog", "GamesLeaderboard", "GamesAchievements", "Chapters", "Practice", "PracticeCard", "PaceChoice" })
        {
            foreach (var size in new[] { 100, 125, 150 })
            {
                data.Add(screen, size);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryShownLabel_FitsItsBox(string screen, int textSize)
    {
        using var h = Open(screen);
        var scale = textSize / 100f;
        var labels = h.Game.AllRoots().Concat(h.Game.Layers.Select(l => l.Root))
            .SelectMany(r => r.SelfAndDescendants())
            .Where(o => o.Label is { Text.Length: > 0 } && o.ActiveInHierarchy)
            .ToList();
        Assert.NotEmpty(labels);

        var overflowing = labels
            .Where(o =>
            {
                var label = o.Label!;
                var face = label.Bold && Fonts.Bold is not null ? Fonts.Bold : Fonts.Regular;
                var request = TextRenderer.Request(label, TextRenderer.Inner(label, o.WorldRect), scale);
                return !TextFitter.Fit(request, face.Measure).Fits;
            })
            .Select(o => $"{o.Name} \"{o.Label!.Text}\"")
            .ToList();

        Assert.Empty(overflowing);
    }

    [Theory]
    [InlineData("GamesLeaderboard")]
    [InlineData("GamesAchievements")]
    [InlineData("QuitDialog")]
    [InlineData("ResetDialog")]
    public void AtTheNormalTextSize_NothingIsDrawnUnder13(string screen)
    {
        using var h = Open(screen);
        var layer = h.Game.Layers.Single(l => l.Root.Name == screen).Root;

        var small = layer.SelfAndDescendants()
            .Where(o => o.Label is { Text.Length: > 0 } && o.ActiveInHierarchy)
            .Select(o =>
            {
                var label = o.Label!;
                var face = label.Bold && Fonts.Bold is not null ? Fonts.Bold : Fonts.Regular;
                return (o.Name, TextFitter.Fit(TextRenderer.Request(label, TextRenderer.Inner(label, o.WorldRect), 1), face.Measure).Size);
            })
            .Where(f => f.Size < 13)
            .ToList();

        Assert.Empty(small);
    }

    private static GameHarness Open(string screen)
    {
        var scene = screen switch
        {
            "Intro" or "Settings" or "levelMenu" or "Chapters" or "Practice" => screen,
            "PracticeCard" => "Practice",
            _ => "Start",
        };
        var store = new TestStore();
        if (screen == "PracticeCard")
        {
            // The bank's longest question and options, missed so that practice asks it.
            var rows = HistoryQuiz.Quiz.SharedBank.Rows(HistoryQuiz.Quiz.QuestionBank.DefaultPath);
            var longest = Enumerable.Range(0, rows.Count).MaxBy(i => rows[i].Question.Length + rows[i].Options.Sum(o => o.Length));
            store.SetInt(HistoryQuiz.Quiz.Learning.DueKey(longest), 1);
        }

        var h = new GameHarness(store, preferences: screen == "PaceChoice" ? new Platform.Storage.Preferences(new Platform.Storage.MemorySettingsStore()) : null).Boot(scene);
        switch (screen)
        {
            case "QuitDialog":
                h.Host.Back();
                break;
            case "ResetDialog":
                h.Host.Tap("ResetButton");
                break;
            case "GamesLeaderboard":
                h.Host.Tap("LeaderboardButton");
                break;
            case "GamesAchievements":
                h.Host.Tap("AchievementsButton");
                break;
        }

        return h;
    }
}
