using System.Runtime.InteropServices;
using System.Text;
using HistoryQuiz.Platform.Engine;
using Raylib_cs;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// The first frame's atlases made ahead. Rasterising a few hundred glyphs at each size the first
/// screen shows takes longer than everything else in that frame, and needs no window: so it is
/// done while the window opens (which takes software GL a tenth of a second), and the first frame
/// only uploads the textures.
/// </summary>
internal sealed partial class TextRenderer
{
    /// <summary>"lazy" makes every atlas on first use, as without this, to compare the two.</summary>
    internal const string AtlasesVariable = "HISTORY_QUIZ_ATLASES";

    // Raylib's own padding round each glyph of a TrueType atlas (FONT_TTF_DEFAULT_CHARS_PADDING).
    private const int GlyphPadding = 4;

    private readonly List<(FontFace Face, int Px, Font Font, Image Atlas)> prepared = [];
    private float preparedScale;
    private int preparedGeneration;

    /// <summary>
    /// Rasterises, without a window, every atlas that a frame of <paramref name="game"/> as it stands
    /// asks for when the layout is drawn at <paramref name="scale"/>. May run on any one thread before
    /// the renderer is used on the window's; <see cref="AdoptPrepared"/> then takes them over there.
    /// </summary>
    public void PrepareFirstFrame(Game game, float scale)
    {
        if (fonts is null || Environment.GetEnvironmentVariable(AtlasesVariable) == "lazy")
        {
            return;
        }

        TextScale = game.Services.Preferences.TextSize / 100f;
        var roots = game.AllRoots().Concat(game.Layers.Select(l => l.Root)).ToList();

        // The frame's own scan of its texts, done here so that the glyph set is already what the
        // frame will find; a glyph it lacks is reported now, once, as the frame would have.
        foreach (var label in roots.SelectMany(r => r.SelfAndDescendants()).Where(o => o.ActiveInHierarchy).Select(o => o.Label).OfType<TextLabel>())
        {
            Scan(label.Text);
        }

        // The sizes the frame will draw its size groups at.
        FitGroups(roots.SelectMany(r => r.SelfAndDescendants()).Where(o => o.ActiveInHierarchy && o.Label is not null).Select(o => (o.Label!, o.WorldRect)));

        if (atlases.Count == 0)
        {
            // Nothing was made for the smaller set, so there is nothing to make again.
            atlasGeneration = glyphs.Generation;
        }

        var wanted = new List<(FontFace Face, int Px)>();
        foreach (var root in roots)
        {
            Collect(root, scale, wanted);
        }

        var codepoints = glyphs.ToArray();
        preparedScale = scale;
        preparedGeneration = glyphs.Generation;
        foreach (var (face, px) in wanted)
        {
            if (Rasterise(face, px, codepoints) is { } made)
            {
                prepared.Add((face, px, made.Font, made.Atlas));
            }
        }
    }

    /// <summary>
    /// Uploads the prepared atlases, on the window's thread with its GL context, when the window
    /// draws at the scale they were made for and no glyph has joined the set since; otherwise they
    /// are freed and the frame makes its own as usual. Returns how many were taken over.
    /// </summary>
    public int AdoptPrepared(float scale)
    {
        var adopted = 0;
        var usable = scale == preparedScale && glyphs.Generation == preparedGeneration && atlasGeneration == preparedGeneration;
        foreach (var (face, px, made, atlas) in prepared)
        {
            var font = made;
            if (usable && !atlases.ContainsKey((face, px)) && atlases.Count < MaxAtlases)
            {
                font.Texture = UploadAtlas(atlas);
            }

            Raylib.UnloadImage(atlas);
            if (font.Texture.Id == 0)
            {
                FreeFontData(font);
                continue;
            }

            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            atlases[(face, px)] = (font, ++useClock);
            adopted++;
        }

        prepared.Clear();
        return adopted;
    }

