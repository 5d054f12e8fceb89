using System.Collections.Concurrent;

namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// The one way for work on another thread (a network answer, a file read) to reach the game: it is
/// posted here from any thread and run on the main thread at the start of the next frame step, in
/// the order posted. Work posted while the posted work runs waits for the frame after, so a post
/// never runs inside the call that made it.
/// </summary>
public sealed class MainThread
{
    private readonly ConcurrentQueue<Action> posted = new();
    private volatile Action? wake;

    /// <summary>How many posts wait for the next frame step.</summary>
    public int Pending => posted.Count;

    /// <summary>Called on the posting thread after each post, so a host asleep on a still screen wakes for it.</summary>
    public Action? Wake
    {
        get => wake;
        set => wake = value;
    }

    /// <summary>Runs <paramref name="work"/> on the main thread at the next frame step; safe from any thread.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        posted.Enqueue(work);
        wake?.Invoke();
    }

    /// <summary>Runs what was posted before this call, oldest first; returns how many ran. Main thread only.</summary>
    public int RunPosted()
    {
        var count = posted.Count;
        var ran = 0;
        while (ran < count && posted.TryDequeue(out var work))
        {
            ran++;
            work();
        }

        return ran;
    }
}
