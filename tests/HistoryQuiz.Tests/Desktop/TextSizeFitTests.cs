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
        foreach (var screen in new[] { "Intro", "Start", "Settings", "levelMenu", "QuitDialog", "ResetDialog", "GamesLeaderboard", "GamesAchievements", "Chapters", "Practice", "PracticeCard", "PaceChoice", "AccountDialog" })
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

    [Theory]
    [InlineData("QuitDialog", false)]
    [InlineData("ResetDialog", false)]
    [InlineData("ResetDialog", true)]
    public void AtALargerTextSize_ADialogsMessageGrowsWithIt(string screen, bool wide)
    {
        float MessageSize(int textSize)
        {
            using var h = Open(screen, textSize);
            h.Game.SetWindowSize(wide ? 1280 : 480, 800);
            var message = h.Host.Find($"{screen}.Message");
            var label = message.Label!;
            var fit = TextFitter.Fit(TextRenderer.Request(label, TextRenderer.Inner(label, message.WorldRect), textSize / 100f), Fonts.Regular.Measure);
            Assert.True(fit.Fits);
            return fit.Size;
        }

        var normal = MessageSize(100);
        Assert.True(MessageSize(150) >= normal * 1.4f, $"at 150% the message is drawn at {MessageSize(150)}, at 100% at {normal}");
    }

    public static TheoryData<string, int, bool> Rows()
    {
        var data = new TheoryData<string, int, bool>();
        foreach (var screen in new[] { "Start", "levelMenu", "AccountDialog", "ResetDialog", "GamesAchievements" })
        {
            foreach (var size in new[] { 125, 150 })
            {
                data.Add(screen, size, false);
                data.Add(screen, size, true);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void LabelsReadTogether_ShrinkTogether_ToOneSizeAtWhichEachFits(string screen, int textSize, bool wide)
    {
        using var h = Open(screen);
        h.Game.Services.Preferences.TextSize = textSize;
        h.Game.SetWindowSize(wide ? 1280 : 480, 800);
        var scale = textSize / 100f;
        string[][] rows = screen switch
        {
            "Start" => [["ReviewButton", "PracticeButton"], ["LeaderboardButton", "AchievementsButton"], ["RateButton", "ResetButton", "QuitButton", "SettingsButton"]],
            "levelMenu" => [["MenuButton", "StudyToggle", "MoreButton"]],
            "AccountDialog" => [["AccountDialog.SignIn", "AccountDialog.Create", "AccountDialog.NotNow"]],
            "ResetDialog" => [["ResetDialog.Cancel", "ResetDialog.Confirm"]],
            _ => [.. new[] { "Title", "Description", "State" }.Select(line => Enumerable.Range(1, 6).Select(i => $"{screen}.Row{i}.{line}").ToArray())],
        };

        FittedText Fit(GameObject o, float? groupSize = null)
        {
            var label = o.Label!;
            var face = label.Bold && Fonts.Bold is not null ? Fonts.Bold : Fonts.Regular;
            return TextFitter.Fit(TextRenderer.Request(label, TextRenderer.Inner(label, o.WorldRect), scale, groupSize), face.Measure);
        }

        var shown = h.Game.AllRoots().Concat(h.Game.Layers.Select(l => l.Root)).SelectMany(r => r.SelfAndDescendants()).Where(o => o.ActiveInHierarchy && o.Label is not null).ToList();
        var groups = TextRenderer.GroupSizes(shown.Select(o => (o.Label!, o.WorldRect)), (label, _) => Fit(shown.First(o => ReferenceEquals(o.Label, label))).Size);
        var shrunkAlone = false;
        foreach (var row in rows)
        {
            var members = row.Select(h.Host.Find).ToList();
            var drawn = members.Select(o => Fit(o, o.Label!.SizeGroup is { } g ? groups[g] : null)).ToList();
            Assert.True(drawn.Select(f => f.Size).Distinct().Count() == 1, $"{string.Join(", ", row.Zip(drawn, (n, f) => $"{n} at {f.Size}"))}");
            Assert.All(drawn, f => Assert.True(f.Fits));
            shrunkAlone |= members.Select(o => Fit(o).Size).Distinct().Count() > 1;
        }

        // In a portrait window at the largest size some row holds a text that alone would be drawn
        // larger than its neighbour (the landscape cards are wide enough that theirs need not).
        Assert.True(shrunkAlone || textSize < 150 || wide);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(125)]
    [InlineData(150)]
    public void InALandscapeWindow_NoMenuButtonsWordsRunToItsEdges(int textSize)
    {
        using var h = Open("Start");
        h.Game.Services.Preferences.TextSize = textSize;
        h.Game.SetWindowSize(1280, 800);
        var scale = textSize / 100f;
        var shown = h.Game.AllRoots().SelectMany(r => r.SelfAndDescendants()).Where(o => o.ActiveInHierarchy && o.Label is { Text.Length: > 0 }).ToList();
        FittedText Fit(GameObject o, float? groupSize = null)
        {
            var label = o.Label!;
            var face = label.Bold && Fonts.Bold is not null ? Fonts.Bold : Fonts.Regular;
            return TextFitter.Fit(TextRenderer.Request(label, TextRenderer.Inner(label, o.WorldRect), scale, groupSize), face.Measure);
        }

        var groups = TextRenderer.GroupSizes(shown.Select(o => (o.Label!, o.WorldRect)), (label, _) => Fit(shown.First(o => ReferenceEquals(o.Label, label))).Size);
        const float Clear = 12;
        var cramped = shown.Where(o => o.Button is not null)
            .Select(o => (o.Name, o.WorldRect.W, Fit(o, o.Label!.SizeGroup is { } g ? groups[g] : null).BlockWidth))
            .Where(b => b.BlockWidth > b.W - (2 * Clear))
            .Select(b => $"{b.Name}: {b.BlockWidth:0} wide in {b.W:0}")
            .ToList();

        Assert.Empty(cramped);
    }

    private static GameHarness Open(string screen, int textSize = 100)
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
        h.Game.Services.Preferences.TextSize = textSize;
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
            case "AccountDialog":
                // Nothing is sent until a choice is made, so no server need listen there.
                var online = new Platform.Games.Online.OnlineGamesService(h.Game, new Uri("http://127.0.0.1:9/"), Path.GetDirectoryName(store.FilePath)!, h.Game.Services.Log);
                h.Game.Services.Get<Platform.Games.IGamesScreens>().SignIn(online, _ => { });
                break;
        }

        return h;
    }
}
