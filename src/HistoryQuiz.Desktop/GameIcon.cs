using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// The game's icon: a gold disc on the dark tile of the game's screens, holding a dark question
/// mark. One set of shapes, on a square one unit wide, gives the SVG, the PNGs of every size and
/// the window's own icon, so they always agree.
/// </summary>
public static class GameIcon
{
    private static readonly Rgba Tile = Theme.Night;
    private static readonly Rgba Disc = Theme.Amber;
    private static readonly Rgba Mark = Theme.Night;

    private const float TileRadius = 0.2f;
    private static readonly Vector2 DiscCentre = new(0.5f, 0.5f);
    private const float DiscRadius = 0.4f;

    // The question mark: an arc from the left round over the top to below its centre, a short
    // stem down from there, and a dot; all stroked with round ends.
    private static readonly Vector2 ArcCentre = new(0.5f, 0.41f);
    private const float ArcRadius = 0.125f;
    private const float ArcFrom = 190f;
    private const float ArcTo = 450f;
    private const float Stroke = 0.08f;
    private static readonly Vector2 StemEnd = new(0.5f, 0.6f);
    private static readonly Vector2 DotCentre = new(0.5f, 0.72f);
    private const float DotRadius = 0.05f;

    public static IReadOnlyList<int> PngSizes { get; } = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The icon as an SVG document of <paramref name="size"/> units a side.</summary>
    public static string Svg(int size = 256)
    {
        string N(float v) => (v * size).ToString("0.##", CultureInfo.InvariantCulture);
        var from = ArcPoint(ArcFrom);
        var to = ArcPoint(ArcTo);
        return $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="{size}" height="{size}" viewBox="0 0 {size} {size}">
              <rect width="{size}" height="{size}" rx="{N(TileRadius)}" fill="{Hex(Tile)}"/>
              <circle cx="{N(DiscCentre.X)}" cy="{N(DiscCentre.Y)}" r="{N(DiscRadius)}" fill="{Hex(Disc)}"/>
              <path d="M {N(from.X)} {N(from.Y)} A {N(ArcRadius)} {N(ArcRadius)} 0 1 1 {N(to.X)} {N(to.Y)} L {N(StemEnd.X)} {N(StemEnd.Y)}" fill="none" stroke="{Hex(Mark)}" stroke-width="{N(Stroke)}" stroke-linecap="round" stroke-linejoin="round"/>
              <circle cx="{N(DotCentre.X)}" cy="{N(DotCentre.Y)}" r="{N(DotRadius)}" fill="{Hex(Mark)}"/>
            </svg>

            """;
    }

    /// <summary>Straight (not premultiplied) RGBA rows, top first, each pixel's cover worked out from its distance to the shapes' edges.</summary>
    public static byte[] Rgba(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                var colour = Layer(default, Tile, Cover(TileDistance(p), size));
                colour = Layer(colour, Disc, Cover(Vector2.Distance(p, DiscCentre) - DiscRadius, size));
                colour = Layer(colour, Mark, Cover(MarkDistance(p), size));
                var at = ((y * size) + x) * 4;
                pixels[at] = (byte)MathF.Round(colour.X * 255);
                pixels[at + 1] = (byte)MathF.Round(colour.Y * 255);
                pixels[at + 2] = (byte)MathF.Round(colour.Z * 255);
                pixels[at + 3] = (byte)MathF.Round(colour.W * 255);
            }
        }

        return pixels;
    }

    /// <summary>The icon as a PNG file of <paramref name="size"/> pixels a side.</summary>
    public static byte[] Png(int size)
    {
        var rgba = Rgba(size);
        var raw = new byte[size * ((size * 4) + 1)];
        for (var y = 0; y < size; y++)
        {
            // Filter byte 0 (none) before each row.
            Array.Copy(rgba, y * size * 4, raw, (y * ((size * 4) + 1)) + 1, size * 4);
        }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BigEndian(header, 0, (uint)size);
        BigEndian(header, 4, (uint)size);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        using (var compressed = new MemoryStream())
        {
            using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                z.Write(raw);
            }

            Chunk(png, "IDAT", compressed.ToArray());
        }

        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static Vector2 ArcPoint(float degrees)
    {
        var a = degrees * MathF.PI / 180;
        return ArcCentre + (ArcRadius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
    }

    /// <summary>Signed distance to the tile's rounded square: negative inside.</summary>
    private static float TileDistance(Vector2 p)
    {
        var q = Vector2.Abs(p - new Vector2(0.5f)) - new Vector2(0.5f - TileRadius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - TileRadius;
    }

    private static float MarkDistance(Vector2 p)
    {
        // Screen angles grow clockwise, as the arc runs from ArcFrom to ArcTo.
        var d = p - ArcCentre;
        var angle = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
        while (angle < ArcFrom)
        {
            angle += 360;
        }

        var arc = angle <= ArcTo
            ? MathF.Abs(d.Length() - ArcRadius)
            : MathF.Min(Vector2.Distance(p, ArcPoint(ArcFrom)), Vector2.Distance(p, ArcPoint(ArcTo)));
        var stem = SegmentDistance(p, ArcPoint(ArcTo), StemEnd);
        var dot = Vector2.Distance(p, DotCentre) - DotRadius;
        return MathF.Min(MathF.Min(arc, stem) - (Stroke / 2), dot);
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + (t * ab));
    }

    /// <summary>How much of a pixel a shape covers, from the distance of the pixel's centre to its edge.</summary>
    private static float Cover(float distance, int size) => Math.Clamp(0.5f - (distance * size), 0, 1);

    /// <summary>Paints <paramref name="colour"/> at <paramref name="cover"/> over straight RGBA.</summary>
    private static Vector4 Layer(Vector4 under, Rgba colour, float cover)
    {
        var over = new Vector3(colour.R, colour.G, colour.B) / 255;
        var alpha = cover + (under.W * (1 - cover));
        if (alpha <= 0)
        {
            return default;
        }

        var rgb = ((over * cover) + (new Vector3(under.X, under.Y, under.Z) * under.W * (1 - cover))) / alpha;
        return new Vector4(rgb, alpha);
    }

    private static string Hex(Rgba c) => string.Create(CultureInfo.InvariantCulture, $"#{c.R:x2}{c.G:x2}{c.B:x2}");

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, (uint)data.Length);
        for (var i = 0; i < 4; i++)
        {
            head[4 + i] = (byte)type[i];
        }

        png.Write(head);
        png.Write(data);
        var crc = new byte[4];
        BigEndian(crc, 0, Crc32(head.AsSpan(4), data));
        png.Write(crc);
    }

    private static void BigEndian(byte[] into, int at, uint value)
    {
        into[at] = (byte)(value >> 24);
        into[at + 1] = (byte)(value >> 16);
        into[at + 2] = (byte)(value >> 8);
        into[at + 3] = (byte)value;
    }

    /// <summary>PNG's CRC-32 (the zlib one) over the chunk's type and data.</summary>
    private static uint Crc32(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var part in new[] { type.ToArray(), data.ToArray() })
        {
            foreach (var b in part)
            {
                crc ^= b;
                for (var k = 0; k < 8; k++)
                {
                    crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
                }
            }
        }

        return ~crc;
    }
}
