using HistoryQuiz.Platform.Games;
using HistoryQuiz.Platform.Games.Online;
using HistoryQuiz.Server.Tests.Support;

namespace HistoryQuiz.Server.Tests.Client;

/// <summary>Right answers in the quiz go through the outbox to the server, which checks them and moves the board.</summary>
public sealed class AnswerReportTests : IAsyncLifetime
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

    [SkippableFact]
    public async Task TwoPlayersRightAnswersReachTheBoardOnceEachInOrder_ThroughAServerStop()
    {
        using var ada = new OnlineRig(server.Address).Boot();
        using var omar = new OnlineRig(server.Address).Boot();
        Assert.True(ada.CreateAccount("Ada").Ok);
        Assert.True(omar.CreateAccount("Omar").Ok);
        ada.OpenQuiz();
        omar.OpenQuiz();

        var adaAnswered = new List<int> { ada.AnswerRight(), ada.AnswerRight() };
        ada.RunUntil(() => ada.Service.Waiting.Count == 0, what: "Ada's first answers to be taken");
        server.Kill();
        var omarAnswered = new List<int> { omar.AnswerRight() };
        omar.AnswerWrong(); // not reported
        omarAnswered.Add(omar.AnswerRight());
        adaAnswered.Add(ada.AnswerRight());
        ada.Host.Advance(0.5);
        Assert.Equal([adaAnswered[2]], Answers(ada));
        Assert.Equal(omarAnswered, Answers(omar));

        await server.RestartAsync();
        ada.RunUntil(() => ada.Service.Waiting.Count == 0, what: "Ada's outbox to empty");
        omar.RunUntil(() => omar.Service.Waiting.Count == 0, what: "Omar's outbox to empty");

        Assert.Equal(adaAnswered, Questions("Ada"));
        Assert.Equal(omarAnswered, Questions("Omar"));
        omar.Host.Tap("MenuButton");
        omar.Host.Advance(0.1);
        omar.Host.Tap("LeaderboardButton");
        omar.RunUntil(() => omar.Game.Find("OnlineLeaderboard.AllTime.Row2") is not null, what: "Omar's board");
        Assert.Equal(("Ada", "30"), (omar.Host.Label("OnlineLeaderboard.AllTime.Row1.Player"), omar.Host.Label("OnlineLeaderboard.AllTime.Row1.Best")));
        Assert.Equal(("Omar (you)", "20"), (omar.Host.Label("OnlineLeaderboard.AllTime.Row2.Player"), omar.Host.Label("OnlineLeaderboard.AllTime.Row2.Best")));
    }

    [SkippableFact]
    public void AnAnswerFromABankTheServerDoesNotKnowIsDroppedWithOneLine_AndWhatFollowsStillGoes()
    {
        using var rig = new OnlineRig(server.Address, bankVersion: "00000000000000ff").Boot();
        Assert.True(rig.CreateAccount("Elsewhere").Ok);
        rig.OpenQuiz();
        rig.AnswerRight();
        var results = new List<bool>();
        rig.Service.ReportScore(20, GamesCatalog.BestTotal.Id, results.Add);

        rig.RunUntil(() => results.Count == 1 && rig.Service.Waiting.Count == 0, what: "the outbox to empty");

        Assert.Equal([true], results);
        var dropped = Assert.Single(rig.Log.Lines, l => l.Contains("refused", StringComparison.Ordinal));
        Assert.Contains("an answer report", dropped);
        Assert.Contains("00000000000000ff", dropped);
        Assert.Equal(0, server.Database.Count("SELECT count(*) FROM answers"));
    }

    [SkippableFact]
    public async Task AnAnswerMadeWhileTheDatabaseIsDownWaitsOutThe503AndArrivesOnce()
    {
        using var cluster = OwnCluster.Create();
        var port = ServerProcess.FreePort();
        using var process = ServerProcess.Launch($"http://127.0.0.1:{port}", cluster.ConnectionString);
        using (var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) })
        {
            await process.WaitHealthyAsync(http);
        }

        using var rig = new OnlineRig(new Uri($"http://127.0.0.1:{port}/")).Boot();
        Assert.True(rig.CreateAccount("Patient").Ok);
        rig.OpenQuiz();
        cluster.Stop();

        var question = rig.AnswerRight();
        var down = System.Diagnostics.Stopwatch.StartNew();
        rig.RunUntil(() => down.Elapsed > TimeSpan.FromSeconds(3), what: "three seconds");
        Assert.Equal([question], Answers(rig));

        // Waited out for the 5 s the server asked, not retried on the client's own shorter clock.
        Assert.Equal(1, process.Output.Split('\n').Count(l => l.Contains("answered 503", StringComparison.Ordinal)));

        cluster.Start();
        rig.RunUntil(() => rig.Service.Waiting.Count == 0, seconds: 20, what: "the answer to be taken after the server's Retry-After");

        Assert.DoesNotContain(rig.Log.Lines, l => l.Contains("refused", StringComparison.Ordinal));
        await using var source = Npgsql.NpgsqlDataSource.Create(cluster.ConnectionString);
        await using var count = source.CreateCommand("SELECT count(*) FROM answers");
        Assert.Equal(1L, await count.ExecuteScalarAsync());
    }

    private static List<int> Answers(OnlineRig rig) =>
        rig.Service.Waiting.Where(r => r.Kind == OutboxReport.Answer).Select(r => r.Question).ToList();

    private List<int> Questions(string name) =>
        server.Database.Rows($"SELECT a.question FROM answers a JOIN players p ON p.id = a.player_id WHERE p.display_name = '{name}' ORDER BY a.answered_utc")
            .Select(r => (int)r[0]!).ToList();
}
