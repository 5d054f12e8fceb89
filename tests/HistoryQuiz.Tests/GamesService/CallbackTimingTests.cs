using HistoryQuiz.Platform.Games;
using Microsoft.Data.Sqlite;

namespace HistoryQuiz.Tests.GamesService;

public sealed class CallbackTimingTests
{
    [Theory]
    [InlineData("Authenticate")]
    [InlineData("ReportScore")]
    [InlineData("ReportProgress")]
    public void TheResultArrivesOnceOnTheNextFrame_NeverInsideTheCall(string call)
    {
        using var h = new GamesHarness().Boot();
        var calls = 0;
        bool? result = null;
        void Callback(bool ok)
        {
            calls++;
            result = ok;
        }

        switch (call)
        {
            case "Authenticate":
                h.Service.LocalPlayer.Authenticate(Callback);
                break;
            case "ReportScore":
                h.Service.ReportScore(450, GamesCatalog.BestTotal.Id, Callback);
                break;
            default:
                h.Service.ReportProgress(GamesCatalog.Achievements[0].Id, 100, Callback);
                break;
        }

        Assert.Equal(0, calls);
        h.Frame();
        Assert.Equal((1, true), (calls, result));
        h.Host.Advance(5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TheWorkIsCommittedBeforeTheCallReturns_ThoughTheAnswerWaits()
    {
        using var h = new GamesHarness().Boot();
        var answered = false;

        h.Service.ReportScore(450, GamesCatalog.BestTotal.Id, _ => answered = true);

        // A second connection sees only what was committed.
        using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = h.StoragePath, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        other.Open();
        using var count = other.CreateCommand();
        count.CommandText = "SELECT count(*) FROM score_history";
        Assert.Equal(1L, count.ExecuteScalar());
        Assert.False(answered);
    }

    [Fact]
    public void AResultStillArrives_WhenTheSceneChangesBeforeTheNextFrame()
    {
        using var h = new GamesHarness().Boot();
        bool? result = null;

        h.Service.ReportScore(450, GamesCatalog.BestTotal.Id, ok => result = ok);
        h.Game.LoadScene(GamesHarness.Scene);
        h.Frame();

        Assert.Equal([GamesHarness.Scene, GamesHarness.Scene], h.Game.LoadHistory);
        Assert.True(result);
    }

    [Fact]
    public void ASignOutBeforeTheSignInAnswer_Wins()
    {
        using var h = new GamesHarness().Boot();
        bool? result = null;

        h.Service.LocalPlayer.Authenticate(ok => result = ok);
        h.Service.SignOut();
        h.Frame();

        Assert.False(result);
        Assert.False(h.Service.IsAuthenticated);
    }
}
