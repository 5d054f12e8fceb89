using System.Globalization;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// Word wrap and shrink-to-fit for labels, independent of any window: the renderer hands in a
/// measuring function, tests hand in a simple one.
/// </summary>
public static class TextFitter
{
    private const float Slack = 0.01f;

    // Scenes ask for sizes below a hundred; a size that would take more whole steps than this (or
    // one too large for a step to change it) goes straight to the floor rather than spinning.
    private const int MaxShrinkSteps = 512;

    public static FittedText Fit(TextFitRequest request, TextMeasure measure)
    {
        ArgumentNullException.ThrowIfNull(measure);

        var floor = Math.Min(request.Size, Math.Max(1, request.FloorSize));
        var size = request.Size;
        for (var step = 0; ; step++)
        {
            var lines = Lines(request, size, measure);
            var lineHeight = size * request.LineSpacing;
            var fits = FitsBox(lines, size, lineHeight, request.Width, request.Height);
            if (fits)
            {
                return new FittedText(size, lineHeight, lines, fits);
            }

            if (!request.ShrinkToFit || !(size > floor))
            {
                // Still too much: what the box holds is shown and the cut marked, never more.
                return new FittedText(size, lineHeight, Clip(lines, size, lineHeight, request.Width, request.Height, measure), fits);
            }

            // Whole steps keep the number of distinct sizes (and so font atlases) small.
            size = step < MaxShrinkSteps && size - 1 < size ? Math.Max(floor, size - 1) : floor;
        }
    }

    /// <summary>Greedy word wrap of one paragraph; a word wider than the line is broken between characters.</summary>
    public static List<FittedLine> Wrap(string paragraph, float width, float size, TextMeasure measure)
    {
        var lines = new List<FittedLine>();
        var span = paragraph.AsSpan();
        var i = SkipSpaces(span, 0);
        var lineStart = -1;
        var lineEnd = -1;
        while (i < span.Length)
        {
            var wordEnd = i;
            while (wordEnd < span.Length && span[wordEnd] != ' ')
            {
                wordEnd++;
            }

            if (lineStart >= 0 && measure(span[lineStart..wordEnd], size) <= width + Slack)
            {
                lineEnd = wordEnd;
            }
            else
            {
                if (lineStart >= 0)
                {
                    lines.Add(Line(span, lineStart, lineEnd, size, measure));
                }

                (lineStart, lineEnd) = PlaceWord(span, i, wordEnd, width, size, measure, lines);
            }

            i = SkipSpaces(span, wordEnd);
        }

        if (lineStart >= 0)
        {
            lines.Add(Line(span, lineStart, lineEnd, size, measure));
        }

        return lines;
    }

    private static List<FittedLine> Lines(TextFitRequest request, float size, TextMeasure measure)
    {
        var lines = new List<FittedLine>();
        if (request.Text.Length == 0)
        {
            return lines;
        }

        foreach (var paragraph in request.Text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (!request.Wrap)
            {
                lines.Add(new FittedLine(paragraph, measure(paragraph, size)));
                continue;
            }

            var wrapped = Wrap(paragraph, request.Width, size, measure);
            if (wrapped.Count == 0)
            {
                lines.Add(new FittedLine("", 0));
            }

            lines.AddRange(wrapped);
        }

        return lines;
    }

    /// <summary>
    /// Starts a new line with the word; if it is too wide alone, full pieces go out as lines and the
    /// rest stays open. A file path is cut after a '/', so its names (and the date in a moved-aside
    /// file's name) stay whole; only a piece still too wide is cut between characters.
    /// </summary>
    private static (int Start, int End) PlaceWord(ReadOnlySpan<char> span, int start, int end, float width, float size, TextMeasure measure, List<FittedLine> lines)
    {
        if (measure(span[start..end], size) <= width + Slack)
        {
            return (start, end);
        }

        var pieceStart = start;
        var pieceEnd = start;
        var k = start;
        while (k < end)
        {
            var next = NextBreak(span, k, end);
            if (pieceEnd > pieceStart && measure(span[pieceStart..next], size) > width + Slack)
            {
                lines.Add(Line(span, pieceStart, pieceEnd, size, measure));
                pieceStart = pieceEnd;
            }

            if (measure(span[pieceStart..next], size) > width + Slack)
            {
                // This segment alone is too wide: cut it between characters.
                (pieceStart, pieceEnd) = BreakCharacters(span, pieceStart, next, width, size, measure, lines);
            }
            else
            {
                pieceEnd = next;
            }

            k = next;
        }

        return (pieceStart, pieceEnd);
    }

