using System.Runtime.InteropServices;

namespace HistoryQuiz.Tests.Desktop;

/// <summary>
/// Presses a window's close button the way a window manager does: a WM_DELETE_WINDOW client
/// message. (xdotool's windowclose destroys the window instead, which no real close does.)
/// </summary>
public static class X11Close
{
    private const int ClientMessage = 33;

    public static void Send(string display, ulong window)
    {
        var dpy = XOpenDisplay(display);
        if (dpy == IntPtr.Zero)
        {
            throw new InvalidOperationException($"Cannot open X display {display}.");
        }

        try
        {
            var protocols = XInternAtom(dpy, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(dpy, "WM_DELETE_WINDOW", 0);
            var e = new ClientMessageEvent
            {
                Type = ClientMessage,
                Window = window,
                MessageType = protocols,
                Format = 32,
                Data0 = (long)delete,
            };
            if (XSendEvent(dpy, window, 0, 0, ref e) == 0)
            {
                throw new InvalidOperationException($"X refused to deliver the close message to window {window}.");
            }

            XFlush(dpy);
        }
        finally
        {
            XCloseDisplay(dpy);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern ulong XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, ulong window, int propagate, long mask, ref ClientMessageEvent e);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    /// <summary>XClientMessageEvent on 64-bit Linux, padded to the size of an XEvent.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessageEvent
    {
        [FieldOffset(0)]
        public int Type;

        [FieldOffset(32)]
        public ulong Window;

        [FieldOffset(40)]
        public ulong MessageType;

        [FieldOffset(48)]
        public int Format;

        [FieldOffset(56)]
        public long Data0;
    }
}
