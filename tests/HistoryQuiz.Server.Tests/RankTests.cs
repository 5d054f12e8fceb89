using HistoryQuiz.Server.Tests.Support;

namespace HistoryQuiz.Server.Tests;

public sealed class RankTests : IDisposable
{
    private readonly GamesServerFactory server = new();

    public void Dispose() => server.Dispose();

    [SkippableFact]
    public async Task TiesGoToWhoeverReachedTheScoreFirst()
    {
        var first = await Player.Create(server, "First");
        var second = await Player.Create(server, "Second");
        var third = await Player.Create(server, "Third");
        server.TrustUpTo(1000, first, second, third);

        await second.Submit(500);
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        await first.Submit(500);
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        await third.Submit(400);
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        await second.Submit(500); // reaching it again keeps the first time

        Assert.Equal(["Second", "First", "Third"], (await first.Top()).Entries.Select(e => e.Name));
        Assert.Equal([1L, 2, 3], (await first.Top()).Entries.Select(e => e.Rank));

        server.Clock.Advance(TimeSpan.FromSeconds(1));
        await third.Submit(500);
        await first.Submit(500); // reaching it again changes nothing
        Assert.Equal(["Second", "First", "Third"], (await first.Top()).Entries.Select(e => e.Name));

        await third.Submit(600);
        Assert.Equal(["Third", "Second", "First"], (await first.Top()).Entries.Select(e => e.Name));
        Assert.Equal(3, (await first.Standing()).Own!.Rank);
        AssertCountsMatchTheBoard();
    }

    [SkippableFact]
    public async Task APlayerFarBelowTheTopSeesTheirRankAndTheLinesAroundIt()
    {
        // 3000 players above, 1000 below, written straight into the tables.
        server.CreateClient(); // the schema is made at start
        server.Database.Execute(
            """
            INSERT INTO players (display_name, name_key, password_hash, created_utc)
            SELECT 'p' || n, 'p' || n, 'x', now() FROM generate_series(1, 4000) AS n;
            INSERT INTO bests (leaderboard_id, period, player_id, best, reached_utc)
            SELECT 'CgkIm5a2tOQYEAIQAQ', 'all', id, CASE WHEN id <= 3000 THEN 500 ELSE 100 END, timestamptz '2026-01-01' + id * interval '1 second'
            FROM players;
            """);
        var player = await Player.Create(server, "Far Below");
        server.TrustUpTo(1000, player);
        await player.Submit(300);

        var standing = await player.Standing(size: 3);

        Assert.Equal(3001, standing.Own!.Rank);
        Assert.Equal([2998L, 2999, 3000, 3001, 3002, 3003, 3004], standing.Around.Select(e => e.Rank));
        Assert.Equal(["p2998", "p2999", "p3000", "Far Below", "p3001", "p3002", "p3003"], standing.Around.Select(e => e.Name));
        Assert.Equal([500, 500, 500, 300, 100, 100, 100], standing.Around.Select(e => e.Score));

        var top = await player.Top(top: 3);
        Assert.Equal(["p1", "p2", "p3"], top.Entries.Select(e => e.Name));
        AssertCountsMatchTheBoard();
    }

    [SkippableFact]
    public async Task AtTheTopThePageAroundHoldsOnlyThoseBelow()
    {
        var leader = await Player.Create(server, "Leader");
        var other = await Player.Create(server, "Other");
        server.TrustUpTo(1000, leader, other);
        await leader.Submit(900);
        await other.Submit(100);

        var standing = await leader.Standing();

        Assert.Equal(["Leader", "Other"], standing.Around.Select(e => e.Name));
        Assert.Equal([1L, 2], standing.Around.Select(e => e.Rank));
    }

    [SkippableFact]
    public async Task APlayerWithoutAScoreHasNoRank()
    {
        var player = await Player.Create(server, "Newcomer");
        var standing = await player.Standing();
        Assert.Null(standing.Own);
        Assert.Empty(standing.Around);
    }

