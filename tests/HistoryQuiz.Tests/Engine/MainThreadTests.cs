using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Engine;

public sealed class MainThreadTests
{
    private const string Empty = """{ "name": "A", "objects": [] }""";

    [Fact]
    public async Task PostsFromOtherThreadsRunOnTheMainThreadAtTheNextFrameStep_AndAPostMadeThereWaitsAFrame()
    {
        using var scenes = new SceneFolder().Write("A", Empty);
        using var h = scenes.Harness().Boot("A");
        var ran = new List<(string What, int Thread, int Frame)>();
        var wakes = 0;
        h.Game.MainThread.Wake = () => Interlocked.Increment(ref wakes);

        var posters = Enumerable.Range(0, 3).Select(i => Task.Run(() => h.Game.MainThread.Post(() =>
        {
            ran.Add(($"from {i}", Environment.CurrentManagedThreadId, h.Host.Frames));
            if (i == 0)
            {
                h.Game.MainThread.Post(() => ran.Add(("posted while running", Environment.CurrentManagedThreadId, h.Host.Frames)));
            }
        }))).ToArray();
        await Task.WhenAll(posters);
        var frame = h.Host.Frames;
        var main = Environment.CurrentManagedThreadId; // the thread that runs the frames

        Assert.Empty(ran); // nothing runs on the posting thread
        Assert.Equal(3, wakes);
        h.Host.Advance(0.01);
        Assert.Equal(3, ran.Count);
        Assert.All(ran, r => Assert.Equal((main, frame), (r.Thread, r.Frame)));

        h.Host.Advance(0.01);
        Assert.Equal(("posted while running", main, frame + 1), ran[3]);
        Assert.Equal(0, h.Game.MainThread.Pending);
    }
}
