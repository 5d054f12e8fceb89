using HistoryQuiz.Platform.Engine;
using Raylib_cs;

namespace HistoryQuiz.Platform.Desktop;

internal static class DesktopColours
{
    /// <summary>Behind the letterboxed layout: darker than any scene background.</summary>
    public static readonly Rgba Bars = Theme.Bars;

    public static Color ToRaylib(Rgba c) => new(c.R, c.G, c.B, c.A);
}
