using HistoryQuiz.Platform.Storage;
using HistoryQuiz.Quiz;
using HistoryQuiz.Tests.Storage;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Quiz;

[Collection(QuizCollection.Name)]
public sealed class AnswerCommitTests
{
    [Fact]
    public void ARightTap_IsOneCommit_AndItsTurnRaisingTheBestIsOneMore()
    {
        using var store = new TestStore();
        using var h = new GameHarness(store).Boot("levelMenu");
        var index = h.Component().globalNumber;
        var before = store.Writes;

        h.Host.Tap(h.RightButton());

        Assert.Equal(before + 1, store.Writes);
        Assert.Equal(10, store.Values[StoredProgress.ScoreKey(index)]);
        Assert.Equal(1, store.Values[QuestionStats.TriesKey(index)]);
        Assert.Equal(1, store.Values[QuestionStats.FirstTryKey(index)]);

        h.Host.Advance(0.3);
        Assert.Equal(before + 2, store.Writes);
        Assert.Equal(10, store.Values[StoredProgress.BestScore]);
    }

    [Fact]
    public void AnUpdateWhoseChangeFails_WritesNothing()
    {
        using var folder = new TempFolder();
        using var store = new SqliteSettingsStore(Path.Combine(folder.Path, DataPaths.SettingsFileName), new HistoryQuiz.Platform.Engine.RecordingLog());
        store.SetInt("a", 1);

        // The change fails after the read: the transaction it ran in ends with nothing written.
        Assert.Throws<InvalidOperationException>(() => store.Update(["a"], _ => throw new InvalidOperationException("halfway")));
        store.Update(["a", "b"], values => values[0] == 1 ? [new("a", 2), new("b", 2)] : []);
        store.Update(["a", "c"], values => [new("c", values[0] + values[1] + 3)]);

        Assert.Equal(2, store.GetInt("a"));
        Assert.Equal(5, store.GetInt("c"));
        Assert.Equal(2, store.GetInt("b"));
    }
}
