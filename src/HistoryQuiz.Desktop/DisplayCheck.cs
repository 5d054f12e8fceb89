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
    public static Connection? Open(string? display, out string? problem)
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

    public sealed class Connection : IDisposable
    {
        private IntPtr handle;

        internal Connection(IntPtr handle) => this.handle = handle;

        /// <summary>
        /// The size of the monitor a new window opens on (the primary one, else the first), so the
        /// first frame can be made ahead at the size the window will be fitted to; null when X
        /// cannot say. The whole screen stands in where the monitors cannot be listed.
        /// </summary>
        public (int Width, int Height)? MonitorSize()
        {
            if (handle == IntPtr.Zero)
            {
                return null;
            }

            try
            {
                if (Monitors(handle) is { } size)
                {
                    return size;
                }

                var screen = XDefaultScreen(handle);
                var w = XDisplayWidth(handle, screen);
                var h = XDisplayHeight(handle, screen);
                return w > 0 && h > 0 ? (w, h) : null;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
        }

        public void Dispose()
        {
            if (handle != IntPtr.Zero)
            {
                _ = XCloseDisplay(handle);
                handle = IntPtr.Zero;
            }
        }
    }

    private static unsafe (int Width, int Height)? Monitors(IntPtr display)
    {
        try
        {
            var count = 0;
            var list = XRRGetMonitors(display, XDefaultRootWindow(display), 1, &count);
            if (list is null)
            {
                return null;
            }

            try
            {
                var chosen = 0;
                while (chosen < count && list[chosen].Primary == 0)
                {
                    chosen++;
                }

                chosen = chosen < count ? chosen : 0;
                return count > 0 && list[chosen].Width > 0 && list[chosen].Height > 0 ? (list[chosen].Width, list[chosen].Height) : null;
            }
            finally
            {
                XRRFreeMonitors(list);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // XRRMonitorInfo, as Xrandr.h lays it out.
    [StructLayout(LayoutKind.Sequential)]
    private struct MonitorInfo
    {
        public nuint Name;
        public int Primary;
        public int Automatic;
        public int Outputs;
        public int X;
        public int Y;
        public int Width;
        public int Height;
        public int WidthMm;
        public int HeightMm;
        public IntPtr OutputList;
    }

    [LibraryImport("libXrandr.so.2")]
    private static unsafe partial MonitorInfo* XRRGetMonitors(IntPtr display, nuint window, int getActive, int* count);

    [LibraryImport("libXrandr.so.2")]
    private static unsafe partial void XRRFreeMonitors(MonitorInfo* monitors);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
