using HistoryQuiz.Server.Tests.Support;

namespace HistoryQuiz.Server.Tests.Client;

/// <summary>The outbox across a kill -9 of the game, with the server away or there.</summary>
public sealed class KilledGameTests : IAsyncLifetime
{
    private ServerOnLoopback server = null!;

    public async Task InitializeAsync()
    {
        TestPostgres.Require();
        server = await ServerOnLoopback.StartAsync();
    }

    public Task DisposeAsync()
    {
        server?.Dispose();
        return Task.CompletedTask;
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task EveryReportTheGameTookArrivesExactlyOnceInOrder_AfterAKill(bool serverUpDuringPlay)
    {
        var folder = Directory.CreateTempSubdirectory("hq-killed-").FullName;
        try
        {
            using (var rig = new OnlineRig(server.Address, folder).Boot())
            {
                Assert.True(rig.CreateAccount("Killed").Ok);
            }

            if (!serverUpDuringPlay)
            {
                server.Kill();
            }

            int acknowledged;
            using (var game = new GamesClientProcess(server.Address, folder))
            {
                acknowledged = game.KillAfterQueued(40);
            }

            if (!serverUpDuringPlay)
            {
                await server.RestartAsync();
            }

            using var next = new OnlineRig(server.Address, folder).Boot();
            next.RunUntilNoneLeft(() => next.Service.Waiting.Count, what: "the outbox to empty");

            var values = server.Database.Rows("SELECT value FROM scores ORDER BY id").Select(r => (int)r[0]!).ToList();
            var expected = Enumerable.Range(1, values.Count).Select(i => (i - 1) % 100 * 10 + 10);
            Assert.Equal(expected, values); // in order, none twice, none skipped
            Assert.InRange(values.Count, acknowledged, acknowledged + 1); // at most one more was on disk but not yet printed
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
