using System.Diagnostics;
using System.Runtime.InteropServices;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// The loop's wait between frames: a real sleep until the window system has input for us or the
/// next frame is due, never a spin. Replaces Raylib's frame cap, which busy-waits the last part of
/// every frame.
/// </summary>
internal sealed partial class FrameWait : IDisposable
{
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;

    private readonly IReadOnlyList<int> display;

    /// <summary>Readable when another thread asked for a frame; waited on with the display.</summary>
    private readonly int wake = -1;
    private readonly Lock closing = new();
    private bool closed;

    public FrameWait(IReadOnlyList<int> display)
    {
        this.display = display;
        if (display.Count > 0 && OperatingSystem.IsLinux())
        {
            wake = eventfd(0, NonBlocking | CloseOnExec);
            if (wake >= 0)
            {
                this.display = [.. display, wake];
            }
        }
    }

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
            if (wake >= 0)
            {
                ulong count;
                unsafe
                {
                    _ = read(wake, &count, sizeof(ulong));
                }
            }
        }
        else
        {
            Thread.Sleep(left < Slice ? left : Slice);
        }
    }

    /// <summary>Ends a wait under way, or the next one, at once; safe from any thread.</summary>
    public void Wake()
    {
        if (wake < 0)
        {
            return;
        }

        // Never written once closed: the number may by then name another file.
        lock (closing)
        {
            if (closed)
            {
                return;
            }

            ulong one = 1;
            unsafe
            {
                _ = write(wake, &one, sizeof(ulong));
            }
        }
    }

    public void Dispose()
    {
        lock (closing)
        {
            if (wake >= 0 && !closed)
            {
                closed = true;
                _ = close(wake);
            }
        }
    }

    [LibraryImport("libc")]
    private static partial int eventfd(uint initial, int flags);

    [LibraryImport("libc")]
    private static unsafe partial nint read(int fd, void* buffer, nuint count);

    [LibraryImport("libc")]
    private static unsafe partial nint write(int fd, void* buffer, nuint count);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
