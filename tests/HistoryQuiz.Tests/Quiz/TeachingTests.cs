using HistoryQuiz.Platform.Advertising;
using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Games;
using HistoryQuiz.Platform.Storage;
using HistoryQuiz.Quiz;
using HistoryQuiz.Tests.Storage;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Quiz;

[Collection(QuizCollection.Name)]
public sealed class TeachingTests
{
    private const int DrawsPerTurn = 1 + 4 + 4;

    private static string MarkOf(string tile) => tile + "Mark";

    private static string Badge(GameHarness h, string tile) => h.Host.Label(tile + "MarkBadge");

    private static Preferences StudyPaceOn()
    {
        var preferences = new Preferences(new MemorySettingsStore()) { StudyPace = true };
        return preferences;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheChosenTile_AndAfterAMissTheRightOne_AreMarkedForTheMarkerTimeOnly(bool chooseRight)
    {
        var random = new ScriptedRandom(5);
        using var h = new GameHarness(new TestStore(), random).Boot("levelMenu");
        var right = h.RightButton();
        var chosen = chooseRight ? right : h.WrongButton();

        h.Host.Tap(chosen);

        Assert.True(h.Host.IsShown(MarkOf(chosen)));
        Assert.Equal(chooseRight ? TileMark.Tick : TileMark.Cross, Badge(h, chosen));
        Assert.True(h.Host.IsShown(MarkOf(right)));
        Assert.Equal(TileMark.Tick, Badge(h, right));
        Assert.Equal(chooseRight ? 1 : 2, QuizScreen.Answers.Count(a => h.Host.IsShown(MarkOf(a))));
        // The key badge keeps its letter: the mark is not mistaken for it.
        Assert.Equal(["A", "B", "C", "D"], QuizScreen.Answers.Select(a => h.Host.Label(a + "Key")).Order());

        var before = random.Calls;
        h.Host.Advance(0.19);
        Assert.True(h.Host.IsShown(MarkOf(chosen)));
        h.Host.Advance(0.01);
        Assert.DoesNotContain(QuizScreen.Answers, a => h.Host.IsShown(MarkOf(a)));
        h.Host.Advance(0.1);
        Assert.Equal(before + DrawsPerTurn, random.Calls);
    }

    [Theory]
    [InlineData("N")]
    [InlineData("Enter")]
    [InlineData("Space")]
    [InlineData("click")]
    public void WithStudyPace_AMissOpensThePanel_AndOnlyGoingOnSetsUpTheNextTurn_Once(string how)
    {
        var random = new ScriptedRandom(9);
        using var h = new GameHarness(new TestStore(), random, preferences: StudyPaceOn()).Boot("levelMenu");
        var quiz = h.Component();
        var row = quiz.Rows[quiz.globalNumber];

        h.Host.Tap(h.WrongButton());
        h.Host.Advance(0.2);
        Assert.False(h.Host.IsShown("FailMarker"));
        Assert.True(h.Host.IsShown(StudyPanel.Name));
        Assert.Equal(row.Question, h.Host.Label("StudyPanel.Question"));
        Assert.Equal(row.Options[0], h.Host.Label("StudyPanel.Answer"));
        Assert.Equal(row.Explanation, h.Host.Label("StudyPanel.Explanation"));
        Assert.Equal("Next ›", h.Host.Label("StudyPanel.Next"));

        var before = random.Calls;
        h.Host.Advance(30);
        Assert.Equal(before, random.Calls);

        if (how == "click")
        {
            h.Host.Tap("StudyPanel.Next");
        }
        else
        {
            Assert.True(h.Host.Key(how));
        }

        Assert.False(h.Host.IsShown(StudyPanel.Name));
        Assert.Equal(before + DrawsPerTurn, random.Calls);
        h.Host.Advance(1);
        Assert.Equal(before + DrawsPerTurn, random.Calls);
    }

    [Fact]
    public void TheStudyPaceSwitch_ChangesThePreference_WhichOutlivesAProgressReset()
    {
        using var folder = new TempFolder();
        using var file = new SqliteSettingsStore(Path.Combine(folder.Path, DataPaths.PreferencesFileName), new RecordingLog());
        var preferences = new Preferences(file);
        using var h = new GameHarness(preferences: preferences).Boot("levelMenu");
        Assert.Equal(StudyPace.OffLabel, h.Host.Label("StudyToggle"));

        h.Host.Tap("StudyToggle");

        Assert.Equal(StudyPace.OnLabel, h.Host.Label("StudyToggle"));
        h.Component().reset();
        h.Host.Advance(0.1);
        Assert.True(new Preferences(file).StudyPace);
        Assert.Equal(StudyPace.OnLabel, h.Host.Label("StudyToggle"));
    }

    [Fact]
    public void Statistics_CountTriesAndMisses_AndTheFirstRightAnswer_AllInOneChange()
    {
        using var folder = new TempFolder();
        using var store = new SqliteSettingsStore(Path.Combine(folder.Path, DataPaths.SettingsFileName), new RecordingLog());
        var first = new DateTimeOffset(2026, 12, 22, 10, 0, 0, TimeSpan.Zero);

        QuestionStats.Record(store, 4, right: false, first, 12);
        QuestionStats.Record(store, 4, right: true, first.AddMinutes(1), 5);
        QuestionStats.Record(store, 4, right: true, first.AddMinutes(2), 0);
        QuestionStats.Record(store, 9, right: true, first.AddMinutes(3), 1);

        Assert.Equal(new QuestionRecord(3, 1, false, first.AddMinutes(1)), QuestionStats.Read(store, 4));
        Assert.Equal(new QuestionRecord(1, 0, true, first.AddMinutes(3)), QuestionStats.Read(store, 9));
        Assert.Equal(new QuestionRecord(0, 0, false, null), QuestionStats.Read(store, 5));
        Assert.Equal(TimeSpan.FromSeconds(18), QuestionStats.Played(store));
        Assert.Equal(Enumerable.Range(0, 100).Select(i => QuestionStats.Read(store, i)), QuestionStats.ReadAll(store, 100));

        store.DeleteAll();
        Assert.Equal(new QuestionRecord(0, 0, false, null), QuestionStats.Read(store, 4));
    }

    [Fact]
    public void AWriteOfSeveralKeys_ThatFailsHalfway_StoresNoneOfThem()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, DataPaths.SettingsFileName);
        using var store = new SqliteSettingsStore(path, new RecordingLog());
        RawDb.Scalar(path, "CREATE TRIGGER refuse BEFORE INSERT ON settings WHEN NEW.key = 'b' BEGIN SELECT RAISE(ABORT, 'refused'); END");

