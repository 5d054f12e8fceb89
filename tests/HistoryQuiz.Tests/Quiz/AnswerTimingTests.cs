using HistoryQuiz.Quiz;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Quiz;

[Collection(QuizCollection.Name)]
public sealed class AnswerTimingTests
{
    private const int DrawsPerTurn = 1 + 4 + 4; // fresh store: no redraws

    [Fact]
    public void RightTapThenWrongTap_ShowsBothMarkers_HidesThemAtPointTwo_AndRunsTwoTurns()
    {
        var random = new ScriptedRandom(7);
        using var h = new GameHarness(new TestStore(), random).Boot("levelMenu");
        var question = h.Component().globalNumber;
        var right = h.RightButton();
        var wrong = h.WrongButton();
        var turns = new List<(double At, int Calls)>();

        h.Host.Tap(right);
        Assert.Equal(10, h.Store.GetInt(StoredProgress.ScoreKey(question)));
        Assert.True(h.Host.IsShown("SuccessMarker"));

        h.Host.Advance(0.1);
        h.Host.Tap(wrong); // judged against the same, still current question
        Assert.True(h.Host.IsShown("FailMarker"));
        Assert.True(h.Host.IsShown("SuccessMarker"));
        Assert.Equal(question, h.Component().globalNumber);

        var before = random.Calls;
        h.Host.Advance(0.09);
        Assert.True(h.Host.IsShown("SuccessMarker"));
        h.Host.Advance(0.01); // 0.2 s after the first tap
        Assert.False(h.Host.IsShown("SuccessMarker"));
        Assert.False(h.Host.IsShown("FailMarker"));

        h.Host.Advance(0.09);
        Assert.Equal(before, random.Calls);
        Assert.False(h.Store.HasKey(StoredProgress.BestScore));
        h.Host.Advance(0.01); // 0.3 s: the first tap's turn
        Assert.Equal(before + DrawsPerTurn, random.Calls);
        Assert.Equal(10, h.Store.GetInt(StoredProgress.BestScore));
        Assert.Equal("Your Score: 10 / 1000", h.Host.Label("ScoreLine"));

        h.Host.Advance(0.09);
        Assert.Equal(before + DrawsPerTurn, random.Calls);
        h.Host.Advance(0.01); // 0.4 s: the second tap's turn
        Assert.True(random.Calls > before + DrawsPerTurn);
        Assert.Equal(1, h.Store.GetInt(StoredProgress.ScoreKey(question)) / 10);
    }

    [Fact]
    public void WrongTap_ChangesNoStoredProgress_OnlyItsStatistics()
    {
        using var h = new GameHarness().Boot("levelMenu");
        var store = (TestStore)h.Store;
        var index = h.Component().globalNumber;

        h.Host.Tap(h.WrongButton());
        h.Host.Advance(0.5);

        // The miss makes a practice card due at once and counts towards today's goal.
        Assert.Equal([$"srsDue{index}", "statDay", "statDayAnswers", $"statMisses{index}", $"statTries{index}"], store.Values.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("Your Score: 0 / 1000", h.Host.Label("ScoreLine"));
    }

    [Fact]
    public void LeavingTheScreen_EndsPendingTurns()
    {
        var random = new ScriptedRandom(3);
        using var h = new GameHarness(new TestStore(), random).Boot("levelMenu");

        h.Host.Tap(h.RightButton());
        h.Host.Back(); // to the menu before the turn comes due
        var calls = random.Calls;
        h.Host.Advance(1);

        Assert.Equal("Start", h.Game.SceneName);
        Assert.Equal(calls, random.Calls);
    }

    [Fact]
    public void RightTapOnAnAnsweredQuestion_StoresTenAgain_AndKeepsTheTotal()
    {
        using var store = new TestStore();
        store.AnswerAllBut(null);
        using var h = new GameHarness(store).Boot("levelMenu");

        h.Host.Tap(h.RightButton());
        h.Host.Advance(0.3);

        Assert.Equal("Your Score: 1000 / 1000", h.Host.Label("ScoreLine"));
        Assert.Equal(100, Enumerable.Range(0, 100).Count(i => store.GetInt(StoredProgress.ScoreKey(i)) == 10));
    }

    [Fact]
    public void KeysOneToFourAndAToD_TapTheTilesTopToBottom()
    {
        foreach (var (key, slot) in new[] { ("1", 0), ("B", 1), ("3", 2), ("D", 3) })
        {
            using var h = new GameHarness(new TestStore(), new ScriptedRandom(slot + 11)).Boot("levelMenu");
            var tile = h.Host.Find("Answers").Children[slot];
            var isRight = tile.FindLabel()!.Text == h.RightAnswer();

            Assert.True(h.Host.Key(key));

            Assert.Equal(isRight, h.Host.IsShown("SuccessMarker"));
            Assert.Equal(!isRight, h.Host.IsShown("FailMarker"));
        }
    }

    [Fact]
    public void TapOnAStillScreen_CountsFromTheTap_NotFromTheLastFrame()
    {
        using var h = new GameHarness().Boot("levelMenu");
        h.Host.Advance(1);

        // A still screen draws nothing: the last frame ran 0.25 s before the tap.
        h.Host.TapBetweenFrames(h.RightButton(), 0.25);
        Assert.True(h.Host.IsShown("SuccessMarker"));

        h.Host.Advance(0.19);
        Assert.True(h.Host.IsShown("SuccessMarker"));
        h.Host.Advance(0.01);
        Assert.False(h.Host.IsShown("SuccessMarker"));

        h.Host.Advance(0.09);
        Assert.Equal("Your Score: 0 / 1000", h.Host.Label("ScoreLine"));
        h.Host.Advance(0.01);
        Assert.Equal("Your Score: 10 / 1000", h.Host.Label("ScoreLine"));
    }
}
