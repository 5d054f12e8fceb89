namespace HistoryQuiz.Platform.Engine;

/// <summary>What a delayed sequence yields: how long to wait before its next step.</summary>
public readonly record struct Wait(TimeSpan Duration)
{
    /// <summary>Resume on the next frame, however little time it brings.</summary>
    public static readonly Wait NextFrame = new(TimeSpan.Zero);

    public static Wait Seconds(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A wait is a finite, non-negative number of seconds.");
        }

        return new Wait(TimeSpan.FromSeconds(seconds));
    }
}
