using System.Text;

namespace HistoryQuiz;

/// <summary>
/// The command line as the bytes it came in. On Linux the runtime decodes the arguments as UTF-8 and
/// puts U+FFFD where bytes are not, so the string alone cannot tell a name typed with U+FFFD from
/// bytes that were lost.
/// </summary>
internal static class RawArguments
{
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>True when <paramref name="value"/> is an argument (or an option's "=value") decoded from bytes that are not UTF-8.</summary>
    public static bool CameInBytesNotUtf8(string value) => CameInBytesNotUtf8(value, ReadCommandLine());

    internal static bool CameInBytesNotUtf8(string value, byte[]? commandLine)
    {
        if (!value.Contains('\uFFFD', StringComparison.Ordinal))
        {
            return false;
        }

        if (commandLine is null)
        {
            // Nothing to tell the two apart by: a replacement character is taken for lost bytes.
            return true;
        }

        foreach (var argument in commandLine.AsSpan().TrimEnd((byte)0).ToArray().Split())
        {
            if (IsUtf8(argument))
            {
                continue;
            }

            var lossy = Encoding.UTF8.GetString(argument);
            if (lossy == value || lossy.EndsWith("=" + value, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private static IEnumerable<byte[]> Split(this byte[] bytes)
    {
        var start = 0;
        for (var i = 0; i <= bytes.Length; i++)
        {
            if (i == bytes.Length || bytes[i] == 0)
            {
                yield return bytes[start..i];
                start = i + 1;
            }
        }
    }

    private static bool IsUtf8(byte[] bytes)
    {
        try
        {
            Strict.GetCharCount(bytes);
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    private static byte[]? ReadCommandLine()
    {
        try
        {
            return File.ReadAllBytes("/proc/self/cmdline");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
