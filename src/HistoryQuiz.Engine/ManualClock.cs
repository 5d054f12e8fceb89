namespace HistoryQuiz.Platform.Engine;

/// <summary>A frame clock moved by hand, for tests and the headless host.</summary>
public sealed class ManualClock
{
    public TimeSpan Now { get; private set; }

    public void Advance(TimeSpan by)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(by, TimeSpan.Zero);
        Now += by;
    }
}
