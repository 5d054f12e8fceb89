using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using HistoryQuiz.Platform.Engine;
using Raylib_cs;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// Draws labels with TrueType glyphs rasterised at the exact pixel size they appear at, one atlas per
/// (face, pixel size) holding the glyphs drawn at that size, made on first use and made again when a
/// text brings a glyph it lacks. Layout uses the font
/// file's own advance widths, so measuring never needs a window and lines sit where they were fitted.
/// Without a usable font it falls back to Raylib's built-in one.
/// </summary>
internal sealed partial class TextRenderer : IDisposable
{
    private const int MaxAtlases = 24;

    /// <summary>
    /// Glyphs are drawn 1:1 from an atlas of their own pixel size on whole pixels, so every pixel
    /// samples one texel at its centre: nearest and bilinear give the same pixel, and nearest costs
    /// software GL a fraction of bilinear's work.
    /// </summary>
    private const TextureFilter AtlasFilter = TextureFilter.Point;
    private const float FloorSize = 10;

    private readonly FontChoice? fonts;
    private readonly GlyphSet glyphs;
    private readonly ILog log;
    private readonly Dictionary<(FontFace Face, int Px), AtlasPage> atlases = [];
    private readonly HashSet<string> scanned = new(StringComparer.Ordinal);
    private readonly HashSet<(FontFace Face, int Px)> failed = [];
    private readonly ConditionalWeakTable<TextLabel, LabelFit> fits = [];
    private readonly ConditionalWeakTable<TextLabel, LabelFit> ownFits = [];
    private readonly Dictionary<TextSizeGroup, float> groupSizes = [];
    private readonly TextMeasure regularMeasure;
    private readonly TextMeasure boldMeasure;
    private long useClock;

    public TextRenderer(FontChoice? fonts, GlyphSet glyphs, ILog log)
    {
        this.fonts = fonts;
        this.glyphs = glyphs;
        this.log = log;
        regularMeasure = MakeMeasure(bold: false);
        boldMeasure = MakeMeasure(bold: true);
    }

    /// <summary>Adds any new codepoint of a shown text to the glyph set, reporting undrawable ones once.</summary>
    public void Scan(string text)
    {
        if (fonts is null || text.Length == 0 || !scanned.Add(text))
        {
            return;
        }

        if (scanned.Count > 4096)
        {
            // Texts come and go with every question; forget old ones rather than grow forever.
            scanned.Clear();
        }

        glyphs.Absorb(text, c => fonts.Regular.Has(c) || fonts.Bold?.Has(c) == true, c => log.Line($"No installed font has a glyph for U+{c:X4}; it is drawn as '?'."));
    }

    public TextMeasure Measure(bool bold) => bold ? boldMeasure : regularMeasure;

    private TextMeasure MakeMeasure(bool bold)
    {
        if (fonts is null)
        {
            return static (text, size) => Raylib.MeasureTextEx(Raylib.GetFontDefault(), text.ToString(), size, size / 10).X;
        }

        var primary = Primary(bold);
        var fallback = fonts.Regular;
        return (text, size) =>
        {
            var width = 0f;
            foreach (var rune in text.EnumerateRunes())
            {
                width += FaceFor(primary, fallback, rune.Value).Advance(rune.Value);
            }

            return width * size;
        };
    }

    /// <summary>The player's text size as a factor (1, 1.25, 1.5) on every label's size.</summary>
    public float TextScale { get; set; } = 1;

    /// <summary>
    /// What a label asks of the fitter at a text scale. Larger text may always shrink back, so a label
    /// that fits its box at its own size still fits it at 150%.
    /// </summary>
    public static TextFitRequest Request(TextLabel label, RectF inner, float scale, float? groupSize = null) =>
        new(label.Text, inner.W, inner.H, Math.Min(label.Size * scale, groupSize ?? float.MaxValue))
        {
            Wrap = label.Wrap,
            ShrinkToFit = label.ShrinkToFit || scale > 1,
            FloorSize = FloorSize,
        };

