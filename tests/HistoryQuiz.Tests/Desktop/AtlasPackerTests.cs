using HistoryQuiz.Platform.Desktop;

namespace HistoryQuiz.Tests.Desktop;

public sealed class AtlasPackerTests
{
    public static TheoryData<(int W, int H)[]> Glyphs => new()
    {
        // A line of text at a reading size, spaces among them (no pixels).
        { [(9, 13), (11, 16), (0, 0), (7, 17), (12, 12), (0, 0), (14, 18), (3, 16), (10, 12)] },
        // One glyph wider than the square the area alone would give.
        { [(300, 20), (10, 40), (12, 38)] },
        // Many glyphs of a display size, and an empty set.
        { Enumerable.Range(0, 200).Select(i => (20 + (i % 17), 40 + (i % 23))).ToArray() },
        { [] },
    };

    [Theory]
    [MemberData(nameof(Glyphs))]
    public void EveryGlyphLiesInsideWithAClearBandRoundIt_AndTheAtlasIsLittleMoreThanTheirArea((int W, int H)[] sizes)
    {
        const int gap = 1;

        var (width, height, places) = AtlasPacker.Pack(sizes, gap);

        Assert.Equal(0, width % 4);
        Assert.Equal(sizes.Length, places.Length);
        var owner = new int[width * height];
        for (var i = 0; i < sizes.Length; i++)
        {
            var (x, y) = places[i];
            var (w, h) = sizes[i];

            // The glyph and its band stay inside the atlas and touch no other glyph's pixels.
            Assert.True(x - gap >= 0 && y - gap >= 0 && x + w + gap <= width && y + h + gap <= height, $"glyph {i} at ({x},{y}) size {w}x{h} is not inside {width}x{height}");
            for (var py = y - gap; py < y + h + gap; py++)
            {
                for (var px = x - gap; px < x + w + gap; px++)
                {
                    var inside = px >= x && px < x + w && py >= y && py < y + h;
                    if (inside)
                    {
                        Assert.True(owner[(py * width) + px] == 0, $"glyph {i} overlaps glyph {owner[(py * width) + px] - 1}");
                        owner[(py * width) + px] = i + 1;
                    }
                }
            }
        }

        for (var i = 0; i < sizes.Length; i++)
        {
            var (x, y) = places[i];
            var (w, h) = sizes[i];
            for (var py = y - gap; py < y + h + gap; py++)
            {
                for (var px = x - gap; px < x + w + gap; px++)
                {
                    var who = owner[(py * width) + px];
                    Assert.True(who == 0 || who == i + 1, $"glyph {who - 1} lies in the clear band of glyph {i}");
                }
            }
        }

        // Shelves waste at most about one shelf's height across the atlas.
        var area = sizes.Sum(s => (long)(s.W + gap) * (s.H + gap));
        var tallest = sizes.Length == 0 ? 0 : sizes.Max(s => s.H);
        Assert.True((long)width * height <= (area * 2) + ((long)width * (tallest + (2 * gap)) + 64), $"{width}x{height} for {area} pixels of glyphs");
    }
}
