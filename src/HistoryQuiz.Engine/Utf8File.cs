using System.Globalization;
using System.Text;

namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// Reads a text file that must be UTF-8. Bytes that are not are refused rather than turned into
/// replacement characters, which would show on screen or reach a web address unnoticed.
/// </summary>
public static class Utf8File
{
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <exception cref="InvalidDataException">The bytes are not UTF-8; the message says where, for the player.</exception>
    /// <exception cref="IOException">The file can't be read.</exception>
    public static string Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        return Decode(bytes);
    }

    /// <exception cref="InvalidDataException">The bytes are not UTF-8.</exception>
    public static string Decode(byte[] bytes)
    {
        // A byte-order mark some editors write is not part of the text.
        var skip = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        try
        {
            return Strict.GetString(bytes, skip, bytes.Length - skip);
        }
        catch (DecoderFallbackException e)
        {
            var at = e.Index >= 0 ? $" (at byte {(e.Index + skip).ToString(CultureInfo.InvariantCulture)})" : "";
            throw new InvalidDataException($"it is not valid UTF-8 text{at}", e);
        }
    }
}