    [SkippableFact]
    public async Task TheWeeklyBoardStartsAfreshOnMondayAtMidnightUtc()
    {
        var player = await Player.Create(server, "Weekly");
        var rival = await Player.Create(server, "Rival");
        server.TrustUpTo(1000, player, rival);
        server.Clock.UtcNow = new DateTimeOffset(2026, 12, 27, 23, 59, 59, TimeSpan.Zero); // a Sunday
        await player.Submit(400);

        var lastWeek = await player.Top("week");
        Assert.Equal(new DateTimeOffset(2026, 12, 21, 0, 0, 0, TimeSpan.Zero), lastWeek.PeriodStartUtc);
        Assert.Equal(400, Assert.Single(lastWeek.Entries).Score);

        server.Clock.Advance(TimeSpan.FromSeconds(1));
        var monday = await player.Top("week");
        Assert.Equal(new DateTimeOffset(2026, 12, 28, 0, 0, 0, TimeSpan.Zero), monday.PeriodStartUtc);
        Assert.Empty(monday.Entries);
        Assert.Null((await player.Standing("week")).Own);

        await player.Submit(200);
        await rival.Submit(300);
        Assert.Equal([("Rival", 300), ("Weekly", 200)], (await player.Top("week")).Entries.Select(e => (e.Name, e.Score)));
        Assert.Equal([("Weekly", 400), ("Rival", 300)], (await player.Top("all")).Entries.Select(e => (e.Name, e.Score)));
        Assert.Equal(2, (await player.Standing("week")).Own!.Rank);
        Assert.Equal(1, (await player.Standing("all")).Own!.Rank);
        AssertCountsMatchTheBoard();
    }

    [SkippableFact]
    public async Task ConcurrentReportsKeepTheCountsBehindRanksExact()
    {
        var players = new List<Player>();
        for (var i = 0; i < 8; i++)
        {
            players.Add(await Player.Create(server, $"Racer{i}"));
        }

        server.TrustUpTo(1000, [.. players]);

        await Task.WhenAll(players.Select(async (p, i) =>
        {
            for (var value = 10; value <= 300; value += 10 * (1 + (i % 3)))
            {
                Assert.Equal(System.Net.HttpStatusCode.OK, (await p.Submit(value)).StatusCode);
            }
        }));

        AssertCountsMatchTheBoard();
        var ranks = new List<long>();
        foreach (var p in players)
        {
            ranks.Add((await p.Standing()).Own!.Rank);
        }

        Assert.Equal(Enumerable.Range(1, 8).Select(r => (long)r), ranks.Order());
    }

    /// <summary>The per-best counts the ranks add up agree with the board itself.</summary>
    private void AssertCountsMatchTheBoard() =>
        Assert.Equal(
            0,
            server.Database.Count(
                """
                SELECT count(*) FROM (
                    (SELECT leaderboard_id, period, best, count(*) AS players FROM bests GROUP BY 1, 2, 3
                     EXCEPT SELECT leaderboard_id, period, best, sum(players) FROM best_counts GROUP BY 1, 2, 3 HAVING sum(players) <> 0)
                    UNION ALL
                    (SELECT leaderboard_id, period, best, sum(players) FROM best_counts GROUP BY 1, 2, 3 HAVING sum(players) <> 0
                     EXCEPT SELECT leaderboard_id, period, best, count(*) FROM bests GROUP BY 1, 2, 3)
                ) AS differences
                """));

    [SkippableTheory]
    [InlineData("?period=month", "\"period\" is \"all\" or \"week\", not \"month\"")]
    [InlineData("?top=0", "\"top\" is a whole number from 1 to 100")]
    [InlineData("?top=101", "\"top\" is a whole number from 1 to 100")]
    [InlineData("?top=ten", "\"top\" is a whole number from 1 to 100")]
    public async Task BadBoardQueriesAreRefused(string query, string expected)
    {
        var response = await server.CreateClient().GetAsync($"/leaderboards/{Player.Board}{query}");
        Assert.Contains(expected, await Player.Refusal(response, System.Net.HttpStatusCode.BadRequest));
    }
}
