using HistoryQuiz.Platform.Games;

namespace HistoryQuiz.Tests.GamesService;

public sealed class FirstStartRaceTests
{
    private const int Rounds = 100;
    private const int Openers = 4;

    [Fact]
    public void FirstStartsAtTheSameMomentOnOneEmptyFolder_AllOpenTheSameNewFile()
    {
        // Each round starts two openers at the same moment on a file that does not exist yet; the
        // window between creating the file and its tables is narrow, so take many rounds.
        var folder = GamesHarness.NewFolder();
        try
        {
            for (var round = 0; round < Rounds; round++)
            {
                var path = Path.Combine(folder, $"round{round}", GamesStorage.FileName);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                using var start = new Barrier(Openers);
                var failures = new Exception?[Openers];
                var threads = Enumerable.Range(0, Openers).Select(i => new Thread(() =>
                {
                    start.SignalAndWait();
                    try
                    {
                        new GamesStorage(path, TimeSpan.FromSeconds(10)).Dispose();
                    }
                    catch (Exception e)
                    {
                        failures[i] = e;
                    }
                })).ToList();
                threads.ForEach(t => t.Start());
                threads.ForEach(t => t.Join());

                Assert.All(failures, f => Assert.Null(f));
                // One database; two closing at one moment may leave SQLite's log and its index beside
                // it, the log empty, so the database alone holds everything.
                var files = Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName).Order().ToList();
                Assert.Equal([GamesStorage.FileName], files.Except([GamesStorage.FileName + "-shm", GamesStorage.FileName + "-wal"]));
                Assert.True(!File.Exists(path + "-wal") || new FileInfo(path + "-wal").Length == 0);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("moved aside")]
    [InlineData("removed")]
    public void AFileMovedAwayWhileOpen_IsReopenedAtItsPlace_AndTheNextReportLandsThere(string how)
    {
        using var h = new GamesHarness().Boot();
        var elsewhere = h.StoragePath + ".elsewhere";
        if (how == "moved aside")
        {
            File.Move(h.StoragePath, elsewhere);
        }
        else
        {
            File.Delete(h.StoragePath);
        }

        bool? result = null;
        h.Service.ReportScore(450, GamesCatalog.BestTotal.Id, ok => result = ok);
        h.Frame();

        Assert.True(result);
        var line = Assert.Single(h.Log.Lines, l => l.Contains("was moved or removed while the game had it open", StringComparison.Ordinal));
        Assert.Contains(h.StoragePath, line, StringComparison.Ordinal);
        h.Service.Dispose();
        using var reopened = new GamesStorage(h.StoragePath, TimeSpan.FromSeconds(1));
        var best = Assert.Single(reopened.Bests(GamesCatalog.BestTotal.Id));
        Assert.Equal((GamesHarness.Player.Id, GamesHarness.Player.DisplayName, 450L), (best.AccountId, best.DisplayName, best.Best));
    }
}
