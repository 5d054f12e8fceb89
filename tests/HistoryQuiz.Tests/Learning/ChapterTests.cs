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
