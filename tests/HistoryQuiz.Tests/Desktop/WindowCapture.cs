using System.Runtime.InteropServices;

namespace HistoryQuiz.Tests.Desktop;

/// <summary>
/// Reads a window's pixels over a connection held open for the session. Starting xwd for each
/// picture costs a process launch, which on a loaded machine outlasts a marker shown for 0.2 s;
/// one request on an open connection takes a few milliseconds.
/// </summary>
public sealed class WindowCapture : IDisposable
{
    private const int ZPixmap = 2;
    private const ulong AllPlanes = ulong.MaxValue;

    // Xlib's default handler ends the process on any error; a window not viewable yet (being mapped
    // or resized) answers a capture with BadMatch, which is to be tried again, not fatal.
    private static readonly XErrorHandler Ignore = (_, _) => 0;
    private static readonly object ErrorHandlerLock = new();
    private static bool errorHandlerSet;

    private readonly object gate = new();
    private IntPtr display;

    public WindowCapture(string displayName)
    {
        lock (ErrorHandlerLock)
        {
            if (!errorHandlerSet)
            {
                _ = XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(Ignore));
                errorHandlerSet = true;
            }
        }

        display = XOpenDisplay(displayName);
        if (display == IntPtr.Zero)
        {
            throw new InvalidOperationException($"Cannot open X display {displayName}.");
        }
    }

    /// <summary>The window as it is on the screen now; throws while it cannot be read (not mapped).</summary>
    public XwdImage Take(ulong window)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(display == IntPtr.Zero, this);
            if (XGetWindowAttributes(display, window, out var attributes) == 0 || attributes.Width <= 0 || attributes.Height <= 0)
            {
                throw new InvalidOperationException($"Window {window} cannot be read.");
            }

            // Only the part on the screen can be read, as xwd does it: a window larger than the
            // screen or moved partly off it is clipped to the screen.
            if (XTranslateCoordinates(display, window, XDefaultRootWindow(display), 0, 0, out var absX, out var absY, out _) == 0)
            {
                throw new InvalidOperationException($"Window {window} cannot be placed on the screen.");
            }

            int left = Math.Max(0, -absX), top = Math.Max(0, -absY);
            var width = Math.Min(attributes.Width, XDisplayWidth(display, 0) - absX) - left;
            var height = Math.Min(attributes.Height, XDisplayHeight(display, 0) - absY) - top;
            if (width <= 0 || height <= 0)
            {
                throw new InvalidOperationException($"Window {window} is off the screen.");
            }

            var image = XGetImage(display, window, left, top, (uint)width, (uint)height, AllPlanes, ZPixmap);
            if (image == IntPtr.Zero)
            {
                throw new InvalidOperationException($"Window {window} is not viewable.");
            }

            try
            {
                var x = Marshal.PtrToStructure<XImage>(image);
                if (x.BitsPerPixel != 32)
                {
                    throw new InvalidDataException($"A capture at {x.BitsPerPixel} bits a pixel; only 32 is read.");
                }

                var pixels = new (byte, byte, byte)[x.Width * x.Height];
                var row = new byte[x.BytesPerLine];
                for (var y = 0; y < x.Height; y++)
                {
                    Marshal.Copy(x.Data + (y * x.BytesPerLine), row, 0, x.BytesPerLine);
                    for (var px = 0; px < x.Width; px++)
                    {
                        var v = x.ByteOrder == 1
                            ? System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(row.AsSpan(px * 4))
                            : System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(row.AsSpan(px * 4));
                        pixels[(y * x.Width) + px] = (XwdImage.Channel(v, (uint)x.RedMask), XwdImage.Channel(v, (uint)x.GreenMask), XwdImage.Channel(v, (uint)x.BlueMask));
                    }
                }

                return XwdImage.FromPixels(x.Width, x.Height, pixels);
            }
            finally
            {
                _ = XDestroyImage(image);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (display != IntPtr.Zero)
            {
                _ = XCloseDisplay(display);
                display = IntPtr.Zero;
            }
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XErrorHandler(IntPtr display, IntPtr errorEvent);

    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width;
        public int Height;
        public int XOffset;
        public int Format;
        public IntPtr Data;
        public int ByteOrder;
        public int BitmapUnit;
        public int BitmapBitOrder;
        public int BitmapPad;
        public int Depth;
        public int BytesPerLine;
        public int BitsPerPixel;
        public ulong RedMask;
        public ulong GreenMask;
        public ulong BlueMask;
    }

    // Only the size is read; the rest of XWindowAttributes is room for Xlib to write into.
    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int X;
        public int Y;
        public int Width;
        public int Height;
        [MarshalAs(UnmanagedType.ByValArray, SizeConst = 128)]
        public byte[] Rest;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetErrorHandler(IntPtr handler);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowAttributes(IntPtr display, ulong window, out XWindowAttributes attributes);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport("libX11.so.6")]
    private static extern int XDestroyImage(IntPtr image);

    [DllImport("libX11.so.6")]
    private static extern ulong XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XDisplayWidth(IntPtr display, int screen);

    [DllImport("libX11.so.6")]
    private static extern int XDisplayHeight(IntPtr display, int screen);

    [DllImport("libX11.so.6")]
    private static extern int XTranslateCoordinates(IntPtr display, ulong source, ulong destination, int sourceX, int sourceY, out int destinationX, out int destinationY, out ulong child);
}
