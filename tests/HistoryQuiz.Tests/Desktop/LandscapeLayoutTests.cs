using HistoryQuiz.Platform.Desktop;
using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Games;
using HistoryQuiz.Platform.Games.Online;
using HistoryQuiz.Platform.Storage;
using HistoryQuiz.Quiz;
using HistoryQuiz.Screens;
using HistoryQuiz.Tests.Quiz;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Desktop;

/// <summary>The landscape layout a window wider than 5:4 gets, and the portrait one, checked with the installed fonts at each text size.</summary>
[Collection(QuizCollection.Name)]
public sealed class LandscapeLayoutTests
{
    private static readonly FontChoice Fonts = FontLocator.Find(new GlyphSet().ToArray()) ?? throw new InvalidOperationException("no usable font is installed");

    public static TheoryData<string, int, bool> Screens()
    {
        var data = new TheoryData<string, int, bool>();
        foreach (var screen in new[] { "levelMenu", "Start", "Review", StudyPanel.Name, FinishPanel.Name, "MorePanel", "QuitDialog", "Practice", QuickNote.Name, "Chapters", ChapterPanel.Name, PaceChoice.Name, "RunCounter", "Settings", "SettingsOffline", LeaderboardScreen.Name, OnlineLeaderboardScreen.Name, AchievementsScreen.Name })
        {
            foreach (var size in new[] { 100, 125, 150 })
            {
                data.Add(screen, size, true);
                data.Add(screen, size, false);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void InEitherLayout_EveryShownTextFitsItsBox_AndNothingCoversAnother(string screen, int textSize, bool wide)
    {
        using var h = Open(screen, textSize, wide ? 1280 : 480, 800);
        Assert.Equal(wide, h.Game.Wide);
        var (layoutW, layoutH) = (h.Game.LayoutWidth, h.Game.LayoutHeight);

        // What is drawn together: the scene, or the panel in front of it (which dims the rest).
        var front = h.Game.TopModal?.Root;
        // A passing note neither dims nor holds the input: it is read together with the screen under it.
        var notes = h.Game.Layers.Where(l => !l.Modal && !l.Dim).SelectMany(l => l.Root.Children);
        var groups = front is null ? [h.Game.AllRoots().Concat(notes).ToList()] : new List<List<GameObject>> { new() { front } };
        foreach (var roots in groups)
        {
            var shown = roots.SelectMany(r => r.SelfAndDescendants()).Where(o => o.ActiveInHierarchy && o.WorldRect.W > 0 && o.WorldRect.H > 0).ToList();
            var outside = shown.Where(o => o.WorldRect.X < 0 || o.WorldRect.Y < 0 || o.WorldRect.X + o.WorldRect.W > layoutW + 0.5f || o.WorldRect.Y + o.WorldRect.H > layoutH + 0.5f);
            Assert.Empty(outside.Select(o => o.Name));

            if (screen == "Review")
            {
                Assert.Contains(shown, o => o.Name.EndsWith("Map", StringComparison.Ordinal));
            }

            var texts = shown.Where(o => o.Label is { Text.Length: > 0 }).ToList();
            Assert.NotEmpty(texts);
            var overflowing = texts.Where(o => !Fits(o, textSize / 100f)).Select(o => $"{o.Name} \"{o.Label!.Text}\"");
            Assert.Empty(overflowing);

            // What is drawn later covers what is drawn before it, not the other way round.
            var order = roots.Select((r, i) => (r, i)).ToDictionary(p => p.r, p => p.i);
            int Drawn(GameObject o)
            {
                var top = o;
                while (!order.ContainsKey(top))
                {
                    top = top.Parent!;
                }

                return order[top];
            }

            var covered = from t in texts
                          from o in shown
                          where !ReferenceEquals(t, o) && !Related(t, o) && Drawn(o) >= Drawn(t) && Overlap(TextBlock(t, textSize / 100f), o.WorldRect)
                          select $"{o.Name} covers {t.Name}";
            Assert.Empty(covered);
        }
    }

    [Fact]
    public void AtLandscape_TheAnswersAndTheQuestionSpanThreeQuartersOfTheWidth_AtOneLayoutUnitAPixel()
    {
        using var h = Open("levelMenu", 100, 1280, 800);

        var parts = new[] { "QuestionCard", "Answer1", "Answer2", "Answer3", "Answer4" }.Select(n => h.Host.Find(n).WorldRect).ToList();
        var span = parts.Max(r => r.X + r.W) - parts.Min(r => r.X);

        Assert.True(span / GameLayout.WideWidth >= 0.75, $"the answers and the question span {span / GameLayout.WideWidth:P0}");
        Assert.Equal(1f, Letterbox.Fit(1280, 800, wide: true).Scale);
    }

    [Theory]
    [InlineData("levelMenu", 100)]
    [InlineData("Review", 150)]
    [InlineData("Start", 125)]
    [InlineData("Settings", 150)]
    public void APortraitWindow_KeepsTodaysLayout_AndComesBackToItFromLandscape(string scene, int textSize)
    {
        using var h = Open(scene, textSize, 480, 800);
        var before = Rects(h.Game);
        Assert.False(h.Game.Wide);

        h.Game.SetWindowSize(1280, 800);
        Assert.True(h.Game.Wide);
        Assert.NotEqual(before, Rects(h.Game));
        h.Game.SetWindowSize(1280, 1100);
        Assert.False(h.Game.Wide); // 1280×1100 is not wider than 5:4

        Assert.Equal(before, Rects(h.Game));
    }

    [Fact]
    public void AScreenWithoutALandscapeLayout_StaysPortraitInAWideWindow()
    {
        using var h = Open("Intro", 100, 1920, 1080);

        Assert.False(h.Game.Wide);
        h.Host.Tap("PlayButton");
        h.Host.Advance(0.05);
        Assert.True(h.Game.Wide);
    }

    [Fact]
    public void AStudyPanelOpenWhenTheWindowTurnsWide_IsBuiltAgainWide_AndGoingOnStillRunsOneTurn()
    {
        var random = new ScriptedRandom(9);
        using var h = new GameHarness(random: random, preferences: new Preferences(new MemorySettingsStore()) { StudyPace = true }).Boot("levelMenu");
        h.Host.Tap(h.RightButton());
        h.Host.Advance(0.3);
        var portrait = h.Host.Find($"{StudyPanel.Name}.Card").WorldRect;

        h.Game.SetWindowSize(1280, 800);
        var wide = h.Host.Find($"{StudyPanel.Name}.Card").WorldRect;
        Assert.Single(h.Game.Layers, l => l.Root.Name == StudyPanel.Name);
        Assert.True(wide.W > portrait.W * 2, $"the card is {wide.W} wide");
        Assert.True(h.Host.IsShown(StudyPanel.TimelineName));

        var calls = random.Calls;
        h.Host.Key("N");
        Assert.False(h.Host.IsShown(StudyPanel.Name));
        Assert.True(random.Calls > calls);
        var afterOneTurn = random.Calls;
        h.Game.SetWindowSize(480, 800);
        h.Host.Advance(0.1);
        Assert.Equal(afterOneTurn, random.Calls);
    }

    [Fact]
    public void AtLandscape_ArrowsMoveTheFocusDownTheAnswers_AndUpToTheTopBar()
    {
        using var h = Open("levelMenu", 100, 1280, 800);
        // The tiles are drawn in their shuffled order, top to bottom.
        var tiles = QuizScreen.Answers.Select(h.Host.Find).OrderBy(t => t.WorldRect.Y).ToList();
        h.Game.Focus.Set(tiles[0]);

        h.Host.Key(KeyNames.Down);
        Assert.Same(tiles[1], h.Game.Focus.Current);
        h.Host.Key(KeyNames.Down);
        Assert.Same(tiles[2], h.Game.Focus.Current);
        h.Host.Key(KeyNames.Up);
        h.Host.Key(KeyNames.Up);
        Assert.Same(tiles[0], h.Game.Focus.Current);
        h.Host.Key(KeyNames.Up);
        Assert.Contains(h.Game.Focus.Current?.Name, new[] { "MenuButton", "StudyToggle", "MoreButton" });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AtLandscape_TheSettingsTwoColumns_AreCrossedInReadingOrder_ByTabAndByArrows(bool offline)
    {
        using var h = Open(offline ? "SettingsOffline" : "Settings", 100, 1280, 800);
        string[] toggles = offline
            ? ["MuteButton", "StudyPaceButton", "FullscreenButton", "MotionButton", "TextSizeButton", "GoalButton", "PracticeSizeButton"]
            : ["MuteButton", "StudyPaceButton", "FullscreenButton", "BannerButton", "MotionButton", "TextSizeButton", "GoalButton", "PracticeSizeButton"];

        var tabbed = new List<string>();
        for (var i = 0; i < toggles.Length + 3; i++)
        {
            h.Host.Key(KeyNames.Tab);
            tabbed.Add(h.Game.Focus.Current!.Name);
        }

        Assert.Equal(["BackButton", "VolumeDown", "VolumeUp", .. toggles], tabbed);

        // The toggles stand two to a band: Right goes across, Down to the same column's next row.
        string After(string from, int dx, int dy)
        {
            h.Game.Focus.Set(h.Host.Find(from));
            h.Host.Key(dx > 0 ? KeyNames.Right : dx < 0 ? KeyNames.Left : dy > 0 ? KeyNames.Down : KeyNames.Up);
            return h.Game.Focus.Current!.Name;
        }

        for (var i = 0; i + 1 < toggles.Length; i += 2)
        {
            Assert.Equal(toggles[i + 1], After(toggles[i], 1, 0));
            Assert.Equal(toggles[i], After(toggles[i + 1], -1, 0));
        }

        for (var i = 0; i + 2 < toggles.Length; i++)
        {
            Assert.Equal(toggles[i + 2], After(toggles[i], 0, 1));
        }

        Assert.Contains(After("MuteButton", 0, -1), new[] { "VolumeDown", "VolumeUp" });
    }

    [Theory]
    [InlineData(480, false)]
    [InlineData(480, true)]
    [InlineData(1280, false)]
    [InlineData(1280, true)]
    public void TheSettingsRows_StandEvenlySpaced_WithNoHoleWhereAHiddenRowWas(int width, bool offline)
    {
        using var h = Open(offline ? "SettingsOffline" : "Settings", 100, width, 800);
        var rows = h.Host.Find("SettingRows").Children.Where(r => r.ActiveInHierarchy).Select(r => r.WorldRect).ToList();
        Assert.Equal(offline ? 7 : 8, rows.Count);

        // Every band of rows the same distance below the last, and the help line the same again below the last band.
        var bands = rows.Select(r => r.Y).Distinct().Order().ToList();
        var steps = bands.Zip(bands.Skip(1), (a, b) => b - a).Distinct().ToList();
        Assert.Single(steps);
        var help = h.Host.Find("SettingHelp").WorldRect;
        var lastBottom = rows.Max(r => r.Bottom);
        var gap = steps[0] - rows[0].H;
        Assert.InRange(help.Y - lastBottom, 0, width > 480 ? 40 : gap + 0.5f);

        // A landscape window says what each row does on the row; the line at the foot then adds nothing to it.
        h.Game.Focus.Set(h.Host.Find("StudyPaceButton"));
        Assert.Equal(width > 480, h.Host.IsShown(SettingsScreen.ExplanationName("StudyPaceButton")));
        Assert.Equal(width > 480 ? SettingsScreen.NoRowHelp : SettingsScreen.StudyPaceHelp, h.Host.Label("SettingHelp"));
    }

    [Theory]
    [InlineData(100)]
    [InlineData(125)]
    [InlineData(150)]
    public void AtLandscape_EverySettingSaysWhatItDoes_AtOneSize_NoSmallerThanRunningText_AndTheRowsTakeTheScreensHeight(int textSize)
    {
        using var h = Open("Settings", textSize, 1280, 800);
        var scale = textSize / 100f;
        var shown = h.Game.AllRoots().SelectMany(r => r.SelfAndDescendants()).Where(o => o.ActiveInHierarchy && o.Label is not null).ToList();
        FittedText Fit(GameObject o, float? groupSize = null)
        {
            var label = o.Label!;
            var face = label.Bold && Fonts.Bold is not null ? Fonts.Bold : Fonts.Regular;
            return TextFitter.Fit(TextRenderer.Request(label, TextRenderer.Inner(label, o.WorldRect), scale, groupSize), face.Measure);
        }

        var groups = TextRenderer.GroupSizes(shown.Select(o => (o.Label!, o.WorldRect)), (label, _) => Fit(shown.First(o => ReferenceEquals(o.Label, label))).Size);
        var lines = shown.Where(o => o.Name.EndsWith(".Explanation", StringComparison.Ordinal)).ToList();
        Assert.Equal(SettingsScreen.RowHelp.Count - 1, lines.Count);
        var drawn = lines.Select(o => Fit(o, o.Label!.SizeGroup is { } g ? groups[g] : null)).ToList();
        Assert.All(drawn, f => Assert.True(f.Fits));
        var sizes = drawn.Select(f => f.Size).Distinct().ToList();
        Assert.True(sizes.Count == 1, string.Join(", ", lines.Zip(drawn, (o, f) => $"{o.Name} at {f.Size}")));
        Assert.True(sizes[0] >= Theme.TextSize(TextRole.Body), $"the rows' explanations are drawn at {sizes[0]}");

        // The bands of rows reach down to the line at the foot, which stands near the screen's foot.
        var bottom = h.Host.Find("SettingRows").Children.Where(r => r.ActiveInHierarchy).Max(r => r.WorldRect.Bottom);
        var help = h.Host.Find("SettingHelp").WorldRect;
        Assert.True(h.Game.LayoutHeight - help.Bottom <= 48, $"the help line ends at {help.Bottom} of {h.Game.LayoutHeight}");
        Assert.InRange(help.Y - bottom, 0, 16);
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(150, true)]
    [InlineData(100, false)]
    [InlineData(150, false)]
    public void TheFinishPanelsWordOnPlayingOn_IsReadAtItsOwnSize_NotShrunkIntoItsLine(int textSize, bool wide)
    {
        using var h = Open(FinishPanel.Name, textSize, wide ? 1280 : 480, 800);
        var note = h.Host.Find($"{FinishPanel.Name}.Note");
        Assert.Equal(FinishPanel.PlayOnNote, note.Label!.Text);
        AssertReadAtItsOwnSize(note, textSize);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(150)]
    public void AtLandscape_QuickPlaysNoteAfterAMiss_IsReadAtItsOwnSize(int textSize)
    {
        using var h = Open(QuickNote.Name, textSize, 1280, 800);
        var note = h.Host.Find($"{QuickNote.Name}.Text");
        Assert.Equal(QuickNote.Text, note.Label!.Text);
        AssertReadAtItsOwnSize(note, textSize);
    }

    private static void AssertReadAtItsOwnSize(GameObject note, int textSize)
    {
        var label = note.Label!;
        var face = label.Bold && Fonts.Bold is not null ? Fonts.Bold : Fonts.Regular;

        var fit = TextFitter.Fit(TextRenderer.Request(label, TextRenderer.Inner(label, note.WorldRect), textSize / 100f), face.Measure);

        Assert.True(fit.Fits);
        Assert.True(fit.Size >= Theme.TextSize(TextRole.Small) * textSize / 100f * 0.9f, $"the note is drawn at {fit.Size}");
    }

    [Theory]
    [InlineData(480)]
    [InlineData(1280)]
    public void PracticesStatusLine_EndsWhereTheAnswersEnd_WithNoMoreButtonBesideIt(int width)
    {
        using var h = Open("Practice", 100, width, 800);
        var status = h.Host.Find("PracticeStatus");
        var answers = h.Host.Find("Answers").WorldRect;

        Assert.Equal(TextAlign.Right, status.Label!.Align);
        Assert.Equal(answers.Right, status.WorldRect.Right, 0.5f);
    }

    [Fact]
    public void AtLandscape_ANoteIsPlacedOnTheLandscapeLayout_NotItsPortraitColumn()
    {
        using var h = Open("levelMenu", 100, 1280, 800);

        h.Host.Key("M");

        var note = h.Game.Layers.Single(l => l.Root.Name == KeyRouter.SoundNote).Root.WorldRect;
        Assert.Equal(GameLayout.WideWidth / 2, note.X + (note.W / 2), 1f);
    }

    [Theory]
    [InlineData(480, 800)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void ThePracticeSessionsWayOn_StandsClearOfItsResult(int width, int height)
    {
        // Nothing due: the session ends at once, its result on the card and the way on beside it, undimmed.
        using var h = new GameHarness(new TestStore()).Boot("Practice");
        h.Game.SetWindowSize(width, height);
        Assert.True(h.Host.IsShown(PracticeDone.Name));

        var card = h.Host.Find($"{PracticeDone.Name}.Card").WorldRect;
        var result = h.Host.Find("QuestionCard").WorldRect;
        Assert.False(Overlap(card, result), $"the way on {card} covers the result {result}");
        Assert.True(card.X >= 0 && card.X + card.W <= h.Game.LayoutWidth, $"the way on {card} is off the screen");
    }

    [Theory]
    [InlineData(FinishPanel.Name, 100, false)]
    [InlineData(FinishPanel.Name, 150, false)]
    [InlineData(FinishPanel.Name, 100, true)]
    [InlineData(FinishPanel.Name, 150, true)]
    [InlineData(ChapterPanel.Name, 100, false)]
    [InlineData(ChapterPanel.Name, 150, true)]
    public void ACelebrationOverAPanel_HidesNoneOfItsText(string panel, int textSize, bool wide)
    {
        using var h = Open(panel, textSize, wide ? 1280 : 480, 800);
        Assert.True(h.Host.IsShown(Celebration.Name));

        var badge = h.Host.Find($"{Celebration.Name}.Badge").WorldRect;
        var hidden = h.Game.TopModal!.Root.SelfAndDescendants()
            .Where(o => o.ActiveInHierarchy && o.Label is { Text.Length: > 0 } && Overlap(TextBlock(o, textSize / 100f), badge))
            .Select(o => o.Name);
        Assert.Empty(hidden);
    }

    private static GameHarness Open(string screen, int textSize, int width, int height)
    {
        var store = new TestStore();
        var preferences = new Preferences(new MemorySettingsStore()) { TextSize = textSize };
        if (screen != PaceChoice.Name)
        {
            // Any choice stored, so the first-start question stays away.
            preferences.StudyPace = screen == StudyPanel.Name;
        }

        var rows = SharedBank.Rows(QuestionBank.DefaultPath);
        var nineteenth = Enumerable.Range(0, rows.Count).Where(i => rows[i].Era == "nineteenth").ToList();
        if (screen == ChapterPanel.Name)
        {
            // The chapter's last open question, with the others answered.
            store.Answer([.. nineteenth.Skip(1)]);
        }

        if (screen == "Review")
        {
            // Answered cards show their answer, their year and, for a place, the map.
            store.Answer([.. Enumerable.Range(0, 100)]);
        }

        if (screen == FinishPanel.Name)
        {
            store.AnswerAllBut(42);
            QuestionStats.Record(store, 7, right: false, DateTimeOffset.UnixEpoch, 0);
            QuestionStats.Record(store, 3, right: false, DateTimeOffset.UnixEpoch, 0);
            QuestionStats.Record(store, 9, right: false, DateTimeOffset.UnixEpoch, 0);
        }

        if (screen == "Practice")
        {
            // A missed question, due at once, with the bank's longest texts.
            store.SetInt(HistoryQuiz.Quiz.Learning.DueKey(Enumerable.Range(0, rows.Count).MaxBy(i => rows[i].Question.Length + rows[i].Options.Sum(o => o.Length))), 1);
        }

        var scene = screen switch
        {
            "Start" or "Review" or "Settings" or "Intro" or "QuitDialog" or "Practice" or "Chapters" => screen == "QuitDialog" ? "Start" : screen,
            "SettingsOffline" => "Settings",
            LeaderboardScreen.Name or OnlineLeaderboardScreen.Name or AchievementsScreen.Name => "Start",
            ChapterPanel.Name => "Chapters",
            PaceChoice.Name => "Start",
            _ => "levelMenu",
        };
        var random = new ScriptedRandom(3);
        var settings = new GameSettings { Offline = screen == "SettingsOffline" };
        var h = new GameHarness(store, screen is "Practice" or ChapterPanel.Name ? random : random.Then(42), settings: settings, preferences: preferences).Boot(scene);
        h.Game.SetWindowSize(width, height);
        switch (screen)
        {
            case StudyPanel.Name or FinishPanel.Name:
                h.Host.Tap(h.RightButton());
                h.Host.Advance(0.3);
                break;
            case QuickNote.Name:
                // The first miss in Quick play: the note stays while the next question is answered.
                h.Host.Tap(h.WrongButton());
                h.Host.Advance(0.5);
                Assert.True(h.Host.IsShown($"{QuickNote.Name}.Note"));
                break;
            case ChapterPanel.Name:
                h.Host.Tap($"Chapter{QuizModel.Of(h.Game.Services).Eras.ToList().FindIndex(e => e.Id == "nineteenth") + 1}");
                h.Host.Tap(h.RightButton());
                h.Host.Advance(0.3);
                Assert.True(h.Host.IsShown(ChapterPanel.Name));
                break;
            case "RunCounter":
                // Three right in a row: the counter beside the score line.
                for (var i = 0; i < 3; i++)
                {
                    h.Host.Tap(h.RightButton());
                    h.Host.Advance(0.3);
                }

                Assert.True(h.Host.IsShown("RunCounter"));
                break;
            case PaceChoice.Name:
                Assert.True(h.Host.IsShown(PaceChoice.Name));
                break;
            case "MorePanel":
                h.Host.Tap("MoreButton");
                break;
            case "QuitDialog":
                h.Host.Tap("QuitButton");
                break;
            case LeaderboardScreen.Name:
                h.Host.Tap("LeaderboardButton");
                break;
            case AchievementsScreen.Name:
                h.Host.Tap("AchievementsButton");
                break;
            case OnlineLeaderboardScreen.Name:
                // Both boards full, and the player far enough down the all-time one for the gap and the lines round them.
                var at = DateTimeOffset.UnixEpoch;
                var top = Enumerable.Range(1, OnlineBoards.TopCount).Select(r => new ServerApi.Entry(r, r, $"Player {r} of Sulaymaniyah", 1000 - r, at)).ToList();
                var own = new ServerApi.Entry(40, 99, "Ada Lovelace", 500, at);
                var around = new ServerApi.Entry[] { new(39, 98, "Shirin", 501, at), own, new(41, 97, "Karim", 499, at) };
                var boards = new OnlineBoards(true, true, new OnlineBoard(top, around, own), new OnlineBoard(top, [], null));
                h.Game.Services.Get<IGamesScreens>().OnlineLeaderboard(GamesCatalog.BestTotal, boards, "Ada Lovelace", "Signed in as Ada Lovelace");
                break;
        }

        return h;
    }

    private static bool Fits(GameObject o, float scale)
    {
        var label = o.Label!;
        var face = label.Bold && Fonts.Bold is not null ? Fonts.Bold : Fonts.Regular;
        return TextFitter.Fit(TextRenderer.Request(label, TextRenderer.Inner(label, o.WorldRect), scale), face.Measure).Fits;
    }

    /// <summary>Where a label's lines are drawn inside its box: its box may be taller than its text.</summary>
    private static RectF TextBlock(GameObject o, float scale)
    {
        var label = o.Label!;
        var face = label.Bold && Fonts.Bold is not null ? Fonts.Bold : Fonts.Regular;
        var inner = TextRenderer.Inner(label, o.WorldRect);
        var fit = TextFitter.Fit(TextRenderer.Request(label, inner, scale), face.Measure);
        var width = fit.Lines.Count == 0 ? 0 : fit.Lines.Max(l => l.Width);
        var top = label.VAlign switch
        {
            TextVAlign.Top => inner.Y,
            TextVAlign.Bottom => inner.Y + inner.H - fit.BlockHeight,
            _ => inner.Y + ((inner.H - fit.BlockHeight) / 2),
        };
        var left = label.Align switch
        {
            TextAlign.Left => inner.X,
            TextAlign.Right => inner.X + inner.W - width,
            _ => inner.X + ((inner.W - width) / 2),
        };
        return new RectF(left, top, width, fit.BlockHeight);
    }

    private static bool Related(GameObject a, GameObject b)
    {
        for (var p = a.Parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, b))
            {
                return true;
            }
        }

        for (var p = b.Parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, a))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.W - 0.5f && b.X < a.X + a.W - 0.5f && a.Y < b.Y + b.H - 0.5f && b.Y < a.Y + a.H - 0.5f;

    private static List<string> Rects(Game game) =>
        game.AllRoots().SelectMany(r => r.SelfAndDescendants()).Where(o => o.ActiveInHierarchy).Select(o => $"{o.Name} {o.WorldRect}").ToList();
}
