using System.Runtime.InteropServices;
using System.Text;
using HistoryQuiz.Platform.Engine;
using Raylib_cs;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// The first frame's atlases made ahead. Rasterising the glyphs at each size the first screen shows
/// takes longer than everything else in that frame, and needs no window: so it is
/// done while the window opens (which takes software GL a tenth of a second), and the first frame
/// only uploads the textures.
/// </summary>
internal sealed partial class TextRenderer
{
    /// <summary>"lazy" makes every atlas on first use, as without this, to compare the two.</summary>
    internal const string AtlasesVariable = "HISTORY_QUIZ_ATLASES";

    // The clear band round each glyph in its atlas: the quad drawn for a glyph reaches this far past
    // its pixels, so a texel read at its edge is never a neighbour's.
    private const int GlyphPadding = 1;

    private readonly List<(FontFace Face, int Px, Font Font, Image Atlas, SortedSet<int> Codepoints)> prepared = [];
    private float preparedScale;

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

        // The frame's own scan of its texts, done here so that a glyph no font has is reported now,
        // once, as the frame would have.
        foreach (var label in roots.SelectMany(r => r.SelfAndDescendants()).Where(o => o.ActiveInHierarchy).Select(o => o.Label).OfType<TextLabel>())
        {
            Scan(label.Text);
        }

        // The sizes the frame will draw its size groups at.
        FitGroups(roots.SelectMany(r => r.SelfAndDescendants()).Where(o => o.ActiveInHierarchy && o.Label is not null).Select(o => (o.Label!, o.WorldRect)));

        var wanted = new Dictionary<(FontFace Face, int Px), SortedSet<int>>();
        foreach (var root in roots)
        {
            Collect(root, scale, wanted);
        }

        preparedScale = scale;
        foreach (var ((face, px), codepoints) in wanted)
        {
            if (Rasterise(face, px, [.. codepoints]) is { } made)
            {
                prepared.Add((face, px, made.Font, made.Atlas, codepoints));
            }
        }
    }

    /// <summary>
    /// Uploads the prepared atlases, on the window's thread with its GL context, when the window
    /// draws at the scale they were made for; otherwise they are freed and the frame makes its own
    /// as usual. Returns how many were taken over.
    /// </summary>
    public int AdoptPrepared(float scale)
    {
        var adopted = 0;
        var usable = scale == preparedScale;
        foreach (var (face, px, made, atlas, codepoints) in prepared)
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

            Raylib.SetTextureFilter(font.Texture, AtlasFilter);
            atlases[(face, px)] = new AtlasPage(font, face, codepoints) { Used = ++useClock };
            adopted++;
        }

        prepared.Clear();
        return adopted;
    }

    private void Collect(GameObject obj, float scale, Dictionary<(FontFace Face, int Px), SortedSet<int>> wanted)
    {
        if (!obj.ActiveSelf)
        {
            return;
        }

        if (obj.Label is { Text.Length: > 0 } label)
        {
            // The same fitting, face choice and glyphs as drawing the label does.
            var fit = Place(label, obj.WorldRect).Fit;
            var px = AtlasPixels(fit.Size * scale);
            var primary = Primary(label.Bold);
            foreach (var line in fit.Lines)
            {
                foreach (var rune in line.Text.EnumerateRunes())
                {
                    if (Rune.IsWhiteSpace(rune))
                    {
                        continue;
                    }

                    var face = FaceFor(primary, fonts!.Regular, rune.Value);
                    if (!wanted.TryGetValue((face, px), out var set))
                    {
                        wanted[(face, px)] = set = StartingSet(face, px);
                    }

                    if (face.Has(rune.Value))
                    {
                        set.Add(rune.Value);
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
    /// The glyphs of <paramref name="codepoints"/> rasterised by Raylib at <paramref name="px"/>, and
    /// the atlas image they are packed in, one coverage byte a pixel. Null when the file gives no
    /// glyphs or the font cannot be read; drawing then uses the built-in font.
    /// </summary>
    private static unsafe (Font Font, Image Atlas)? Rasterise(FontFace face, int px, int[] codepoints)
    {
        // LoadFontData only rasterises these two kinds; anything else it leaves to the built-in font.
        var kind = Path.GetExtension(face.Path).ToLowerInvariant();
        if (kind is not (".ttf" or ".otf") || codepoints.Length == 0)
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

        var count = codepoints.Length;
        var sizes = new (int W, int H)[count];
        for (var i = 0; i < count; i++)
        {
            var image = glyphInfo[i].Image;
            sizes[i] = image.Data is null || image.Format != PixelFormat.UncompressedGrayscale ? (0, 0) : (image.Width, image.Height);
        }

        var (width, height, places) = AtlasPacker.Pack(sizes, GlyphPadding);
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height));
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(sizeof(Rectangle) * count));
        var font = new Font { BaseSize = px, GlyphCount = count, GlyphPadding = GlyphPadding, Glyphs = glyphInfo, Recs = recs };
        if (pixels is null || recs is null)
        {
            Raylib.MemFree(pixels);
            FreeFontData(font);
            return null;
        }

        // The atlas holds the bitmaps now; the game never draws single glyphs into images.
        for (var i = 0; i < count; i++)
        {
            var (w, h) = sizes[i];
            var (x, y) = places[i];
            var source = (byte*)glyphInfo[i].Image.Data;
            for (var row = 0; row < h; row++)
            {
                Buffer.MemoryCopy(source + (row * w), pixels + ((y + row) * width) + x, w, w);
            }

            recs[i] = new Rectangle(x, y, w, h);
            Raylib.UnloadImage(glyphInfo[i].Image);
            glyphInfo[i].Image = default;
        }

        return (font, new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale });
    }

    /// <summary>
    /// Uploads an atlas of coverage bytes as a texture that reads as white with the coverage as alpha,
    /// as Raylib's own text atlases do. Returns a texture with id 0 when the upload failed.
    /// </summary>
    private static unsafe Texture2D UploadAtlas(Image atlas)
    {
        var texture = Raylib.LoadTextureFromImage(atlas);
        if (texture.Id != 0)
        {
            // Raylib reads a one-channel texture as opaque grey; this one is white, its byte the alpha.
            var glBindTexture = (delegate* unmanaged[Cdecl]<uint, uint, void>)GlCalls.Find("glBindTexture");
            var glTexParameteriv = (delegate* unmanaged[Cdecl]<uint, uint, int*, void>)GlCalls.Find("glTexParameteriv");
            if (glBindTexture != null && glTexParameteriv != null)
            {
                var swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
                glBindTexture(GlTexture2D, texture.Id);
                glTexParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
                glBindTexture(GlTexture2D, 0);
            }
        }

        return texture;
    }

    private const uint GlTexture2D = 0x0DE1;
    private const uint GlTextureSwizzleRgba = 0x8E46;
    private const int GlOne = 1;
    private const int GlRed = 0x1903;

    private static unsafe void FreeFontData(Font font)
    {
        Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        Raylib.MemFree(font.Recs);
    }
}
