using Raylib_cs;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// One glyph of an atlas drawn 1:1 as the library's own codepoint drawing draws it: the same batch
/// calls in the same order with the same numbers, so the same pixels. Made through
/// <see cref="BatchCalls"/>, a glyph skips the binding's marshalling of the whole font and the
/// library's search of the font's glyphs for the codepoint.
/// </summary>
internal static unsafe class GlyphQuads
{
    private const int Quads = 0x0007;

    /// <summary>
    /// Glyph <paramref name="index"/> of <paramref name="font"/> with its pen at (<paramref name="x"/>,
    /// <paramref name="y"/>), at the atlas's own size.
    /// </summary>
    public static void Draw(in Font font, int index, float x, float y, Color tint)
    {
        if (!BatchCalls.Found)
        {
            Raylib.DrawTextCodepoint(font, font.Glyphs[index].Value, new System.Numerics.Vector2(x, y), font.BaseSize, tint);
            return;
        }

        if (font.Texture.Id == 0)
        {
            return;
        }

        // The library's arithmetic, step by step: its scale is 1 at the atlas's own size.
        var scale = (float)font.BaseSize / font.BaseSize;
        var pad = (float)font.GlyphPadding;
        var glyph = font.Glyphs[index];
        var rec = font.Recs[index];
        var dx = x + (glyph.OffsetX * scale) - (pad * scale);
        var dy = y + (glyph.OffsetY * scale) - (pad * scale);
        var dw = (rec.Width + (2.0f * pad)) * scale;
        var dh = (rec.Height + (2.0f * pad)) * scale;
        var sx = rec.X - pad;
        var sy = rec.Y - pad;
        var sw = rec.Width + (2.0f * pad);
        var sh = rec.Height + (2.0f * pad);
        var width = (float)font.Texture.Width;
        var height = (float)font.Texture.Height;

        BatchCalls.SetTexture(font.Texture.Id);
        BatchCalls.Begin(Quads);
        BatchCalls.Colour(tint.R, tint.G, tint.B, tint.A);
        BatchCalls.Normal(0.0f, 0.0f, 1.0f);
        BatchCalls.TexCoord(sx / width, sy / height);
        BatchCalls.Vertex(dx, dy);
        BatchCalls.TexCoord(sx / width, (sy + sh) / height);
        BatchCalls.Vertex(dx, dy + dh);
        BatchCalls.TexCoord((sx + sw) / width, (sy + sh) / height);
        BatchCalls.Vertex(dx + dw, dy + dh);
        BatchCalls.TexCoord((sx + sw) / width, sy / height);
        BatchCalls.Vertex(dx + dw, dy);
        BatchCalls.End();
        BatchCalls.SetTexture(0);
    }

    /// <summary>
    /// Where the library finds a codepoint among a font's glyphs: its first glyph of that value, else
    /// the last '?', else the first glyph.
    /// </summary>
    public static Dictionary<int, int> Index(in Font font, out int fallback)
    {
        var index = new Dictionary<int, int>(font.GlyphCount);
        fallback = 0;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var value = font.Glyphs[i].Value;
            if (value == '?')
            {
                fallback = i;
            }

            index.TryAdd(value, i);
        }

        return index;
    }
}
