using System.Buffers.Binary;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// The parts of a TrueType/OpenType file the renderer needs without a window: which codepoints it
/// has (cmap) and how wide they are (hmtx). Sizes follow the rasteriser's convention: a font size is
/// the distance from the ascender to the descender.
/// </summary>
public sealed class FontFace
{
    private readonly ReadOnlyMemory<byte> data;
    private readonly int cmapSubtable;
    private readonly int cmapFormat;
    private readonly int hmtx;
    private readonly int numberOfHMetrics;
    private readonly float unitsToSize;
    private readonly Dictionary<int, int> glyphCache = [];

    private FontFace(string path, ReadOnlyMemory<byte> data, int cmapSubtable, int cmapFormat, int hmtx, int numberOfHMetrics, float unitsToSize)
    {
        Path = path;
        this.data = data;
        this.cmapSubtable = cmapSubtable;
        this.cmapFormat = cmapFormat;
        this.hmtx = hmtx;
        this.numberOfHMetrics = numberOfHMetrics;
        this.unitsToSize = unitsToSize;
        FallbackAdvance = Advance('?');
    }

    public string Path { get; }

    /// <summary>The whole file, mapped once.</summary>
    public ReadOnlyMemory<byte> Data => data;

    private float FallbackAdvance { get; }

    /// <summary>Reads a font file; a file that is not a usable font throws <see cref="InvalidDataException"/> naming it.</summary>
    public static FontFace Load(string path)
    {
        MappedFile file;
        try
        {
            file = MappedFile.Open(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Font {path} cannot be read: {e.Message}", e);
        }

        try
        {
            return Parse(path, file.Memory);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            ((IDisposable)file).Dispose();
            throw new InvalidDataException($"Font {path} is cut short or damaged.", e);
        }
        catch (InvalidDataException)
        {
            ((IDisposable)file).Dispose();
            throw;
        }
    }

    /// <summary>Lets go of the file of a face that will not be used; the face must not be used after.</summary>
    internal void Release()
    {
        if (System.Runtime.InteropServices.MemoryMarshal.TryGetMemoryManager(data, out MappedFile? file))
        {
            ((IDisposable)file).Dispose();
        }
    }

    /// <summary>Lets the file's pages go from memory until they are read again (see <see cref="MappedFile.Forget"/>).</summary>
    internal void Forget()
    {
        if (System.Runtime.InteropServices.MemoryMarshal.TryGetMemoryManager(data, out MappedFile? file))
        {
            file.Forget();
        }
    }

    public bool Has(int codepoint) => Glyph(codepoint) != 0;

    /// <summary>Advance width of the codepoint at size 1; a missing glyph measures as '?', which is drawn instead.</summary>
    public float Advance(int codepoint)
    {
        var g = Glyph(codepoint);
        if (g == 0 && codepoint != '?')
        {
            return FallbackAdvance;
        }

        var index = Math.Min(g, numberOfHMetrics - 1);
        var at = hmtx + (index * 4);
        return at + 2 <= data.Length ? U16(at) * unitsToSize : 0;
    }

    public float Measure(ReadOnlySpan<char> text, float size)
    {
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            width += Advance(rune.Value);
        }

        return width * size;
    }

    private static FontFace Parse(string path, ReadOnlyMemory<byte> memory)
    {
        var bytes = memory.Span;
        var font = 0;
        if (bytes.Length >= 12 && Tag(bytes, 0) == "ttcf")
        {
            // A collection: the rasteriser uses its first font, so measure that one too.
            font = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes[12..]);
        }

