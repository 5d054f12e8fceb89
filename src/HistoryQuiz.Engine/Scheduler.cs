namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// Runs delayed sequences on the frame clock. It never reads a clock itself: the frame loop (or a
/// test) hands it the time. Steps come due in time order, and each wait counts from the moment its
/// step was due, so coarse frames never stretch a sequence.
/// </summary>
public sealed class Scheduler
{
    private readonly List<Sequence> running = [];
    private long nextOrder;
    private long frame;
    private bool betweenFrames;

    /// <summary>The current time on the frame clock; inside a step, the moment that step was due.</summary>
    public TimeSpan Now { get; private set; }

    public int Count => running.Count;

    /// <summary>When the earliest pending step comes due, or null when nothing is pending.</summary>
    public TimeSpan? NextDue
    {
        get
        {
            TimeSpan? best = null;
            foreach (var s in running)
            {
                if (!s.Finished && (best is null || s.Due < best))
                {
                    best = s.Due;
                }
            }

            return best;
        }
    }

    /// <summary>Starts a sequence: its first step runs now, up to its first wait.</summary>
    public Sequence Start(IEnumerator<Wait> steps, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var sequence = new Sequence(steps, owner, nextOrder++) { Due = Now };
        running.Add(sequence);
        Step(sequence);
        return sequence;
    }

    /// <summary>Runs every step that is due by <paramref name="now"/>, earliest first.</summary>
    public void Advance(TimeSpan now)
    {
        frame++;
        RunDue(now);
    }

    /// <summary>
    /// Moves the clock to <paramref name="now"/> between frames, running the steps due by then, so
    /// that a sequence started by input counts from the input's moment. It is not a new frame: a
    /// step waiting for the next frame still waits for it.
    /// </summary>
    public void CatchUp(TimeSpan now)
    {
        // What runs now belongs to the coming frame, so a wait for the next frame skips that one.
        betweenFrames = true;
        try
        {
            RunDue(now);
        }
        finally
        {
            betweenFrames = false;
        }
    }

    private void RunDue(TimeSpan now)
    {
        if (now < Now)
        {
            now = Now;
        }

        while (true)
        {
            var next = EarliestDue(now);
            if (next is null)
            {
                break;
            }

            Now = next.Due;
            Step(next);
        }

        Now = now;
        running.RemoveAll(s => s.Finished);
    }

    public void StopOwnedBy(Func<Component, bool> predicate)
    {
        foreach (var s in running)
        {
            if (s.Owner is not null && predicate(s.Owner))
            {
                s.Stop();
            }
        }

        running.RemoveAll(s => s.Finished);
    }

    private Sequence? EarliestDue(TimeSpan now)
    {
        Sequence? best = null;
        foreach (var s in running)
        {
            if (s.Finished || s.Due > now || s.EarliestFrame > frame)
            {
                continue;
            }

            if (best is null || s.Due < best.Due || (s.Due == best.Due && s.Order < best.Order))
            {
                best = s;
            }
        }

        return best;
    }

    private void Step(Sequence s)
    {
        bool more;
        try
        {
            more = s.Steps.MoveNext();
        }
        catch
        {
            s.Stop();
            throw;
        }

        if (s.Finished)
        {
            return;
        }

        if (!more)
        {
            s.Stop();
            return;
        }

        var wait = s.Steps.Current.Duration;
        s.Due += wait;
        if (wait == TimeSpan.Zero)
        {
            s.EarliestFrame = frame + (betweenFrames ? 2 : 1);
        }
    }
}
