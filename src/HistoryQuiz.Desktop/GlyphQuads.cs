using System.Runtime.InteropServices;
using Raylib_cs;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// One glyph of an atlas drawn 1:1 as the library's own codepoint drawing draws it: the same batch
/// calls in the same order with the same numbers, so the same pixels. Made straight through
/// pointers to those calls, a glyph skips the binding's marshalling of the whole font, its switch
/// of the runtime's thread state and the library's search of the font's glyphs for the codepoint.
/// The calls only copy a few values into the batch, or flush it to GL, and never call back.
/// </summary>
internal static unsafe class GlyphQuads
{
    private const int Quads = 0x0007;

    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<uint, void> setTexture;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<int, void> begin;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<void> end;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void> colour;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, float, void> normal;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void> texCoord;
    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void> vertex;

    static GlyphQuads()
    {
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            && NativeLibrary.TryGetExport(library, "rlSetTexture", out var t)
            && NativeLibrary.TryGetExport(library, "rlBegin", out var b)
            && NativeLibrary.TryGetExport(library, "rlEnd", out var e)
            && NativeLibrary.TryGetExport(library, "rlColor4ub", out var c)
            && NativeLibrary.TryGetExport(library, "rlNormal3f", out var n)
            && NativeLibrary.TryGetExport(library, "rlTexCoord2f", out var uv)
            && NativeLibrary.TryGetExport(library, "rlVertex2f", out var v))
        {
            setTexture = (delegate* unmanaged[Cdecl, SuppressGCTransition]<uint, void>)t;
            begin = (delegate* unmanaged[Cdecl, SuppressGCTransition]<int, void>)b;
            end = (delegate* unmanaged[Cdecl, SuppressGCTransition]<void>)e;
            colour = (delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void>)c;
            normal = (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, float, void>)n;
            texCoord = (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void>)uv;
            vertex = (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void>)v;
        }
    }

    /// <summary>
    /// Glyph <paramref name="index"/> of <paramref name="font"/> with its pen at (<paramref name="x"/>,
    /// <paramref name="y"/>), at the atlas's own size.
    /// </summary>
    public static void Draw(in Font font, int index, float x, float y, Color tint)
    {
        if (setTexture is null)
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

        setTexture(font.Texture.Id);
        begin(Quads);
        colour(tint.R, tint.G, tint.B, tint.A);
        normal(0.0f, 0.0f, 1.0f);
        texCoord(sx / width, sy / height);
        vertex(dx, dy);
        texCoord(sx / width, (sy + sh) / height);
        vertex(dx, dy + dh);
        texCoord((sx + sw) / width, (sy + sh) / height);
        vertex(dx + dw, dy + dh);
        texCoord((sx + sw) / width, sy / height);
        vertex(dx + dw, dy);
        end();
        setTexture(0);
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
