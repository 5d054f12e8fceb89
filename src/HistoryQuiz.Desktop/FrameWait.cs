using System.Diagnostics;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// The loop's wait between frames: a real sleep until the window system has input for us, another
/// thread posts work, or the next frame is due; never a spin. Replaces Raylib's frame cap, which
/// busy-waits the last part of every frame.
/// </summary>
internal sealed class FrameWait : IDisposable
{
    /// <summary>Sleep between input polls when the display connection cannot be waited on.</summary>
    private static readonly TimeSpan Slice = TimeSpan.FromMilliseconds(10);

    /// <summary>Longest wait on the display connection; a safety net should an event sit unread in Xlib's queue.</summary>
    private static readonly TimeSpan LongestWait = TimeSpan.FromMilliseconds(250);

    /// <summary>How often a connected gamepad is read on a still screen.</summary>
    private static readonly TimeSpan GamepadPoll = TimeSpan.FromMilliseconds(16);

    private readonly IReadOnlyList<int> display;
    private readonly int wake;
    private readonly Lock closing = new();
    private bool closed;

    public FrameWait(IReadOnlyList<int> display)
    {
        this.display = display;
        wake = display.Count > 0 ? DisplaySocket.CreateWake() : -1;
    }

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
            DisplaySocket.Wait(display, left < LongestWait ? left : LongestWait, wake);
        }
        else
        {
            Thread.Sleep(left < Slice ? left : Slice);
        }
    }

    /// <summary>Ends a wait under way, or the next one, at once; safe from any thread.</summary>
    public void Wake()
    {
        // Never signalled once closed: the number may by then name another file.
        lock (closing)
        {
            if (wake >= 0 && !closed)
            {
                DisplaySocket.Signal(wake);
            }
        }
    }

    public void Dispose()
    {
        lock (closing)
        {
            if (!closed)
            {
                closed = true;
                DisplaySocket.CloseWake(wake);
            }
        }
    }
}
