using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Quiz;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Learning;

[Collection(Quiz.QuizCollection.Name)]
public sealed class ChapterTests
{
    private static readonly BankContent Bank = SharedBank.Content(QuestionBank.DefaultPath);

    private static int[] Of(string era) => [.. Enumerable.Range(0, Bank.Rows.Count).Where(i => Bank.Rows[i].Era == era)];

    private static void Answer(TestStore store, IEnumerable<int> indices, bool firstTry)
    {
        store.SetMany([.. indices.SelectMany(i => new KeyValuePair<string, int>[]
        {
            new(StoredProgress.ScoreKey(i), 10),
            new(QuestionStats.TriesKey(i), firstTry ? 1 : 2),
            new(QuestionStats.FirstTryKey(i), firstTry ? 1 : 0),
            new(QuestionStats.FirstRightKey(i), 1),
        })]);
    }

    [Fact]
    public void TheChaptersScreen_ListsEveryEraInTimeOrder_WithItsCountAndStars()
    {
        using var store = new TestStore();
        var nineteenth = Of("nineteenth");
        var late = Of("late20");
        Answer(store, nineteenth, firstTry: true);
        Answer(store, late.Take(11), firstTry: true); // 11 of 13 at the first try: 85%
        Answer(store, late.Skip(11), firstTry: false);
        Answer(store, Of("zagros").Take(3), firstTry: true);
        using var h = new GameHarness(store).Boot("Chapters");

        for (var i = 0; i < Bank.Eras.Count; i++)
        {
            Assert.Equal(Bank.Eras[i].Name, h.Host.Label($"Chapter{i + 1}Name"));
        }

        var row = Bank.Eras.ToList().FindIndex(e => e.Id == "nineteenth") + 1;
        Assert.Equal($"{nineteenth.Length} of {nineteenth.Length} answered", h.Host.Label($"Chapter{row}Count"));
        Assert.Equal("★★★", h.Host.Label($"Chapter{row}Stars"));
        row = Bank.Eras.ToList().FindIndex(e => e.Id == "late20") + 1;
        Assert.Equal("★★☆", h.Host.Label($"Chapter{row}Stars"));
        Assert.Equal("3 of 20 answered", h.Host.Label("Chapter1Count"));
        Assert.Equal("☆☆☆", h.Host.Label("Chapter1Stars"));

        // Each stop's bar shows its answered share.
        Assert.Equal(h.Host.Find("Chapter1Track").WorldRect.W * 3 / 20, h.Host.Find("Chapter1Fill").WorldRect.W, 0.01f);
        Assert.Equal(h.Host.Find($"Chapter{row}Track").WorldRect.W, h.Host.Find($"Chapter{row}Fill").WorldRect.W, 0.01f);
        Assert.False(h.Host.IsShown("Chapter2Fill"));
    }

    private static string Row(string era) => $"Chapter{Bank.Eras.ToList().FindIndex(e => e.Id == era) + 1}";

    [Theory]
    [InlineData(new string[0], null, "zagros")]
    [InlineData(new[] { "zagros", "classical" }, null, "medieval")]
    [InlineData(new[] { "zagros" }, "nineteenth", "nineteenth")] // the chapter played last, still open
    [InlineData(new[] { "zagros", "nineteenth" }, "nineteenth", "classical")] // played to its end: the first open one
    public void TheChaptersScreen_MarksTheStopThePlayerIsAt_OnThePathAndTheTimeline(string[] finished, string? played, string marked)
    {
        using var store = new TestStore();
        foreach (var era in finished)
        {
            Answer(store, Of(era), firstTry: true);
        }

        using var h = new GameHarness(store).Boot("Chapters");
        if (played is not null)
        {
            h.Host.Tap(Row(played));
            h.Host.Tap("MenuButton");
            h.Host.Tap("ChaptersButton");
            Assert.Equal("Chapters", h.Game.SceneName);
        }

        var here = Bank.Eras.ToList().FindIndex(e => e.Id == marked);
        for (var i = 0; i < Bank.Eras.Count; i++)
        {
            var row = h.Host.Find($"Chapter{i + 1}");
            Assert.Equal(i == here, row.Border is not null);
            Assert.Equal(i == here, h.Host.Find(ChapterList.StopName(row)).Border is not null);
        }

        // Enter plays where the player is; the timeline says so under that chapter's band.
        Assert.Same(h.Host.Find($"Chapter{here + 1}"), h.Game.Focus.Current);
        var band = h.Host.Find($"ChapterTimeline.Band{here + 1}").WorldRect;
        var caption = h.Host.Find("ChapterTimeline.Here").WorldRect;
        Assert.Equal(Timeline.HereText, h.Host.Label("ChapterTimeline.Here"));
        Assert.InRange(band.X + (band.W / 2), caption.X, caption.X + caption.W);
        h.Host.Key(KeyNames.Enter);
        Assert.Equal(Bank.Eras[here], Quiz.QuizScreen.Component(h).Chapter);
    }

