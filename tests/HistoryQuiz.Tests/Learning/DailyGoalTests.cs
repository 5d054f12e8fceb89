using HistoryQuiz.Platform.Storage;
using HistoryQuiz.Quiz;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Learning;

public sealed class DailyGoalTests
{
    private static readonly DateTimeOffset Monday = new(2026, 12, 21, 12, 0, 0, TimeSpan.Zero);

    private static DailyProgress Answer(QuizModel model, int times, bool right = true)
    {
        AnswerRecorded last = default;
        for (var i = 0; i < times; i++)
        {
            last = model.RecordPractice(i, right, dailyGoal: 3);
        }

        return last.Daily;
    }

    [Fact]
    public void TheDayStreak_CountsDaysInARow_WithTheGoalMet_AndReadsTheSameAfterARestart()
    {
        using var store = new TestStore();
        var clock = new FixedTime(Monday);
        var rows = SharedBank.Rows(QuestionBank.DefaultPath);
        var model = new QuizModel(store, rows, clock);

        Assert.Equal(new DailyProgress(2, 3, 0, 2), Answer(model, 2));
        var met = model.RecordPractice(5, true, dailyGoal: 3);
        Assert.True(met.GoalJustMet);
        Assert.Equal(1, met.Daily.DayStreak);
        Assert.False(model.RecordPractice(6, false, dailyGoal: 3).GoalJustMet); // met once a day

        clock.Now = Monday.AddDays(1);
        var restarted = new QuizModel(store, rows, clock);
        Assert.Equal(new DailyProgress(0, 3, 1, 3), restarted.ReadDaily(3)); // yesterday's streak holds today
        Assert.Equal(2, Answer(restarted, 3).DayStreak);

        // The clock set back a day adds to the day already counted; it never makes a second one.
        clock.Now = Monday;
        Assert.Equal(new DailyProgress(6, 3, 2, 6), Answer(restarted, 3));

        clock.Now = Monday.AddDays(3); // a day without the goal ends the streak
        Assert.Equal(0, restarted.ReadDaily(3).DayStreak);
        Assert.Equal(1, Answer(restarted, 3).DayStreak);
    }

    [Fact]
    public void ThreeRightInARow_ShowTheCounter_AndAMissHidesIt()
    {
        using var h = new GameHarness().Boot("levelMenu");
        for (var i = 0; i < 3; i++)
        {
            Assert.False(h.Host.IsShown("RunCounter"));
            h.Host.Tap(Quiz.QuizScreen.RightButton(h));
            h.Host.Advance(0.3);
        }

        Assert.True(h.Host.IsShown("RunCounter"));
        Assert.Equal("3 in a row", h.Host.Label("RunCounter"));
        h.Host.Tap(Quiz.QuizScreen.WrongButton(h));
        Assert.False(h.Host.IsShown("RunCounter"));
        Assert.Equal(3, h.Store.GetInt(HistoryQuiz.Quiz.Learning.BestRunKey));
    }
}