        Assert.ThrowsAny<Microsoft.Data.Sqlite.SqliteException>(() => store.SetMany([new("a", 1), new("b", 2)]));

        Assert.False(store.HasKey("a"));
    }

    [Fact]
    public void AnsweringTheLastQuestion_OpensTheFinishPanel_AfterTheBanner_AndPlayOnCarriesOn()
    {
        var store = new TestStore();
        store.AnswerAllBut(42);
        QuestionStats.Record(store, 7, right: false, DateTimeOffset.UnixEpoch, 0);
        QuestionStats.Record(store, 7, right: false, DateTimeOffset.UnixEpoch, 0);
        QuestionStats.Record(store, 3, right: false, DateTimeOffset.UnixEpoch, 0);
        QuestionStats.Record(store, 3, right: true, DateTimeOffset.UnixEpoch, 0);
        var random = new ScriptedRandom(3).Then(42);
        using var h = new GameHarness(store, random).Boot("levelMenu");
        Assert.Equal(42, h.Component().globalNumber);

        h.Host.Tap(h.RightButton());
        h.Host.Advance(0.29);
        Assert.False(h.Host.IsShown(FinishPanel.Name));
        h.Host.Advance(0.01);

        Assert.True(h.Host.IsShown("CompletionBanner"));
        Assert.True(h.Host.IsShown(FinishPanel.Name));
        Assert.Equal("1000 / 1000", h.Host.Label("FinishPanel.Score"));
        Assert.Equal("Right at the first try: 1% (1 of 100)", h.Host.Label("FinishPanel.FirstTry"));
        Assert.Equal("Tries in all: 5", h.Host.Label("FinishPanel.Tries"));
        Assert.Equal(FinishPanel.Shorten(h.Component().Rows[7].Question, 64), h.Host.Label("FinishPanel.Missed1"));
        Assert.Equal("2\u00a0misses", h.Host.Label("FinishPanel.Missed1.Count"));
        Assert.Equal("1\u00a0miss", h.Host.Label("FinishPanel.Missed2.Count"));
        Assert.False(h.Host.IsShown("FinishPanel.Missed3"));

        h.Host.Back(); // Escape plays on
        Assert.False(h.Host.IsShown(FinishPanel.Name));
        var calls = random.Calls;
        h.Host.Tap(h.RightButton());
        h.Host.Advance(0.3);
        Assert.Equal(calls + DrawsPerTurn, random.Calls);
        Assert.False(h.Host.IsShown(FinishPanel.Name)); // the quiz was finished before this tap
    }

    [Theory]
    [InlineData("Short question?", "Short question?")]
    [InlineData("Which Ottoman sultan defeated Shah Ismail I at Chaldiran in 1514 and took Tabriz?", "Which Ottoman sultan defeated Shah Ismail I at Chaldiran in…")]
    [InlineData("Averyveryveryveryveryveryveryveryveryveryveryveryverylongwordwithoutanyspaceatall", "Averyveryveryveryveryveryveryveryveryveryveryveryverylongwordwi…")]
    public void MostMissedEntries_AreCutAtAWord_WithAnEllipsis(string question, string shown)
    {
        Assert.Equal(shown, FinishPanel.Shorten(question, 64));
    }

    [Fact]
    public void ASaveFromBeforeStatistics_FinishesWithoutClaimsItCannotBack()
    {
        var store = new TestStore();
        store.AnswerAllBut(42); // no statistics keys at all
        using var h = new GameHarness(store, new ScriptedRandom(3).Then(42)).Boot("levelMenu");

        h.Host.Tap(h.RightButton());
        h.Host.Advance(0.3);

        Assert.Equal("Right at the first try: 1% (1 of 100)", h.Host.Label("FinishPanel.FirstTry"));
        Assert.Equal("No misses recorded.", h.Host.Label("FinishPanel.Missed1"));
    }

    [Fact]
    public void WithStudyPace_TheFinishPanelFollowsTheStudyPanel()
    {
        var store = new TestStore();
        store.AnswerAllBut(42);
        using var h = new GameHarness(store, new ScriptedRandom(3).Then(42), preferences: StudyPaceOn()).Boot("levelMenu");

        h.Host.Tap(h.RightButton());
        h.Host.Advance(0.3);
        Assert.True(h.Host.IsShown(StudyPanel.Name));
        Assert.False(h.Host.IsShown(FinishPanel.Name));

        h.Host.Key("N");
        Assert.True(h.Host.IsShown(FinishPanel.Name));
        h.Host.Tap("FinishPanel.Review");
        h.Host.Advance(0.05);
        Assert.Equal("Review", h.Game.SceneName);
    }

    [Theory]
    [InlineData("FinishPanel.Menu", 0, false)]
    [InlineData("MenuButton", 0, false)]
    [InlineData("MenuButton", 181, true)]
    public void AfterFinishing_TheWayBackToTheMenuHasNoAdvertBreak_UntilTheUsualGapHasPassed(string button, double playOnSeconds, bool breakExpected)
    {
        AdEvents.ResetForTests();
        var store = new TestStore();
        store.AnswerAllBut(42);
        var random = new ScriptedRandom(3);
        using var h = new GameHarness(store, random).Boot("Intro");
        h.Host.Advance(3.1);
        Assert.Equal("Start", h.Game.SceneName);
        random.Then(42);
        h.Host.Tap("PlayButton");
        h.Host.Advance(0.05);
        h.Host.Tap(h.RightButton());
        h.Host.Advance(0.3);
        Assert.True(h.Host.IsShown(FinishPanel.Name));
        if (button == "MenuButton")
        {
            h.Host.Back(); // Escape plays on
            h.Host.Advance(playOnSeconds);
        }

        h.Host.Tap(button);
        h.Host.Advance(0.05);

        Assert.Equal("Start", h.Game.SceneName);
        Assert.Equal(breakExpected, h.Host.IsShown("AdCurtain"));
    }

    [Fact]
    public void CrossingAThreshold_ShowsTheUnlockInTheQuiz_AndASignedInPlayerSubmitsTheBest()
    {
        var store = new TestStore();
        store.Answer([.. Enumerable.Range(0, 9)]);
        store.SetInt(StoredProgress.BestScore, 90);
        var random = new ScriptedRandom(3).Then(50);
        using var h = new GameHarness(store, random).Boot("levelMenu");
        h.Games.Activate();
        var signedIn = false;
        h.Games.LocalPlayer.Authenticate(ok => signedIn = ok);
        h.Host.Advance(0.05);
        Assert.True(signedIn);

        h.Host.Tap(h.RightButton());
        h.Host.Advance(0.3);
        Assert.Equal(100, store.GetInt(StoredProgress.BestScore));
        Assert.False(h.Host.IsShown("GamesToast")); // the service answers a frame later
        h.Host.Advance(0.02);

        Assert.Equal("Apprentice Chronicler", h.Host.Label("GamesToast.Title"));
        Assert.Equal("levelMenu", h.Game.SceneName);
        Assert.Equal(100, h.Games.Leaderboard(GamesCatalog.BestTotal.Id).Single().Best);
    }
}