    /// <summary>The end of the segment from <paramref name="k"/>: just past the next '/', or the word's end.</summary>
    private static int NextBreak(ReadOnlySpan<char> span, int k, int end)
    {
        var slash = span[(k + 1)..end].IndexOf('/');
        return slash < 0 ? end : k + 1 + slash + 1;
    }

    private static (int Start, int End) BreakCharacters(ReadOnlySpan<char> span, int start, int end, float width, float size, TextMeasure measure, List<FittedLine> lines)
    {
        var pieceStart = start;
        var pieceEnd = start;
        var k = start;
        while (k < end)
        {
            var next = k + StringInfo.GetNextTextElementLength(span[k..end]);
            if (pieceEnd > pieceStart && measure(span[pieceStart..next], size) > width + Slack)
            {
                lines.Add(Line(span, pieceStart, pieceEnd, size, measure));
                pieceStart = pieceEnd;
            }

            // A single character wider than the line still gets a line of its own.
            pieceEnd = next;
            k = next;
        }

        return (pieceStart, pieceEnd);
    }

    /// <summary>
    /// Keeps the lines that fit the box's height, each cut to its width; where anything was left
    /// out, the last line kept ends in "…".
    /// </summary>
    private static List<FittedLine> Clip(List<FittedLine> lines, float size, float lineHeight, float width, float height, TextMeasure measure)
    {
        // Counted in doubles: a box or a line height far out of scale must not wrap the count around.
        var rows = height + Slack < size ? 0 : 1 + Math.Floor((height + Slack - size) / (double)lineHeight);
        var room = rows >= lines.Count ? lines.Count : rows > 0 ? (int)rows : 0;
        var kept = new List<FittedLine>(Math.Min(room, lines.Count));
        for (var i = 0; i < lines.Count && i < room; i++)
        {
            var cut = i == room - 1 && lines.Count > room;
            kept.Add(Shorten(lines[i].Text, width, size, measure, cut));
        }

        return kept;
    }

    private static FittedLine Shorten(string text, float width, float size, TextMeasure measure, bool mark)
    {
        var whole = measure(text, size);
        if (!mark && whole <= width + Slack)
        {
            return new FittedLine(text, whole);
        }

        // The longest start of whole text elements (a surrogate pair or an accent is never split)
        // that fits with the mark; grown from the front, as a line can be far longer than its box.
        var keep = 0;
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            var end = e.ElementIndex + e.GetTextElement().Length;
            if ((!mark && end == text.Length) || measure(string.Concat(text.AsSpan(0, end).TrimEnd(' '), "…"), size) > width + Slack)
            {
                break;
            }

            keep = end;
        }

        var shown = string.Concat(text.AsSpan(0, keep).TrimEnd(' '), "…");
        var shownWidth = measure(shown, size);
        return shownWidth <= width + Slack ? new FittedLine(shown, shownWidth) : new FittedLine("", 0);
    }

    private static FittedLine Line(ReadOnlySpan<char> span, int start, int end, float size, TextMeasure measure)
    {
        var text = span[start..end].TrimEnd(' ');
        return new FittedLine(text.ToString(), measure(text, size));
    }

    private static int SkipSpaces(ReadOnlySpan<char> span, int i)
    {
        while (i < span.Length && span[i] == ' ')
        {
            i++;
        }

        return i;
    }

    private static bool FitsBox(List<FittedLine> lines, float size, float lineHeight, float width, float height)
    {
        if (lines.Count == 0)
        {
            return true;
        }

        var blockHeight = size + ((lines.Count - 1) * lineHeight);
        return blockHeight <= height + Slack && lines.All(l => l.Width <= width + Slack);
    }
}