    /// <summary>
    /// The size each group of <paramref name="shown"/> labels is drawn at: the smallest that any of
    /// its members takes when fitted alone (<paramref name="ownSize"/>), so that none of them overflows.
    /// </summary>
    public static Dictionary<TextSizeGroup, float> GroupSizes(IEnumerable<(TextLabel Label, RectF Rect)> shown, Func<TextLabel, RectF, float> ownSize, Dictionary<TextSizeGroup, float>? into = null)
    {
        var sizes = into ?? [];
        sizes.Clear();
        foreach (var (label, rect) in shown)
        {
            if (label.SizeGroup is { } group && label.Text.Length > 0)
            {
                var size = ownSize(label, rect);
                sizes[group] = sizes.TryGetValue(group, out var smallest) ? Math.Min(smallest, size) : size;
            }
        }

        return sizes;
    }

    /// <summary>Finds this frame's size for every size group among the <paramref name="shown"/> labels; call after <see cref="TextScale"/> is set.</summary>
    public void FitGroups(IEnumerable<(TextLabel Label, RectF Rect)> shown) =>
        GroupSizes(shown, (label, rect) => Cached(ownFits, label, Request(label, Inner(label, rect), TextScale)).Size, groupSizes);

    /// <summary>The size the label's group is drawn at this frame; null when it has none.</summary>
    public float? GroupSize(TextLabel label) => label.SizeGroup is { } group && groupSizes.TryGetValue(group, out var size) ? size : null;

    /// <summary>The box a label's text must fit: the element's rectangle less the label's padding.</summary>
    public static RectF Inner(TextLabel label, RectF rect)
    {
        var pad = Math.Max(0, label.Padding);
        return new RectF(rect.X + pad, rect.Y + pad, Math.Max(0, rect.W - (2 * pad)), Math.Max(0, rect.H - (2 * pad)));
    }

    /// <summary>Bumps when the glyph set grows, and the window is drawn anew.</summary>
    public int GlyphGeneration => glyphs.Generation;

    /// <summary>The label's text as fitted into <paramref name="rect"/>, and the top of its first line.</summary>
    private (FittedText Fit, RectF Inner, float Top) Place(TextLabel label, RectF rect)
    {
        var inner = Inner(label, rect);
        var fit = Cached(fits, label, Request(label, inner, TextScale, GroupSize(label)));
        var top = label.VAlign switch
        {
            TextVAlign.Top => inner.Y,
            TextVAlign.Bottom => inner.Bottom - fit.BlockHeight,
            _ => inner.Y + ((inner.H - fit.BlockHeight) / 2),
        };
        return (fit, inner, top);
    }

    private FittedText Cached(ConditionalWeakTable<TextLabel, LabelFit> table, TextLabel label, TextFitRequest request)
    {
        // Fitting a long question takes a fair fraction of a millisecond; hover redraws reuse it.
        var cache = table.GetOrCreateValue(label);
        if (cache.Request != request || cache.Bold != label.Bold || cache.Fit is null)
        {
            cache.Request = request;
            cache.Bold = label.Bold;
            cache.Fit = TextFitter.Fit(request, Measure(label.Bold));
        }

        return cache.Fit;
    }

    private static float LineX(TextLabel label, RectF inner, float width) => label.Align switch
    {
        TextAlign.Left => inner.X,
        TextAlign.Right => inner.Right - width,
        _ => inner.X + ((inner.W - width) / 2),
    };

    /// <summary>
    /// Every window pixel the label's glyphs may touch. Glyphs may reach past their advance widths
    /// and line boxes (accents, italic overhangs), so a margin of half the size goes round the lines.
    /// </summary>
    public RectF? Bounds(TextLabel label, RectF rect, Letterbox box)
    {
        if (label.Text.Length == 0)
        {
            return null;
        }

        var (fit, inner, top) = Place(label, rect);
        if (fit.Lines.Count == 0)
        {
            return null;
        }

        var left = float.MaxValue;
        var right = float.MinValue;
        foreach (var line in fit.Lines)
        {
            var x = LineX(label, inner, line.Width);
            left = Math.Min(left, x);
            right = Math.Max(right, x + line.Width);
        }

        var margin = fit.Size / 2;
        var (x0, y0) = box.ToWindow(left - margin, top - margin);
        var (x1, y1) = box.ToWindow(right + margin, top + Math.Max(fit.BlockHeight, fit.Lines.Count * fit.LineHeight) + margin);
        return new RectF(x0 - 1, y0 - 1, x1 - x0 + 2, y1 - y0 + 2);
    }

