using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Storage;

namespace HistoryQuiz.Tests.Storage;

public sealed class KilledWriterTests
{
    [Fact]
    public void WriterKilledAtRandomMomentsLosesNoAcknowledgedWrite()
    {
        using var folder = new TempFolder();
        string path = folder.File("settings.db");
        var random = new Random(1066);
        var acknowledged = new Dictionary<string, int>();

        for (int round = 1; round <= 6; round++)
        {
            string prefix = $"r{round}-";
            int killAfter = random.Next(1, 150);
            using (var writer = new StoreWriterProcess(path, prefix, count: 1_000_000))
            {
                for (int seen = 0; seen < killAfter; seen++)
                {
                    int? ack = writer.NextAck();
                    Assert.True(ack is not null, $"writer ended early: {writer.Stderr}");
                    Assert.Equal(seen + 1, ack);
                    acknowledged[prefix + ack] = ack.Value;
                }

                // The writer is by now somewhere inside its next SetInt; a random pause moves
                // the kill around within it (journal written, database written, journal unlinked).
                Thread.SpinWait(random.Next(0, 50_000));
                writer.Kill();
            }

            // Whatever the kill interrupted, the file opens cleanly and keeps every returned write,
            // this round's and the earlier ones'.
            var log = new RecordingLog();
            using (var opened = SettingsStoreOpener.Open(folder.Path, log))
            {
                Assert.Null(opened.ProblemMessage);
                foreach (var (key, value) in acknowledged)
                {
                    Assert.Equal(value, opened.Store.GetInt(key));
                }

                int next = killAfter + 1;
                if (opened.Store.HasKey(prefix + next))
                {
                    Assert.Equal(next, opened.Store.GetInt(prefix + next));
                }
            }

            Assert.Empty(log.Lines);
            Assert.Equal("ok", RawDb.QuickCheck(path));
        }
    }
}
