using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Storage;

namespace HistoryQuiz.Tests.Storage;

public sealed class ConcurrentWritersTests
{
    [Fact]
    public void TwoProcessesAndThisOneWritingAtOnceKeepEachOthersWrites()
    {
        const int count = 300;
        using var folder = new TempFolder();
        string path = folder.File("settings.db");
        // A writer in a tight loop takes the lock again the moment it lets go, while the others sleep
        // in SQLite's busy handler; so one can wait out another's whole run, which on a loaded machine
        // passes the store's 5 s. What is checked is that no write is lost, so each waits as long as
        // the other two can take.
        var busy = TimeSpan.FromSeconds(60);
        using var here = new SqliteSettingsStore(path, new RecordingLog(), busy);

        using var a = new StoreWriterProcess(path, "a", count, busy);
        using var b = new StoreWriterProcess(path, "b", count, busy);
        // Both writers are under way before this process starts writing too.
        Assert.Equal(1, a.NextAck());
        Assert.Equal(1, b.NextAck());
        for (int i = 1; i <= count; i++)
        {
            here.SetInt("c" + i, i);
        }

        Assert.True(a.WaitForExit() == 0, a.Stderr);
        Assert.True(b.WaitForExit() == 0, b.Stderr);

        for (int i = 1; i <= count; i++)
        {
            Assert.Equal(i, here.GetInt("a" + i));
            Assert.Equal(i, here.GetInt("b" + i));
            Assert.Equal(i, here.GetInt("c" + i));
        }

        Assert.Equal((long)count * 3, RawDb.Scalar(path, "SELECT count(*) FROM settings"));
    }
}
