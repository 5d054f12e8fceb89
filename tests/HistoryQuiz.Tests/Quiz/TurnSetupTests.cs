using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Quiz;
using HistoryQuiz.Tests.Storage;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Quiz;

[Collection(QuizCollection.Name)]
public sealed class TurnSetupTests
{
    [Fact]
    public void FreshStore_ShowsZeroOfAThousand_AndWritesNoBestScore()
    {
        using var h = new GameHarness().Boot("levelMenu");

        Assert.Equal("Your Score: 0 / 1000", h.Host.Label("ScoreLine"));
        Assert.False(h.Store.HasKey(StoredProgress.BestScore));
        Assert.False(h.Host.IsShown("CompletionBanner"));
        Assert.Equal(100, h.Component().howmanyitis);
        Assert.Equal(1000, h.Component().totalScore);
        Assert.Equal("0 of 100 answered", h.Host.Label("ProgressText"));
        Assert.Equal(h.Component().question[h.Component().globalNumber][0], h.Host.Label("QuestionCard"));
    }

    [Fact]
    public void ThreeAnswered_ShowsThirty_AndRaisesBestScore()
    {
        using var store = new TestStore();
        store.Answer(4, 50, 99);
        store.SetInt(StoredProgress.BestScore, 20);
        using var h = new GameHarness(store).Boot("levelMenu");

        Assert.Equal("Your Score: 30 / 1000", h.Host.Label("ScoreLine"));
        Assert.Equal(30, store.GetInt(StoredProgress.BestScore));
        Assert.Equal("3 of 100 answered", h.Host.Label("ProgressText"));
    }

    [Fact]
    public void EqualOrLowerTotal_LeavesBestScoreUnwritten()
    {
        using var store = new TestStore();
        store.Answer(1, 2);
        store.SetInt(StoredProgress.BestScore, 20);
        var writes = store.Writes;

        using var h = new GameHarness(store).Boot("levelMenu");

        Assert.Equal(writes, store.Writes);
        Assert.Equal(20, store.GetInt(StoredProgress.BestScore));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(57, 2)]
    [InlineData(99, 3)]
    public void NinetyNineAnswered_DrawsUntilTheOneUnansweredComesUp(int unanswered, int seed)
    {
        using var store = new TestStore();
        store.AnswerAllBut(unanswered);
        var random = new ScriptedRandom(seed);

        using var h = new GameHarness(store, random).Boot("levelMenu");

        Assert.Equal(unanswered, h.Component().globalNumber);
        Assert.Equal("Your Score: 990 / 1000", h.Host.Label("ScoreLine"));
        Assert.Equal(990, store.GetInt(StoredProgress.BestScore));
        Assert.False(h.Host.IsShown("CompletionBanner"));
    }

    [Fact]
    public void AnotherGameSettingTheSharedTotalMidDraw_DoesNotEndThisTurnsRedraw()
    {
        using var store = new TestStore();
        store.AnswerAllBut(57);
        // Each draw lands on an answered question first, while another game in the process keeps
        // finishing its own quiz and writing the shared total.
        var random = new InterferingRandom(new ScriptedRandom(2).Then(0, 0, 1, 2, 3, 57));

        using var h = new GameHarness(store, random).Boot("levelMenu");

        Assert.Equal(57, h.Component().globalNumber);
        Assert.Equal("Your Score: 990 / 1000", h.Host.Label("ScoreLine"));
        Assert.False(h.Host.IsShown("CompletionBanner"));
    }

    private sealed class InterferingRandom(IRandomSource inner) : IRandomSource
    {
        public int Index(int count)
        {
            wordsPics.zcore = 1000;
            return inner.Index(count);
        }
    }

    [Fact]
    public void AllAnswered_KeepsTheFirstDraw_AndShowsTheBannerOncePerScreen()
    {
        using var store = new TestStore();
        store.AnswerAllBut(null);
        var random = new ScriptedRandom().Then(42);

        using var h = new GameHarness(store, random).Boot("levelMenu");

        Assert.Equal(42, h.Component().globalNumber);
        Assert.Equal(1 + 4 + 4, random.Calls); // first draw, no redraw, four options, four tiles
        Assert.Equal("Your Score: 1000 / 1000", h.Host.Label("ScoreLine"));
        Assert.True(h.Host.IsShown("CompletionBanner"));
        Assert.Equal(1, h.Component().monkey);

        // Hidden by hand, it stays hidden at later turns of the same screen.
        h.Host.Find("CompletionBanner").SetActive(false);
        h.Component().create();
        Assert.False(h.Host.IsShown("CompletionBanner"));

        // A replay builds a new screen, which shows it again.
        h.TapMore("ReplayButton");
        Assert.True(h.Host.IsShown("CompletionBanner"));
    }

