namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// The redraw rule: draw only when something visible may have changed, and on a still screen sleep
/// until the next delayed step is due. A due step does not draw by itself: the loop runs the game
/// step at that moment, and whatever the step shows bumps the version, which draws. It never reads
/// a clock; the loop hands it the time.
/// </summary>
public sealed class FrameGate(TimeSpan frameInterval, TimeSpan longestSleep)
{
    private long? drawnVersion;

    public static FrameGate Default() => new(TimeSpan.FromSeconds(1.0 / 60), TimeSpan.FromSeconds(1));

    public FramePlan Decide(FrameSignals s)
    {
        var draw = drawnVersion != s.Version || s.Input || s.Animating || s.Resized || s.FocusChanged || s.FullscreenChanged || s.Exposed;
        if (draw)
        {
            // Drawing paces itself (vsync and the frame cap); no extra sleep on top.
            return new FramePlan(true, TimeSpan.Zero);
        }

        if (s.NextDue is not { } due)
        {
            return new FramePlan(false, longestSleep);
        }

        // Still due after the step ran: a sequence waiting for the next frame. Give it one frame
        // interval, so a sequence that only ever waits a frame cannot spin the loop flat out.
        var sleep = due <= s.Now ? frameInterval : due - s.Now;
        return new FramePlan(false, sleep < longestSleep ? sleep : longestSleep);
    }

    /// <summary>Call after a frame was drawn with the engine at <paramref name="version"/>.</summary>
    public void Drawn(long version) => drawnVersion = version;
}
