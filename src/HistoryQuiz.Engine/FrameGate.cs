namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// The redraw rule: draw only when something visible may have changed, and on a still screen sleep
/// until the next delayed step is due. A due step does not draw by itself: the loop runs the game
/// step at that moment, and whatever the step shows bumps the version, which draws. A movement on
/// its own draws at the frame rate, never faster, however often the loop comes round. It never
/// reads a clock; the loop hands it the time.
/// </summary>
public sealed class FrameGate(TimeSpan frameInterval, TimeSpan longestSleep)
{
    private long? drawnVersion;
    private TimeSpan? decidedAt;
    private TimeSpan? drawnAt;

    public static FrameGate Default() => new(TimeSpan.FromSeconds(1.0 / 60), TimeSpan.FromSeconds(1));

    public TimeSpan FrameInterval => frameInterval;

    public FramePlan Decide(FrameSignals s)
    {
        var changed = drawnVersion != s.Version || s.Input || s.Resized || s.FocusChanged || s.FullscreenChanged || s.Exposed;
        var nextMotionFrame = drawnAt is { } at ? at + frameInterval : s.Now;
        var draw = changed || (s.Animating && s.Now >= nextMotionFrame);
        decidedAt = s.Now;

        // The plan's sleep counts from this decision, so time spent drawing comes off it.
        var sleep = longestSleep;
        if (s.Animating)
        {
            var until = draw ? frameInterval : nextMotionFrame - s.Now;
            sleep = until < sleep ? until : sleep;
        }

        if (s.NextDue is { } due)
        {
            // Still due after the step ran: a sequence waiting for the next frame. Give it one frame
            // interval, so a sequence that only ever waits a frame cannot spin the loop flat out.
            var until = due <= s.Now ? frameInterval : due - s.Now;
            sleep = until < sleep ? until : sleep;
        }

        return new FramePlan(draw, sleep);
    }

    /// <summary>Call after a frame was drawn with the engine at <paramref name="version"/>, as last decided.</summary>
    public void Drawn(long version)
    {
        drawnVersion = version;
        drawnAt = decidedAt;
    }
}