    private void Collect(GameObject obj, float scale, List<(FontFace Face, int Px)> wanted)
    {
        if (!obj.ActiveSelf)
        {
            return;
        }

        if (obj.Label is { Text.Length: > 0 } label)
        {
            // The same fitting and face choice as drawing the label does.
            var fit = Place(label, obj.WorldRect).Fit;
            var px = AtlasPixels(fit.Size * scale);
            var primary = Primary(label.Bold);
            foreach (var line in fit.Lines)
            {
                foreach (var rune in line.Text.EnumerateRunes())
                {
                    var key = (FaceFor(primary, fonts!.Regular, rune.Value), px);
                    if (!Rune.IsWhiteSpace(rune) && !wanted.Contains(key))
                    {
                        wanted.Add(key);
                    }
                }
            }
        }

        foreach (var child in obj.Children)
        {
            Collect(child, scale, wanted);
        }
    }

    /// <summary>
    /// What LoadFontEx makes of the file, short of the texture: the glyphs, their places in the
    /// atlas, and the atlas image. Null when the file gives no glyphs; drawing then tries the usual way.
    /// </summary>
    private static unsafe (Font Font, Image Atlas)? Rasterise(FontFace face, int px, int[] codepoints)
    {
        // LoadFontEx only rasterises these two kinds; anything else it leaves to the built-in font.
        var kind = Path.GetExtension(face.Path).ToLowerInvariant();
        if (kind is not (".ttf" or ".otf"))
        {
            return null;
        }

        var data = face.Data.Span;
        GlyphInfo* glyphInfo;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            glyphInfo = Raylib.LoadFontData(bytes, data.Length, px, points, codepoints.Length, FontType.Default);
        }

        if (glyphInfo is null)
        {
            return null;
        }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphInfo, &recs, codepoints.Length, px, GlyphPadding, 0);

        // The atlas holds the bitmaps now; the game never draws single glyphs into images.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphInfo[i].Image);
            glyphInfo[i].Image = default;
        }

        var font = new Font { BaseSize = px, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphInfo, Recs = recs };
        if (atlas.Data is null)
        {
            FreeFontData(font);
            return null;
        }

        return (font, atlas);
    }

    /// <summary>
    /// Uploads an atlas as one coverage byte a pixel. Raylib's atlas image holds two (white, and the
    /// coverage as alpha), and every atlas holds the whole glyph set at its size, so the textures are
    /// most of what text costs in memory. The texture reads back as before: white, coverage as alpha.
    /// Returns a texture with id 0 when the upload failed.
    /// </summary>
    private static unsafe Texture2D UploadAtlas(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            return Raylib.LoadTextureFromImage(atlas);
        }

        var pixels = atlas.Width * atlas.Height;
        var coverage = (byte*)Raylib.MemAlloc((uint)pixels);
        var source = (byte*)atlas.Data;
        for (var i = 0; i < pixels; i++)
        {
            coverage[i] = source[(2 * i) + 1];
        }

        var single = new Image { Data = coverage, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        var texture = Raylib.LoadTextureFromImage(single);
        Raylib.MemFree(coverage);
        if (texture.Id != 0)
        {
            // Raylib reads a one-channel texture as opaque grey; this one is white, its byte the alpha.
            var swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
            glBindTexture(GlTexture2D, texture.Id);
            glTexParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
            glBindTexture(GlTexture2D, 0);
        }

        return texture;
    }

    private const uint GlTexture2D = 0x0DE1;
    private const uint GlTextureSwizzleRgba = 0x8E46;
    private const int GlOne = 1;
    private const int GlRed = 0x1903;

    [LibraryImport("libGL.so.1")]
    private static partial void glBindTexture(uint target, uint texture);

    [LibraryImport("libGL.so.1")]
    private static unsafe partial void glTexParameteriv(uint target, uint name, int* values);

    private static unsafe void FreeFontData(Font font)
    {
        Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        Raylib.MemFree(font.Recs);
    }
}