        var version = BinaryPrimitives.ReadUInt32BigEndian(bytes[font..]);
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565))
        {
            throw new InvalidDataException($"Font {path} is not a TrueType or OpenType font.");
        }

        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        var count = BinaryPrimitives.ReadUInt16BigEndian(bytes[(font + 4)..]);
        for (var i = 0; i < count; i++)
        {
            var record = font + 12 + (i * 16);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes[(record + 8)..]);
            if (offset < 0 || offset >= bytes.Length)
            {
                throw new InvalidDataException($"Font {path}: table {Tag(bytes, record)} lies outside the file.");
            }

            tables[Tag(bytes, record)] = offset;
        }

        foreach (var needed in new[] { "cmap", "hhea", "hmtx" })
        {
            if (!tables.ContainsKey(needed))
            {
                throw new InvalidDataException($"Font {path} has no {needed} table.");
            }
        }

        var hhea = tables["hhea"];
        var ascender = BinaryPrimitives.ReadInt16BigEndian(bytes[(hhea + 4)..]);
        var descender = BinaryPrimitives.ReadInt16BigEndian(bytes[(hhea + 6)..]);
        var metrics = BinaryPrimitives.ReadUInt16BigEndian(bytes[(hhea + 34)..]);
        if (ascender - descender <= 0 || metrics == 0)
        {
            throw new InvalidDataException($"Font {path} has unusable line metrics.");
        }

        var (subtable, format) = PickCmap(bytes, tables["cmap"]) ?? throw new InvalidDataException($"Font {path} has no Unicode character map.");
        return new FontFace(path, memory, subtable, format, tables["hmtx"], metrics, 1f / (ascender - descender));
    }

    private static (int Offset, int Format)? PickCmap(ReadOnlySpan<byte> bytes, int cmap)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(bytes[(cmap + 2)..]);
        (int, int)? best = null;
        var bestRank = int.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + (i * 8);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(bytes[record..]);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(bytes[(record + 2)..]);
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(bytes[(record + 4)..]);
            var format = BinaryPrimitives.ReadUInt16BigEndian(bytes[offset..]);
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 0,
                (0, _, 12) => 1,
                (3, 1, 4) => 2,
                (0, _, 4) => 3,
                _ => int.MaxValue,
            };
            if (rank < bestRank)
            {
                bestRank = rank;
                best = (offset, format);
            }
        }

        return best;
    }

    private int Glyph(int codepoint)
    {
        if (glyphCache.TryGetValue(codepoint, out var cached))
        {
            return cached;
        }

        int g;
        try
        {
            g = cmapFormat == 12 ? Format12(codepoint) : Format4(codepoint);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A damaged map: the glyph counts as missing rather than taking the game down.
            g = 0;
        }

        glyphCache[codepoint] = g;
        return g;
    }

    private int Format4(int c)
    {
        if (c > 0xFFFF)
        {
            return 0;
        }

        var t = cmapSubtable;
        var segments = U16(t + 6) / 2;
        var ends = t + 14;
        var starts = ends + (segments * 2) + 2;
        var deltas = starts + (segments * 2);
        var ranges = deltas + (segments * 2);
        for (var s = 0; s < segments; s++)
        {
            if (c > U16(ends + (s * 2)))
            {
                continue;
            }

            var start = U16(starts + (s * 2));
            if (c < start)
            {
                return 0;
            }

            var delta = (short)U16(deltas + (s * 2));
            var rangeAt = ranges + (s * 2);
            var range = U16(rangeAt);
            if (range == 0)
            {
                return (c + delta) & 0xFFFF;
            }

            var g = U16(rangeAt + range + ((c - start) * 2));
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }

        return 0;
    }

    private int Format12(int c)
    {
        var t = cmapSubtable;
        var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(data.Span[(t + 12)..]);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var g = t + 16 + (mid * 12);
            var start = (int)BinaryPrimitives.ReadUInt32BigEndian(data.Span[g..]);
            var end = (int)BinaryPrimitives.ReadUInt32BigEndian(data.Span[(g + 4)..]);
            if (c < start)
            {
                hi = mid - 1;
            }
            else if (c > end)
            {
                lo = mid + 1;
            }
            else
            {
                return (int)BinaryPrimitives.ReadUInt32BigEndian(data.Span[(g + 8)..]) + (c - start);
            }
        }

        return 0;
    }

    private int U16(int offset) => BinaryPrimitives.ReadUInt16BigEndian(data.Span[offset..]);

    private static string Tag(ReadOnlySpan<byte> bytes, int offset) => System.Text.Encoding.ASCII.GetString(bytes.Slice(offset, 4));
}