    public void Draw(TextLabel label, RectF rect, Letterbox box, float alpha = 1)
    {
        if (label.Text.Length == 0)
        {
            return;
        }

        // Glyphs come from their atlas: the shapes' colour-only shader would draw them as blocks.
        FlatColour.Textured();
        var (fit, inner, top) = Place(label, rect);
        var colour = DesktopColours.ToRaylib(alpha >= 1 ? label.Colour : label.Colour.WithAlpha((byte)Math.Round(label.Colour.A * Math.Clamp(alpha, 0, 1))));
        for (var i = 0; i < fit.Lines.Count; i++)
        {
            var line = fit.Lines[i];
            var x = LineX(label, inner, line.Width);
            var (px, py) = box.ToWindow(x, top + (i * fit.LineHeight));
            DrawLine(line.Text, px, py, fit.Size * box.Scale, label.Bold, colour);
        }
    }

    public void Dispose()
    {
        // Glyphs already queued may still point at these textures: draw them first.
        Rlgl.DrawRenderBatchActive();
        foreach (var page in atlases.Values)
        {
            Raylib.UnloadFont(page.Font);
        }

        atlases.Clear();
    }

    /// <summary>The face a label's text is drawn in; only call with fonts found.</summary>
    private FontFace Primary(bool bold) => bold && fonts!.Bold is not null ? fonts.Bold : fonts!.Regular;

    /// <summary>The atlas size glyphs of <paramref name="pixelSize"/> come from.</summary>
    private static int AtlasPixels(float pixelSize) => Math.Clamp((int)MathF.Round(pixelSize), 4, 512);

    private static FontFace FaceFor(FontFace primary, FontFace fallback, int codepoint) =>
        ReferenceEquals(primary, fallback) || primary.Has(codepoint) || !fallback.Has(codepoint) ? primary : fallback;

    private void DrawLine(string text, float x, float y, float pixelSize, bool bold, Color colour)
    {
        if (fonts is null)
        {
            Raylib.DrawTextEx(Raylib.GetFontDefault(), text, new Vector2(MathF.Round(x), MathF.Round(y)), pixelSize, pixelSize / 10, colour);
            return;
        }

        var primary = Primary(bold);
        var px = AtlasPixels(pixelSize);
        var pen = x;
        var top = MathF.Round(y);
        foreach (var rune in text.EnumerateRunes())
        {
            var c = rune.Value;
            var face = FaceFor(primary, fonts.Regular, c);
            if (!Rune.IsWhiteSpace(rune))
            {
                // Glyphs drawn 1:1 from an atlas of their own pixel size, on whole pixels: no resampling blur.
                if (Atlas(face, px, c, primary, text) is { } page)
                {
                    GlyphQuads.Draw(page.Font, page.IndexOf(c), MathF.Round(pen), top, colour);
                }
                else
                {
                    var builtIn = Raylib.GetFontDefault();
                    Raylib.DrawTextCodepoint(builtIn, c, new Vector2(MathF.Round(pen), top), builtIn.BaseSize, colour);
                }
            }

            pen += face.Advance(c) * pixelSize;
        }
    }