    [Fact]
    public void ForeignValues_CountAtFaceValue_AndLeaveTheirQuestionUnanswered()
    {
        using var store = new TestStore();
        store.Answer(1);
        store.SetInt(StoredProgress.ScoreKey(2), 7);
        store.SetInt(StoredProgress.ScoreKey(100), 10); // beyond the bank: never read
        var random = new ScriptedRandom().Then(1, 1, 2);

        using var h = new GameHarness(store, random).Boot("levelMenu");

        Assert.Equal("Your Score: 17 / 1000", h.Host.Label("ScoreLine"));
        Assert.Equal(2, h.Component().globalNumber);
        Assert.Equal("1 of 100 answered", h.Host.Label("ProgressText"));
    }

    [Fact]
    public void TotalAboveAThousand_ReplacesADrawnAnsweredQuestionAtMostOnce()
    {
        using var store = new TestStore();
        store.AnswerAllBut(null);
        store.SetInt(StoredProgress.ScoreKey(0), 500);
        var random = new ScriptedRandom().Then(5, 6);

        using var h = new GameHarness(store, random).Boot("levelMenu");

        Assert.Equal(6, h.Component().globalNumber);
        Assert.Equal([100, 100, 4, 3, 2, 1, 4, 4, 4, 4], random.Counts);
        Assert.Equal("Your Score: 1490 / 1000", h.Host.Label("ScoreLine"));
    }

    [Fact]
    public void HugeStoredValues_SaturateInsteadOfWrappingNegative()
    {
        using var store = new TestStore();
        for (var i = 0; i < 3; i++)
        {
            store.SetInt(StoredProgress.ScoreKey(i), int.MaxValue);
        }

        using var h = new GameHarness(store).Boot("levelMenu");

        Assert.Equal($"Your Score: {int.MaxValue} / 1000", h.Host.Label("ScoreLine"));
        Assert.Equal(int.MaxValue, store.GetInt(StoredProgress.BestScore));
    }

    [Fact]
    public void OptionsAndTiles_AreDrawnInTheStatedOrder()
    {
        var random = new ScriptedRandom().Then(10, 3, 0, 1, 0, 2, 2, 0, 3);

        using var h = new GameHarness(new TestStore(), random).Boot("levelMenu");

        var row = h.Component().words[10];
        // Pool 0,1,2,3: take 3 → pool 0,1,2; take 0 → 1,2; take 1 → 1; the last gets what is left.
        Assert.Equal([row[3], row[0], row[2], row[1]], QuizScreen.Answers.Select(h.Host.Label));
        // Tiles move to the end of their parent in the order 2, 2, 0, 3 from the first order 1-2-3-4.
        Assert.Equal(["Answer2", "Answer3", "Answer1", "Answer4"], h.Host.Find("Answers").Children.Select(c => c.Name));
        Assert.Equal(["A", "B", "C", "D"], h.Host.Find("Answers").Children.Select(c => c.Children[^1].Label!.Text));
    }

    [Fact]
    public void TileOrder_IsTheOnScreenOrder_AndKeysFollowIt()
    {
        using var h = new GameHarness(new TestStore(), new ScriptedRandom().Then(0, 0, 0, 0, 0, 0, 1, 2, 3)).Boot("levelMenu");
        var tiles = h.Host.Find("Answers").Children;

        var tops = tiles.Select(t => t.WorldRect.Y).ToList();
        Assert.Equal(tops.Order(), tops);
        Assert.Equal("Answer1", tiles[0].Name);

        var first = tiles[0].Name;
        var right = h.RightAnswer();
        h.Host.Key("1");
        Assert.Equal(h.Host.Label(first) == right, h.Host.IsShown("SuccessMarker"));
        Assert.NotEqual(h.Host.IsShown("SuccessMarker"), h.Host.IsShown("FailMarker"));
    }

    [Fact]
    public void AnotherProcesssWritesShowAtTheNextTurn_AndTurnsHoldNoLockBetween()
    {
        using var store = new TestStore();
        store.Answer(0);
        store.SetInt(StoredProgress.BestScore, 10);
        store.SetInt("zz not read by a turn", 1); // sorts last, so a read stopped early leaves it unread
        using var h = new GameHarness(store).Boot("levelMenu");
        Assert.Equal("Your Score: 10 / 1000", h.Host.Label("ScoreLine"));

        // Writes spScore1 = 1, spScore2 = 2, spScore3 = 3; it would time out were the turn's read still open.
        using (var other = new StoreWriterProcess(store.FilePath, "spScore", 3))
        {
            Assert.True(other.WaitForExit() == 0, other.Stderr);
        }

        h.Component().create();

        Assert.Equal("Your Score: 16 / 1000", h.Host.Label("ScoreLine"));
        Assert.Equal("1 of 100 answered", h.Host.Label("ProgressText"));
        Assert.Equal(16L, RawDb.Scalar(store.FilePath, "SELECT value FROM settings WHERE key = 'BestScore'"));
    }
}
