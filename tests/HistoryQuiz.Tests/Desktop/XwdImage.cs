using System.Buffers.Binary;

namespace HistoryQuiz.Tests.Desktop;

/// <summary>A window dump as written by xwd (true-colour ZPixmap), read without image tools.</summary>
public sealed class XwdImage
{
    private readonly (byte R, byte G, byte B)[] pixels;

    private XwdImage(int width, int height, (byte, byte, byte)[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y] => pixels[(y * Width) + x];

    /// <summary>A picture read some other way than from an xwd dump.</summary>
    public static XwdImage FromPixels(int width, int height, (byte R, byte G, byte B)[] pixels) =>
        pixels.Length == width * height ? new XwdImage(width, height, pixels) : throw new ArgumentException($"{pixels.Length} pixels are not {width}×{height}.", nameof(pixels));

    public static XwdImage Parse(byte[] data)
    {
        if (data.Length < 100)
        {
            throw new InvalidDataException($"An xwd dump of {data.Length} bytes is too short.");
        }

        uint H(int i) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(i * 4));
        var headerSize = (int)H(0);
        var format = H(2);
        var width = (int)H(4);
        var height = (int)H(5);
        var msbFirst = H(7) == 1;
        var bitsPerPixel = (int)H(11);
        var bytesPerLine = (int)H(12);
        uint red = H(14), green = H(15), blue = H(16);
        var colours = (int)H(19);
        if (format != 2 || bitsPerPixel != 32)
        {
            throw new InvalidDataException($"xwd dump is format {format} at {bitsPerPixel} bits a pixel; only 32-bit ZPixmap is read.");
        }

        var start = headerSize + (colours * 12);
        if (data.Length < start + (height * bytesPerLine))
        {
            throw new InvalidDataException("xwd dump is cut short.");
        }

        var result = new (byte, byte, byte)[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var at = data.AsSpan(start + (y * bytesPerLine) + (x * 4), 4);
                var v = msbFirst ? BinaryPrimitives.ReadUInt32BigEndian(at) : BinaryPrimitives.ReadUInt32LittleEndian(at);
                result[(y * width) + x] = (Channel(v, red), Channel(v, green), Channel(v, blue));
            }
        }

        return new XwdImage(width, height, result);
    }

    public int DistinctColours() => pixels.Distinct().Count();

    /// <summary>Share of pixels within a small distance of the colour.</summary>
    public double Share((byte R, byte G, byte B) colour, int x0 = 0, int y0 = 0, int w = -1, int h = -1)
    {
        w = w < 0 ? Width : w;
        h = h < 0 ? Height : h;
        var near = 0;
        var total = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++)
            {
                total++;
                var p = this[x, y];
                if (Math.Abs(p.R - colour.R) + Math.Abs(p.G - colour.G) + Math.Abs(p.B - colour.B) <= 12)
                {
                    near++;
                }
            }
        }

        return total == 0 ? 0 : (double)near / total;
    }

    /// <summary>Fraction of pixels that differ between two dumps of the same size.</summary>
    public double Difference(XwdImage other)
    {
        if (other.Width != Width || other.Height != Height)
        {
            return 1;
        }

        return (double)pixels.Where((p, i) => p != other.pixels[i]).Count() / pixels.Length;
    }

    /// <summary>Writes a binary PPM, for looking at what a failing test saw.</summary>
    public void SavePpm(string path)
    {
        using var file = File.Create(path);
        var header = System.Text.Encoding.ASCII.GetBytes($"P6\n{Width} {Height}\n255\n");
        file.Write(header);
        foreach (var (r, g, b) in pixels)
        {
            file.WriteByte(r);
            file.WriteByte(g);
            file.WriteByte(b);
        }
    }

    internal static byte Channel(uint value, uint mask)
    {
        if (mask == 0)
        {
            return 0;
        }

        var shift = System.Numerics.BitOperations.TrailingZeroCount(mask);
        var max = mask >> shift;
        return (byte)(((value & mask) >> shift) * 255 / max);
    }
}
