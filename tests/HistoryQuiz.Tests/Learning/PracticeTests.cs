using HistoryQuiz.Platform.Storage;
using HistoryQuiz.Quiz;
using HistoryQuiz.Tests.Storage;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Learning;

[Collection(Quiz.QuizCollection.Name)]
public sealed class PracticeTests
{
    private static readonly DateTimeOffset Noon = new(2026, 12, 25, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public void StoredMisses_AreDueOnTheMenu_AndPractisingThemMovesTheirDates_ButNeverTheScore()
    {
        using var store = new TestStore();
        var clock = new FixedTime(Noon);
        var rows = SharedBank.Rows(QuestionBank.DefaultPath);
        var setup = new QuizModel(store, rows, clock);
        foreach (var i in new[] { 12, 40, 77 })
        {
            setup.RecordAnswer(i, right: false, playedSeconds: 0);
        }

        store.SetInt(StoredProgress.ScoreKey(5), 10);
        store.SetInt(StoredProgress.BestScore, 10);
        using var h = new GameHarness(store, time: clock).Boot("Start");
        Assert.Equal("Practice · 3 due", h.Host.Label("PracticeButton"));

        h.Host.Tap("PracticeButton");
        Assert.Equal("Practice", h.Game.SceneName);
        var practice = h.Host.Find("PracticeScreen").GetComponent<Practice>()!;
        Assert.Equal([12, 40, 77], practice.Session.Select(c => c.Index));
        var answeredRight = new List<int>();
        for (var card = 0; card < 3; card++)
        {
            var index = practice.Current;
            Assert.Equal($"Practice · {card + 1} of 3", h.Host.Label("PracticeStatus"));
            var rightText = rows[index].Options[0];
            var right = card != 1; // the second one missed again
            var tile = Quiz.QuizScreen.Answers.First(a => (h.Host.Label(a) == rightText) == right);
            h.Host.Tap(tile);
            Assert.True(h.Host.IsShown(StudyPanel.Name));
            h.Host.Tap($"{StudyPanel.Name}.Next");
        }

        Assert.True(h.Host.IsShown(PracticeDone.Name));
        var today = HistoryQuiz.Quiz.Learning.Today(clock);
        var due = new[] { 12, 40, 77 }.Select(i => store.Values[HistoryQuiz.Quiz.Learning.DueKey(i)]).ToArray();
        Assert.Equal([today + 2, today + 1, today + 2], due); // "good" from nothing known: 2.3 days; "again": a day
        Assert.Equal(10, store.Values[StoredProgress.BestScore]);
        Assert.Equal([StoredProgress.ScoreKey(5)], store.Values.Keys.Where(k => k.StartsWith("spScore", StringComparison.Ordinal)));
        Assert.Equal(1, store.GetInt(QuestionStats.TriesKey(12))); // the quiz's own statistics stay the quiz's

        h.Host.Tap($"{PracticeDone.Name}.Menu");
        Assert.Equal("Practice", h.Host.Label("PracticeButton"));
        clock.Now = Noon.AddDays(2);
        h.Game.LoadScene("Start");
        h.Host.Advance(0.05);
        Assert.Equal("Practice · 3 due", h.Host.Label("PracticeButton"));
    }

    [Theory]
    [InlineData("1", "2", "3", "4")]
    [InlineData("A", "B", "C", "D")]
    public void ThePracticeTiles_AnswerToTheKeysTheirBadgesShow(params string[] keys)
    {
        using var store = new TestStore();
        var rows = SharedBank.Rows(QuestionBank.DefaultPath);
        foreach (var i in new[] { 12, 40, 77, 81 })
        {
            store.SetInt(HistoryQuiz.Quiz.Learning.DueKey(i), 1);
        }

        using var h = new GameHarness(store).Boot("Practice");
        var practice = h.Host.Find("PracticeScreen").GetComponent<Practice>()!;
        for (var slot = 0; slot < 4; slot++)
        {
            var index = practice.Current;
            var tile = Quiz.QuizScreen.Answers[slot];
            Assert.Equal(((char)('A' + slot)).ToString(), h.Host.Label($"{tile}Key"));
            var right = h.Host.Label(tile) == rows[index].Options[0];

            h.Host.Key(keys[slot]);

            Assert.True(h.Host.IsShown(StudyPanel.Name), $"key {keys[slot]} answered nothing");
            Assert.Equal(right ? "✓ Right" : "✗ Not this time", h.Host.Label($"{StudyPanel.Name}.Verdict"));
            h.Host.Tap($"{StudyPanel.Name}.Next");
        }
    }

    [Fact]
    public void TheFirstMenu_AsksHowToPlay_AndTheChoiceSticksAcrossARestart()
    {
        using var folder = new TempFolder();
        using (var first = GameComposition.Launch(new LaunchOptions { Seed = 1, Scene = "Start", Offline = true }, folder.Path, new HistoryQuiz.Platform.Engine.RecordingLog()))
        {
            var host = new HistoryQuiz.Platform.Engine.HeadlessHost(first.Game);
            host.Advance(0.01);
            Assert.Contains(first.Game.Layers, l => l.Root.Name == PaceChoice.Name);
            host.Tap($"{PaceChoice.Name}.Study");
            Assert.DoesNotContain(first.Game.Layers, l => l.Root.Name == PaceChoice.Name);
            Assert.True(first.Game.Services.Preferences.StudyPace);
        }

        using var second = GameComposition.Launch(new LaunchOptions { Seed = 1, Scene = "Start", Offline = true }, folder.Path, new HistoryQuiz.Platform.Engine.RecordingLog());
        new HistoryQuiz.Platform.Engine.HeadlessHost(second.Game).Advance(0.01);
        Assert.DoesNotContain(second.Game.Layers, l => l.Root.Name == PaceChoice.Name);
        Assert.True(second.Game.Services.Preferences.StudyPace);
    }

    [Fact]
    public void Escape_KeepsQuick()
    {
        using var h = new GameHarness(preferences: new Preferences(new MemorySettingsStore())).Boot("Start");
        Assert.True(h.Host.IsShown($"{PaceChoice.Name}.Quick"));

        h.Host.Back();

        Assert.False(h.Host.IsShown($"{PaceChoice.Name}.Quick"));
        Assert.True(h.Services.Preferences.PaceChosen);
        Assert.False(h.Services.Preferences.StudyPace);
    }

    [Theory]
    [InlineData(0, "New")] // no memory yet, even when due
    [InlineData(20_999, "Learning")]
    [InlineData(21_000, "Mastered")] // three weeks of stability
    public void TheReview_SaysEachQuestionsState_AndCountsThemAtTheTop(int stabilityThousandths, string state)
    {
        using var store = new TestStore();
        store.SetMany([new(HistoryQuiz.Quiz.Learning.DueKey(0), 9000), new(HistoryQuiz.Quiz.Learning.LastKey(0), 8990), new(HistoryQuiz.Quiz.Learning.StabilityKey(0), stabilityThousandths), new(HistoryQuiz.Quiz.Learning.DifficultyKey(0), 5000)]);
        using var h = new GameHarness(store).Boot("Review");

        Assert.Equal("Not answered yet · " + state, h.Host.Label("Slot1Answer"));
        Assert.Equal("Not answered yet · New", h.Host.Label("Slot2Answer"));
        var counts = state switch { "New" => (100, 0, 0), "Learning" => (99, 1, 0), _ => (99, 0, 1) };
        Assert.Equal($"{counts.Item1} new · {counts.Item2} learning · {counts.Item3} mastered", h.Host.Label("ReviewStates"));
    }

    [Fact]
    public void MissesKeptBeforeTheSchedule_AreDueNow_AndKey1AnswersTheTopTile()
    {
        using var store = new TestStore();
        store.SetMany([new(QuestionStats.MissesKey(8), 2), new(QuestionStats.TriesKey(8), 2)]);
        using var h = new GameHarness(store).Boot("Start");
        Assert.Equal("Practice · 1 due", h.Host.Label("PracticeButton"));

        h.Host.Tap("PracticeButton");
        Assert.Equal(8, h.Host.Find("PracticeScreen").GetComponent<Practice>()!.Current);
        Assert.True(h.Host.Key("1"));
        Assert.True(h.Host.IsShown(StudyPanel.Name));
        Assert.True(store.Values.ContainsKey(HistoryQuiz.Quiz.Learning.DueKey(8)));
    }
}
