using System.Runtime.InteropServices;
using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// Shows a frame that repainted part of the window by copying only that part of the back buffer
/// to the window (GLX_MESA_copy_sub_buffer), with the rest of the buffer left as it is. A swap
/// would send the whole window, and Mesa's software GL then asks the X server for the window's
/// size again at the next frame's first drawing: a round trip and a rebuilt drawing state every
/// frame. A copy leaves the buffer alone, so Mesa also misses a change of the window's size; the
/// first frame after one therefore swaps what was last shown (the same pixels) before it draws,
/// which lets Mesa see the new size. Only for software GL, whose back buffer keeps its pixels.
/// </summary>
internal sealed unsafe partial class SubBufferCopy
{
    private readonly nint display;
    private readonly nint drawable;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void> copy;
    private bool copiedLast;
    private (int W, int H) shownSize;

    private SubBufferCopy(nint display, nint drawable, nint copy)
    {
        this.display = display;
        this.drawable = drawable;
        this.copy = (delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void>)copy;
    }

    /// <summary>The copy for the current GL context's window, or null where GLX or the extension is missing.</summary>
    public static SubBufferCopy? ForCurrentWindow()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        // Through the GL library GLFW loaded: importing these from libGL.so.1 would map a second one.
        var currentDisplay = (delegate* unmanaged[Cdecl]<nint>)GlCalls.Glx("glXGetCurrentDisplay");
        var currentDrawable = (delegate* unmanaged[Cdecl]<nint>)GlCalls.Glx("glXGetCurrentDrawable");
        var queryExtensions = (delegate* unmanaged[Cdecl]<nint, int, nint>)GlCalls.Glx("glXQueryExtensionsString");
        if (currentDisplay == null || currentDrawable == null || queryExtensions == null)
        {
            return null;
        }

        try
        {
            var display = currentDisplay();
            var drawable = currentDrawable();
            if (display == 0 || drawable == 0
                || Marshal.PtrToStringUTF8(queryExtensions(display, XDefaultScreen(display))) is not { } extensions
                || !extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
            {
                return null;
            }

            var copy = GlCalls.Find("glXCopySubBufferMESA");
            return copy == 0 ? null : new SubBufferCopy(display, drawable, copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Call before a frame's first drawing, with the size of the window's buffer now: after copies,
    /// a new size is made known to GL by a swap of what is already shown.
    /// </summary>
    public void BeforeDrawing(int width, int height, Action swap)
    {
        if (copiedLast && (width, height) != shownSize)
        {
            swap();
            copiedLast = false;
        }
    }

    /// <summary>Shows <paramref name="rects"/> (window pixels, top-left origin) of a drawn frame in one copy of the rectangle round them all.</summary>
    public void Show(IReadOnlyList<RectF> rects, int width, int height)
    {
        copiedLast = true;
        shownSize = (width, height);
        if (rects.Count == 0)
        {
            return;
        }

        var all = rects[0];
        for (var i = 1; i < rects.Count; i++)
        {
            all = all.Union(rects[i]);
        }

        var x = (int)MathF.Floor(all.X);
        var top = (int)MathF.Floor(all.Y);
        var w = (int)MathF.Ceiling(all.Right) - x;
        var h = (int)MathF.Ceiling(all.Bottom) - top;
        // GL counts rows from the bottom.
        copy(display, drawable, x, height - (top + h), w, h);
    }

    /// <summary>A frame was shown by a swap, which sends the whole buffer and has GL look at the window's size again.</summary>
    public void Swapped(int width, int height)
    {
        copiedLast = false;
        shownSize = (width, height);
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);
}
