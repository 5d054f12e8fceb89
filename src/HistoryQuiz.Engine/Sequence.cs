namespace HistoryQuiz.Platform.Engine;

/// <summary>A running delayed sequence; ends by itself, by <see cref="Stop"/>, or with its owner's object.</summary>
public sealed class Sequence
{
    internal Sequence(IEnumerator<Wait> steps, Component? owner, long order)
    {
        Steps = steps;
        Owner = owner;
        Order = order;
    }

    public Component? Owner { get; }

    public bool Finished { get; private set; }

    internal IEnumerator<Wait> Steps { get; }

    internal long Order { get; }

    internal TimeSpan Due { get; set; }

    /// <summary>A sequence that yielded <see cref="Wait.NextFrame"/> runs no earlier than this frame.</summary>
    internal long EarliestFrame { get; set; }

    public void Stop()
    {
        if (!Finished)
        {
            Finished = true;
            Steps.Dispose();
        }
    }
}