    [Theory]
    [InlineData(480, 800)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void ThePath_JoinsTheStopsInTimeOrder_WithEachBandInItsStopsColour_AndTheKeysWalkIt(int width, int height)
    {
        using var h = new GameHarness(new TestStore()).Boot("Chapters");
        h.Game.SetWindowSize(width, height);
        var path = h.Host.Find("ChapterPath");
        var rows = Enumerable.Range(1, Bank.Eras.Count).Select(i => h.Host.Find($"Chapter{i}")).ToList();

        // The line passes through every stop's centre, oldest first, and joins nothing else.
        var points = path.Lines!.Strokes.SelectMany(s => s.Points).ToList();
        var at = rows.Select(r =>
        {
            var stop = h.Host.Find(ChapterList.StopName(r)).WorldRect;
            var centre = new System.Numerics.Vector2(stop.X + (stop.W / 2) - path.WorldRect.X, stop.Y + (stop.H / 2) - path.WorldRect.Y);
            return points.FindIndex(p => System.Numerics.Vector2.Distance(p, centre) < 0.5f);
        }).ToList();
        Assert.DoesNotContain(-1, at);
        Assert.Equal(at.Order(), at);
        Assert.Equal(points[0], points[at[0]]);
        Assert.Equal(points[^1], points[at[^1]]);
        for (var i = 0; i < rows.Count; i++)
        {
            Assert.Equal(h.Host.Find($"ChapterTimeline.Band{i + 1}").Fill, h.Host.Find(ChapterList.StopName(rows[i])).Fill);
            Assert.Equal(h.Host.Label($"ChapterTimeline.Band{i + 1}"), h.Host.Find(ChapterList.StopName(rows[i])).Label!.Text);
        }

        // Down walks the path stop by stop, Tab does the same, and Up walks back to the menu button.
        Assert.Same(rows[0], h.Game.Focus.Current);
        foreach (var (key, back) in new[] { (KeyNames.Down, KeyNames.Up), (KeyNames.Tab, KeyNames.ShiftTab) })
        {
            h.Game.Focus.Set(rows[0]);
            for (var i = 1; i < rows.Count; i++)
            {
                h.Host.Key(key);
                Assert.Same(rows[i], h.Game.Focus.Current);
            }

            for (var i = rows.Count - 1; i >= 0; i--)
            {
                h.Host.Key(back);
            }

            Assert.Equal("MenuButton", h.Game.Focus.Current?.Name);
        }

        h.Host.Back();
        h.Host.Advance(0.05);
        Assert.Equal("Start", h.Game.SceneName);
    }

    [Theory]
    [InlineData(480, 800, "nineteenth")]
    [InlineData(1280, 800, "zagros")]
    [InlineData(1920, 1080, "late20")]
    public void ATapOnAnErasBandOfTheTimeline_PlaysThatChapter_AsItsStopDoes(int width, int height, string era)
    {
        using var h = new GameHarness(new TestStore()).Boot("Chapters");
        h.Game.SetWindowSize(width, height);
        var index = Bank.Eras.ToList().FindIndex(e => e.Id == era);

        h.Host.Tap($"ChapterTimeline.Band{index + 1}");

        Assert.Equal("levelMenu", h.Game.SceneName);
        Assert.Equal(Bank.Eras[index], Quiz.QuizScreen.Component(h).Chapter);
        Assert.Contains(Quiz.QuizScreen.Component(h).globalNumber, Of(era));
        Assert.Equal($"Your Score: 0 / {Of(era).Length * 10}", h.Host.Label("ScoreLine"));
    }

    [Fact]
    public void AnEraNamedByItsOwnSpan_ShowsTheSpanOnce()
    {
        using var h = new GameHarness(new TestStore()).Boot("Chapters");

        for (var i = 0; i < Bank.Eras.Count; i++)
        {
            var era = Bank.Eras[i];
            var once = era.Name == ChapterList.Span(era);
            Assert.Equal(!once, h.Host.IsShown($"Chapter{i + 1}Span"));
            Assert.Equal(once ? "" : ChapterList.Span(era), h.Host.Label($"Chapter{i + 1}Span"));
        }

        Assert.Contains(Bank.Eras, e => e.Name == ChapterList.Span(e));
        Assert.Equal("", ChapterList.SpanBesideName(new Era("x", "1900 - 1950", 1900, 1950)));
        Assert.Equal("1951–2025", ChapterList.SpanBesideName(new Era("x", "After 1950", 1951, 2025)));
    }

    [Fact]
    public void InsideAChapter_TheProgressBarCountsTheChapter_AsItsScoreLineDoes()
    {
        using var store = new TestStore();
        var nineteenth = Of("nineteenth");
        Answer(store, nineteenth.Take(3), firstTry: true);
        Answer(store, Of("zagros"), firstTry: true);
        using var h = new GameHarness(store).Boot("Chapters");
        h.Host.Tap(Row("nineteenth"));
        var track = h.Host.Find("ProgressTrack").WorldRect;

        Assert.Equal($"3 of {nineteenth.Length} answered", h.Host.Label("ProgressText"));
        Assert.Equal(track.W * 3 / nineteenth.Length, h.Host.Find("ProgressFill").WorldRect.W, 0.01f);

        h.Host.Tap(Quiz.QuizScreen.RightButton(h));
        h.Host.Advance(0.3);
        Assert.Equal($"Your Score: 40 / {nineteenth.Length * 10}", h.Host.Label("ScoreLine"));
        Assert.Equal($"4 of {nineteenth.Length} answered", h.Host.Label("ProgressText"));

        // The whole quiz counts the whole bank again.
        h.Host.Tap("MenuButton");
        h.Host.Tap("PlayButton");
        Assert.Equal($"{Of("zagros").Length + 4} of {Bank.Rows.Count} answered", h.Host.Label("ProgressText"));
    }

    [Fact]
    public void AChapter_DrawsOnlyItsOwnQuestions_OpenOnesFirst_AndScoresOutOfItsOwnMaximum()
    {
        using var store = new TestStore();
        var nineteenth = Of("nineteenth");
        Answer(store, nineteenth.Skip(1), firstTry: true);
        var random = new ScriptedRandom(5).Then(3, 5, 0); // two answered ones, then the open one
        using var h = new GameHarness(store, random).Boot("Chapters");
        h.Host.Tap($"Chapter{Bank.Eras.ToList().FindIndex(e => e.Id == "nineteenth") + 1}");

        Assert.Equal("levelMenu", h.Game.SceneName);
        Assert.Equal(nineteenth[0], Quiz.QuizScreen.Component(h).globalNumber);
        Assert.Equal([nineteenth.Length, nineteenth.Length, nineteenth.Length], random.Counts.Take(3));
        Assert.Equal($"Your Score: {(nineteenth.Length - 1) * 10} / {nineteenth.Length * 10}", h.Host.Label("ScoreLine"));

        // The last open question answered: the chapter's panel, and from then any of its questions.
        h.Host.Tap(Quiz.QuizScreen.RightButton(h));
        h.Host.Advance(0.3);
        Assert.True(h.Host.IsShown($"{ChapterPanel.Name}.Next"));
        Assert.Equal("★★★", h.Host.Label($"{ChapterPanel.Name}.Stars"));
        Assert.Contains(Quiz.QuizScreen.Component(h).globalNumber, nineteenth);
        Assert.Equal($"Your Score: {nineteenth.Length * 10} / {nineteenth.Length * 10}", h.Host.Label("ScoreLine"));
        Assert.Equal(nineteenth.Length * 10, store.GetInt(StoredProgress.BestScore)); // the whole quiz's total

        h.Host.Tap($"{ChapterPanel.Name}.Next");
        h.Host.Advance(0.05);
        var next = Bank.Eras[Bank.Eras.ToList().FindIndex(e => e.Id == "nineteenth") + 1];
        Assert.Equal(next, Quiz.QuizScreen.Component(h).Chapter);
        Assert.Contains(Quiz.QuizScreen.Component(h).globalNumber, Of(next.Id));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AChaptersLastQuestion_ThatIsAlsoTheQuizsLast_ShowsTheFinish_ThenTheChapterOnPlayingOn(bool studyPace)
    {
        using var store = new TestStore();
        var medieval = Of("medieval");
        Answer(store, Enumerable.Range(0, Bank.Rows.Count).Where(i => i != medieval[0]), firstTry: true);
        var preferences = new Platform.Storage.Preferences(new Platform.Storage.MemorySettingsStore()) { StudyPace = studyPace };
        using var h = new GameHarness(store, preferences: preferences).Boot("Chapters");
        h.Host.Tap($"Chapter{Bank.Eras.ToList().FindIndex(e => e.Id == "medieval") + 1}");
        Assert.Equal(medieval[0], Quiz.QuizScreen.Component(h).globalNumber);

        h.Host.Tap(Quiz.QuizScreen.RightButton(h));
        h.Host.Advance(0.3);
        if (studyPace)
        {
            h.Host.Tap($"{StudyPanel.Name}.Next");
        }

        Assert.True(h.Host.IsShown(FinishPanel.Name));
        Assert.False(h.Host.IsShown(ChapterPanel.Name));

        h.Host.Back();
        Assert.False(h.Host.IsShown(FinishPanel.Name));
        Assert.True(h.Host.IsShown($"{ChapterPanel.Name}.Next"));
        Assert.Equal("★★★", h.Host.Label($"{ChapterPanel.Name}.Stars"));
    }

    [Fact]
    public void LeavingTheFinishByItsMenuButton_OpensNoChapterPanelOnTheWayOut()
    {
        using var store = new TestStore();
        var medieval = Of("medieval");
        Answer(store, Enumerable.Range(0, Bank.Rows.Count).Where(i => i != medieval[0]), firstTry: true);
        using var h = new GameHarness(store).Boot("Chapters");
        h.Host.Tap($"Chapter{Bank.Eras.ToList().FindIndex(e => e.Id == "medieval") + 1}");
        h.Host.Tap(Quiz.QuizScreen.RightButton(h));
        h.Host.Advance(0.3);

        h.Host.Tap($"{FinishPanel.Name}.Menu");
        h.Host.Advance(0.05);

        Assert.Equal("Start", h.Game.SceneName);
        Assert.False(h.Host.IsShown(ChapterPanel.Name));
    }
}
