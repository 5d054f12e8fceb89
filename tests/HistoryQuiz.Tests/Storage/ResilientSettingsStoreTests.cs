using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Storage;

namespace HistoryQuiz.Tests.Storage;

public sealed class ResilientSettingsStoreTests
{
    public static TheoryData<string> Faults => new() { "locked beyond the busy timeout", "folder removed" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void StoreFailingMidSessionKeepsTheSessionsValuesAndLogsOnce(string fault)
    {
        using var folder = new TempFolder();
        string dataDir = Path.Combine(folder.Path, "data");
        var log = new RecordingLog();
        using var opened = SettingsStoreOpener.Open(dataDir, log, () => DateTime.Now, TimeSpan.FromMilliseconds(300));
        var store = opened.Store;
        store.SetInt("before", 1);

        using var locker = fault == "locked beyond the busy timeout" ? RawDb.Open(DataPaths.SettingsFile(dataDir)) : null;
        if (locker is not null)
        {
            using var command = locker.CreateCommand();
            command.CommandText = "BEGIN EXCLUSIVE";
            command.ExecuteNonQuery();
        }
        else
        {
            Directory.Delete(dataDir, recursive: true);
        }

        store.SetInt("during", 2);
        store.SetInt("during", 3);
        store.SetInt("other", 4);

        Assert.Equal(3, store.GetInt("during"));
        Assert.Equal(4, store.GetInt("other"));
        Assert.True(store.HasKey("other"));
        // Written since the failure: from memory. The rest from disk while it still reads: a removed
        // file stays readable through the open handle, and under the write-ahead log another
        // writer's lock leaves reads open.
        Assert.Equal([3, 4, 1], store.GetMany(["during", "other", "before"]));
        string line = Assert.Single(log.Lines);
        Assert.Contains(DataPaths.SettingsFile(dataDir), line);
        Assert.True(((ResilientSettingsStore)store).InMemoryOnly);

        store.DeleteAll();
        Assert.False(store.HasKey("during"));
        Assert.False(store.HasKey("before"));
        Assert.Single(log.Lines);
    }
}