    /// <summary>
    /// The atlas of <paramref name="face"/> at <paramref name="px"/> holding <paramref name="codepoint"/>;
    /// made, or made again, with the glyphs of the whole <paramref name="line"/> that face draws.
    /// Null when that size cannot be made, which the built-in font then draws.
    /// </summary>
    private AtlasPage? Atlas(FontFace face, int px, int codepoint, FontFace primary, string line)
    {
        useClock++;
        var key = (face, px);
        AtlasPage? page;
        if (atlases.TryGetValue(key, out page) && page.Holds(codepoint))
        {
            page.Used = useClock;
            return page;
        }

        if (failed.Contains(key))
        {
            return null;
        }

        var wanted = page?.Codepoints ?? StartingSet(face, px);
        AddLine(wanted, face, primary, line);
        wanted.Add(codepoint);
        if (page is not null)
        {
            // Glyphs already queued may still point at the texture it replaces.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadFont(page.Font);
            atlases.Remove(key);
        }
        else if (atlases.Count >= MaxAtlases)
        {
            var oldest = atlases.MinBy(a => a.Value.Used);
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadFont(oldest.Value.Font);
            atlases.Remove(oldest.Key);
        }

        var font = default(Font);
        if (Rasterise(face, px, [.. wanted]) is { } made)
        {
            font = made.Font;
            font.Texture = UploadAtlas(made.Atlas);
            Raylib.UnloadImage(made.Atlas);
            if (font.Texture.Id == 0)
            {
                FreeFontData(font);
            }
        }

        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            log.Line($"Could not rasterise {face.Path} at {px} px; that size uses the built-in font.");
            failed.Add(key);
            return null;
        }

        Raylib.SetTextureFilter(font.Texture, AtlasFilter);
        var fresh = new AtlasPage(font, face, wanted) { Used = useClock };
        atlases[key] = fresh;
        return fresh;
    }

    /// <summary>
    /// What a new atlas starts with: '?', drawn for any glyph the face lacks, and at reading sizes,
    /// whose texts change with every question, the common Latin letters, punctuation and marks, so
    /// that most texts find their glyphs there. Display sizes hold only the few glyphs their titles use.
    /// </summary>
    private static SortedSet<int> StartingSet(FontFace face, int px)
    {
        var set = new SortedSet<int>();
        if (face.Has('?'))
        {
            set.Add('?');
        }

        if (px <= ReadingSizeLimit)
        {
            foreach (var (from, to) in ReadingSizeSet)
            {
                for (var c = from; c <= to; c++)
                {
                    if (face.Has(c))
                    {
                        set.Add(c);
                    }
                }
            }
        }

        return set;
    }

    private const int ReadingSizeLimit = 32;

    // Printable ASCII, Latin-1, punctuation and the game's marks (the glyph set's base less Latin
    // Extended-A, which few texts use): at a reading size some tens of kilobytes.
    private static readonly (int From, int To)[] ReadingSizeSet = [(0x21, 0x7E), (0xA1, 0xFF), (0x2010, 0x2027), (0x2030, 0x203A), (0x20AC, 0x20AC), (0x2605, 0x2605), (0x25B6, 0x25B6), (0x2713, 0x2713), (0x2717, 0x2717)];

    /// <summary>Adds the glyphs of <paramref name="line"/> that <paramref name="face"/> draws for it.</summary>
    private void AddLine(SortedSet<int> set, FontFace face, FontFace primary, string line)
    {
        foreach (var rune in line.EnumerateRunes())
        {
            var c = rune.Value;
            if (!Rune.IsWhiteSpace(rune) && face.Has(c) && ReferenceEquals(FaceFor(primary, fonts!.Regular, c), face))
            {
                set.Add(c);
            }
        }
    }

    /// <summary>One atlas and the codepoints it holds; a codepoint its face lacks is drawn as its '?'.</summary>
    private sealed class AtlasPage(Font font, FontFace face, SortedSet<int> codepoints)
    {
        private readonly HashSet<int> held = [.. codepoints];
        private readonly (Dictionary<int, int> Map, int Fallback) index = (GlyphQuads.Index(font, out var fallback), fallback);

        public Font Font { get; } = font;

        public SortedSet<int> Codepoints { get; } = codepoints;

        public long Used { get; set; }

        public bool Holds(int codepoint) => held.Contains(codepoint) || !face.Has(codepoint);

        /// <summary>The glyph drawn for <paramref name="codepoint"/>.</summary>
        public int IndexOf(int codepoint) => index.Map.TryGetValue(codepoint, out var i) ? i : index.Fallback;
    }
}
