using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Storage;

namespace HistoryQuiz.Tests.Storage;

public sealed class SettingsStoreBasicsTests
{
    [Theory]
    [InlineData("sqlite")]
    [InlineData("memory")]
    public void MissingReadsZeroWriteReplacesDeleteAllEmpties(string kind)
    {
        using var folder = new TempFolder();
        var log = new RecordingLog();
        ISettingsStore store = kind == "sqlite"
            ? new SqliteSettingsStore(folder.File("settings.db"), log)
            : new MemorySettingsStore();
        try
        {
            Assert.Equal(0, store.GetInt("score"));
            Assert.False(store.HasKey("score"));

            store.SetInt("score", 7);
            store.SetInt("score", -3);
            store.SetInt("low", int.MinValue);
            store.SetInt("high", int.MaxValue);
            store.SetInt("zero", 0);
            store.SetInt("it's \"quoted\"; DROP TABLE settings; --", 12);

            Assert.Equal(-3, store.GetInt("score"));
            Assert.Equal(int.MinValue, store.GetInt("low"));
            Assert.Equal(int.MaxValue, store.GetInt("high"));
            Assert.True(store.HasKey("zero"));
            Assert.Equal(12, store.GetInt("it's \"quoted\"; DROP TABLE settings; --"));
            Assert.False(store.HasKey("SCORE"));
            Assert.Equal(
                [-3, 0, int.MinValue, int.MaxValue, 12, -3],
                store.GetMany(["score", "SCORE", "low", "high", "it's \"quoted\"; DROP TABLE settings; --", "score"]));
            Assert.Empty(store.GetMany([]));

            // UTF-16 and SQLite's UTF-8 order disagree on these two: either way both are found.
            store.SetInt("\U0001F600 astral", 6);
            store.SetInt("\uE000 private", 5);
            Assert.Equal([6, 5, int.MinValue], store.GetMany(["\U0001F600 astral", "\uE000 private", "low"]));

            // Keys longer than any the game writes, one a prefix of another, read back one by one.
            var longKey = new string('k', 200) + "\u00e9";
            store.SetMany([new(longKey, 9), new(longKey[..128], 8), new(longKey[..127], 7)]);
            Assert.Equal([9, 8, 7, 0, int.MinValue], store.GetMany([longKey, longKey[..128], longKey[..127], longKey[..129], "low"]));

            store.DeleteAll();

            Assert.False(store.HasKey("score"));
            Assert.False(store.HasKey("zero"));
            Assert.Equal(0, store.GetInt("high"));
            store.SetInt("after", 1);
            Assert.Equal(1, store.GetInt("after"));
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }

        Assert.Empty(log.Lines);
    }

    [Fact]
    public void SqliteStoreReadsTheFileNotACacheAndCommitsDurably()
    {
        using var folder = new TempFolder();
        string path = folder.File("settings.db");
        using var store = new SqliteSettingsStore(path, new RecordingLog());

        // The connection's own settings decide durability; they are not stored in the file.
        Assert.Equal("2", store.ReadPragma("synchronous")); // FULL: the log is synced at every commit
        Assert.Equal("wal", store.ReadPragma("journal_mode"));

        store.SetInt("level", 4);
        Assert.Equal(4L, RawDb.Scalar(path, "SELECT value FROM settings WHERE key = 'level'"));

        // Another writer changes the file behind the store's back.
        RawDb.Scalar(path, "UPDATE settings SET value = 9 WHERE key = 'level'");
        Assert.Equal(9, store.GetInt("level"));
        RawDb.Scalar(path, "UPDATE settings SET value = 11 WHERE key = 'level'");
        Assert.Equal([11], store.GetMany(["level"]));
        RawDb.Scalar(path, "DELETE FROM settings");
        Assert.False(store.HasKey("level"));
        Assert.Equal([0], store.GetMany(["level"]));
    }
}
