using System.Runtime.InteropServices;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// Whether the X display the window would open on can be reached. Raylib carries on past a failed
/// window system start and then crashes in its first GL call, so the game asks X itself first.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>
    /// Connects to <paramref name="display"/>; null, with one line saying why the window cannot open
    /// in <paramref name="problem"/>, when that fails. The connection is to be held until the window
    /// has opened: an X server with no other client (a bare Xvfb) resets itself when its last client
    /// leaves, and the window's own connection would wait tens of milliseconds for that.
    /// </summary>
    public static IDisposable? Open(string? display, out string? problem)
    {
        if (string.IsNullOrWhiteSpace(display))
        {
            problem = "cannot open the game window: DISPLAY is not set (start it from a desktop session).";
            return null;
        }

        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
            {
                problem = $"cannot open the game window: the display \"{display}\" cannot be opened.";
                return null;
            }

            problem = null;
            return new Connection(connection);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "cannot open the game window: the X11 library libX11.so.6 is not installed.";
            return null;
        }
    }

    private sealed class Connection(IntPtr handle) : IDisposable
    {
        private IntPtr handle = handle;

        public void Dispose()
        {
            if (handle != IntPtr.Zero)
            {
                _ = XCloseDisplay(handle);
                handle = IntPtr.Zero;
            }
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
