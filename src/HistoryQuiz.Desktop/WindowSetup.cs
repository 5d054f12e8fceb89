using HistoryQuiz.Platform.Engine;
using Raylib_cs;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>What the window needs once before its first frame: its size and place, its icon, and the fonts.</summary>
internal static class WindowSetup
{
    // Four fifths of the layout: the smallest text (13) still draws at over 10 pixels.
    public const int MinWidth = 384;
    public const int MinHeight = 640;

    public static void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0)
        {
            return;
        }

        var (w, h) = FittedSize(mw, mh);
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight())
        {
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowSize(w, h);
            Raylib.SetWindowPosition((int)origin.X + ((mw - w) / 2), (int)origin.Y + ((mh - h) / 2));
        }
    }

    /// <summary>The window's size on a monitor of <paramref name="mw"/> by <paramref name="mh"/>: portrait, the layout's shape, with room left for panels and the title bar.</summary>
    public static (int Width, int Height) FittedSize(int mw, int mh)
    {
        var h = Math.Min((int)GameLayout.Height, (int)(mh * 0.9));
        var w = (int)MathF.Round(h * GameLayout.Width / GameLayout.Height);
        if (w > mw * 0.95)
        {
            w = (int)(mw * 0.95);
            h = (int)MathF.Round(w * GameLayout.Height / GameLayout.Width);
        }

        return (Math.Max(w, MinWidth), Math.Max(h, MinHeight));
    }

    public static FontChoice? LoadFonts(GlyphSet glyphs)
    {
        var fonts = FontLocator.Find(glyphs.ToArray());
        if (fonts is null)
        {
            Console.Out.WriteLine("Warning: no installed font has every glyph the game needs (install fonts-dejavu-core); using Raylib's built-in font, which lacks many accented letters.");
            return null;
        }

        return fonts;
    }

    /// <summary>The same icon the package installs, drawn here rather than read from a file.</summary>
    public static unsafe void SetIcon()
    {
        const int size = 64;
        var pixels = GameIcon.Rgba(size);
        fixed (byte* data = pixels)
        {
            // Raylib hands the pixels to the window system, which copies them.
            Raylib.SetWindowIcon(new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }
}
