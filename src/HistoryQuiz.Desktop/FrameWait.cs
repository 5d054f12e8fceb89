using System.Diagnostics;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// The loop's wait between frames: a real sleep until the window system has input for us or the
/// next frame is due, never a spin. Replaces Raylib's frame cap, which busy-waits the last part of
/// every frame.
/// </summary>
internal sealed class FrameWait(IReadOnlyList<int> display)
{
    /// <summary>Sleep between input polls when the display connection cannot be waited on.</summary>
    private static readonly TimeSpan Slice = TimeSpan.FromMilliseconds(10);

    /// <summary>Longest wait on the display connection; a safety net should an event sit unread in Xlib's queue.</summary>
    private static readonly TimeSpan LongestWait = TimeSpan.FromMilliseconds(250);

    /// <summary>How often a connected gamepad is read on a still screen.</summary>
    private static readonly TimeSpan GamepadPoll = TimeSpan.FromMilliseconds(16);

    /// <summary>Waits until <paramref name="deadline"/> on <paramref name="clock"/> or, sooner, until input may have come.</summary>
    public void Until(TimeSpan deadline, Stopwatch clock, bool gamepad)
    {
        var left = deadline - clock.Elapsed;
        if (left <= TimeSpan.Zero)
        {
            return;
        }

        // A gamepad's input does not come through the display, so it is read at frame pace.
        if (gamepad)
        {
            Thread.Sleep(left < GamepadPoll ? left : GamepadPoll);
        }
        else if (display.Count > 0)
        {
            DisplaySocket.Wait(display, left < LongestWait ? left : LongestWait);
        }
        else
        {
            Thread.Sleep(left < Slice ? left : Slice);
        }
    }
}
