using System.Text;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// The codepoints the font atlases hold: a generous fixed set for Latin text and the game's marks,
/// grown by every codepoint met in a shown text that the font can draw.
/// </summary>
public sealed class GlyphSet
{
    /// <summary>ASCII, Latin-1, Latin Extended-A, general punctuation, and ✓ ✗ ★ ▶.</summary>
    public static readonly IReadOnlyList<(int From, int To)> BaseRanges =
    [
        (0x20, 0x7E),
        (0xA0, 0xFF),
        (0x100, 0x17F),
        (0x2010, 0x2027),
        (0x2030, 0x203A),
        (0x20AC, 0x20AC),
        (0x2605, 0x2605),
        (0x25B6, 0x25B6),
        (0x2713, 0x2713),
        (0x2717, 0x2717),
    ];

    private readonly SortedSet<int> codepoints = [];
    private readonly HashSet<int> refused = [];

    public GlyphSet()
    {
        foreach (var (from, to) in BaseRanges)
        {
            for (var c = from; c <= to; c++)
            {
                codepoints.Add(c);
            }
        }
    }

    public int Count => codepoints.Count;

    /// <summary>Bumps when codepoints are added, so atlases built for an older set can be rebuilt.</summary>
    public int Generation { get; private set; }

    public bool Contains(int codepoint) => codepoints.Contains(codepoint);

    public int[] ToArray() => [.. codepoints];

    /// <summary>
    /// Adds the text's new codepoints that <paramref name="drawable"/> accepts; the others are reported
    /// once each through <paramref name="refusedOnce"/>. True when the set grew.
    /// </summary>
    public bool Absorb(string text, Func<int, bool> drawable, Action<int>? refusedOnce = null)
    {
        var grew = false;
        foreach (var rune in text.EnumerateRunes())
        {
            var c = rune.Value;
            if (c < 0x20 || codepoints.Contains(c) || Rune.GetUnicodeCategory(rune) is System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format)
            {
                continue;
            }

            if (drawable(c))
            {
                codepoints.Add(c);
                grew = true;
            }
            else if (refused.Add(c))
            {
                refusedOnce?.Invoke(c);
            }
        }

        if (grew)
        {
            Generation++;
        }

        return grew;
    }
}
