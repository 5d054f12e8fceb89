using HistoryQuiz.Quiz;

namespace HistoryQuiz.Tests.Learning;

public sealed class SchedulerTests
{
    // Reviews each card on the day it falls due; returns the interval after each review.
    private static List<int> Intervals(params bool[] answers)
    {
        var writes = new List<KeyValuePair<string, int>>();
        var card = new Card(7, 0, 0, null);
        var today = 9000;
        var intervals = new List<int>();
        foreach (var right in answers)
        {
            card = HistoryQuiz.Quiz.Learning.Review(card, today, right, writes);
            intervals.Add(card.DueDay - today);
            today = card.DueDay;
        }

        return intervals;
    }

    [Fact]
    public void IntervalsGrow_WithEveryRightAnswerOnTime()
    {
        var intervals = Intervals(true, true, true, true, true);

        Assert.Equal(2, intervals[0]); // a first "good" is w2 = 2.3 days
        for (var i = 1; i < intervals.Count; i++)
        {
            Assert.True(intervals[i] > intervals[i - 1], string.Join(", ", intervals));
        }
    }

    [Fact]
    public void AMiss_CollapsesTheInterval_AndRightAnswersBuildItUpAgain()
    {
        var intervals = Intervals(true, true, true, true, false, true);

        // Months shrink to days: shorter than the second interval ever was.
        Assert.True(intervals[4] * 10 < intervals[3], string.Join(", ", intervals));
        Assert.True(intervals[4] < intervals[1], string.Join(", ", intervals));
        Assert.True(intervals[5] > intervals[4], string.Join(", ", intervals));
    }

    [Fact]
    public void TheSameReviews_GiveTheSameDates()
    {
        Assert.Equal(Intervals(true, false, true, true), Intervals(true, false, true, true));
    }

    [Fact]
    public void AFirstMiss_IsDueAtOnce_WithNothingKnown_AndARightAnswerSchedulesIt()
    {
        var writes = new List<KeyValuePair<string, int>>();
        var missed = HistoryQuiz.Quiz.Learning.Review(new Card(3, 0, 0, null), 9000, right: false, writes);
        Assert.True(missed.IsDue(9000));
        Assert.Null(missed.Memory);
        Assert.Equal([new("srsDue3", 9000)], writes);

        var learnt = HistoryQuiz.Quiz.Learning.Review(missed, 9000, right: true, writes);
        Assert.Equal(CardState.Learning, learnt.State);
        Assert.False(learnt.IsDue(9000));
    }

    [Theory]
    [InlineData(1, 0.9)] // after one stability's worth of days the chance of recall is the desired 0.9
    [InlineData(0, 1.0)]
    public void Retrievability_FollowsTheForgettingCurve(double daysPerStability, double expected)
    {
        Assert.Equal(expected, Fsrs.Retrievability(5 * daysPerStability, 5), 6);
        Assert.Equal(5, Fsrs.IntervalDays(5));
    }
}
