using HistoryQuiz.Platform.Games;

namespace HistoryQuiz.Tests.GamesService;

public sealed class LeaderboardReadabilityTests
{
    private const string Board = LeaderboardScreen.Name;

    [Fact]
    public void SignedOut_SaysScoresAreNotRecorded_AndMarksNoRowAsYours()
    {
        using var h = new GamesHarness(bestScore: 450).Boot();
        h.Host.Tap("LeaderboardButton");
        h.Host.Back();
        h.Host.Tap("SignOutButton");

        h.Host.Tap("LeaderboardButton");

        Assert.Equal("Ada Lovelace", h.Host.Label($"{Board}.Row1.Player"));
        Assert.Equal(LeaderboardScreen.NotRecorded, h.Host.Label($"{Board}.NotRecorded"));
        Assert.False(h.Host.IsShown($"{Board}.Plot"));
        Assert.False(h.Host.IsShown($"{Board}.PlotCaption"));
    }

    [Fact]
    public void Offline_TheBoardGivesNoSignInAdviceThatCannotBeFollowed()
    {
        using var h = new GamesHarness(offline: true).Boot();

        h.Host.Tap("LeaderboardButton");

        Assert.Equal(LocalGamesService.OfflineStatus, h.Host.Label($"{Board}.Status"));
        Assert.Equal(LeaderboardScreen.NothingRecorded, h.Host.Label($"{Board}.NotRecorded"));
    }

    [Theory]
    [InlineData("2026-12-22T09:00", "2026-12-22T09:00", "22 Dec 2026")]
    [InlineData("2026-12-22T09:00", "2026-12-22T15:30", "09:00 12:15 15:30")]
    [InlineData("2026-12-22T09:00", "2026-12-22T09:01", "09:00 09:01")]
    [InlineData("2026-12-20T09:00", "2026-12-24T09:00", "20 Dec 2026 22 Dec 2026 24 Dec 2026")]
    [InlineData("2026-12-22T09:00", "2026-12-23T08:00", "22 Dec 2026 23 Dec 2026")]
    public void TheTimeAxis_ShowsDistinctLabels_TimesWithinADay_DatesOtherwise(string first, string last, string expected)
    {
        static DateTime Utc(string s) => DateTime.SpecifyKind(DateTime.Parse(s, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Local).ToUniversalTime();

        var ticks = LeaderboardScreen.TimeTicks(Utc(first), Utc(last));

        Assert.Equal(expected, string.Join(' ', ticks.Select(t => t.Text)));
        Assert.Equal(ticks.Count, ticks.Select(t => t.Text).Distinct().Count());
    }

    [Theory]
    [InlineData(0L, 10L)]
    [InlineData(730L, 1000L)]
    [InlineData(1000L, 1000L)]
    [InlineData(long.MaxValue / 10 * 9, long.MaxValue)]
    public void TheValueAxisTopIsFoundForAnyTotalEvenTheLargest(long max, long top)
    {
        // A total near the largest long once wrapped the step around and gave a top below it.
        var found = Platform.Games.LeaderboardScreen.AxisTop(max);

        Assert.Equal(top, found);
    }
}
