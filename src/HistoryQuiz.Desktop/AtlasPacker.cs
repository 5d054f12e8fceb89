namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// Places glyph bitmaps on shelves in an atlas only as large as they need. Raylib's own atlas is a
/// power of two sized from an over-estimate, most of it empty: at the larger sizes over half of
/// every texture held nothing.
/// </summary>
internal static class AtlasPacker
{
    /// <summary>
    /// The top-left corner of each of <paramref name="sizes"/> and the atlas size. Glyphs sit
    /// <paramref name="gap"/> pixels apart and from the edges, so the band of that width round each
    /// one is clear. The width is a multiple of four, so rows need no unpacking alignment.
    /// </summary>
    public static (int Width, int Height, (int X, int Y)[] Places) Pack(IReadOnlyList<(int W, int H)> sizes, int gap)
    {
        ArgumentNullException.ThrowIfNull(sizes);
        ArgumentOutOfRangeException.ThrowIfNegative(gap);
        var places = new (int X, int Y)[sizes.Count];
        long area = 0;
        var widest = 0;
        foreach (var (w, h) in sizes)
        {
            area += (long)(w + gap) * (h + gap);
            widest = Math.Max(widest, w);
        }

        // Near square; a glyph wider than that widens the atlas to hold it.
        var width = RoundUp(Math.Max((int)Math.Ceiling(Math.Sqrt(area) * 1.05), widest + (2 * gap)), 4);

        // Tallest first, so each shelf wastes little above its shorter glyphs.
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].H).ThenBy(i => i).ToArray();
        int x = gap, y = gap, shelf = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (x + w + gap > width)
            {
                y += shelf + gap;
                x = gap;
                shelf = 0;
            }

            places[i] = (x, y);
            x += w + gap;
            shelf = Math.Max(shelf, h);
        }

        return (width, Math.Max(1, y + shelf + gap), places);
    }

    private static int RoundUp(int value, int step) => (value + step - 1) / step * step;
}
