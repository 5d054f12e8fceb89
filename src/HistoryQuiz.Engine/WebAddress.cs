using System.Globalization;

namespace HistoryQuiz.Platform.Engine;

public static class WebAddress
{
    /// <summary>Longer addresses are refused: no page of ours needs one, and browsers cut them differently.</summary>
    public const int MaxLength = 2048;

    /// <summary>
    /// Only plain http and https addresses are ever handed on: anything else (file:, a bare path,
    /// an option-looking "-x", control characters) could make the opener do something else, and
    /// what shows a reader another site than the one opened (a user name before "@", characters
    /// that reorder or hide text) is refused as misleading.
    /// </summary>
    public static bool IsSafe(string? address, out string reason)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            reason = "it is empty";
            return false;
        }

        if (address.Length > MaxLength)
        {
            reason = $"it is {address.Length.ToString(CultureInfo.InvariantCulture)} characters long, more than {MaxLength.ToString(CultureInfo.InvariantCulture)}";
            return false;
        }

        foreach (var ch in address)
        {
            if (char.IsControl(ch) || char.IsWhiteSpace(ch))
            {
                reason = "it contains spaces or control characters";
                return false;
            }

            // Bidi overrides and isolates, zero-width characters, soft hyphens and the like: they
            // make the address read differently from what it is.
            if (char.GetUnicodeCategory(ch) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                reason = $"it contains the invisible or text-reordering character U+{((int)ch).ToString("X4", CultureInfo.InvariantCulture)}";
                return false;
            }
        }

        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            reason = "it is not an absolute web address";
            return false;
        }

        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"its scheme '{uri.Scheme}' is not http or https";
            return false;
        }

        if (string.IsNullOrEmpty(uri.Host))
        {
            reason = "it has no host";
            return false;
        }

        // "https://good.example@evil.example/" opens evil.example.
        if (uri.UserInfo.Length > 0 || HasUserInfo(address))
        {
            reason = "it has a user name or password before its host (\"…@\"), which hides the site it really opens";
            return false;
        }

        reason = "";
        return true;
    }

    /// <summary>An "@" before the end of the authority, as browsers read it, whatever Uri made of it.</summary>
    private static bool HasUserInfo(string address)
    {
        var start = address.IndexOf("//", StringComparison.Ordinal);
        if (start < 0)
        {
            return false;
        }

        var authority = address[(start + 2)..];
        var end = authority.IndexOfAny(['/', '?', '#', '\\']);
        return (end < 0 ? authority : authority[..end]).Contains('@', StringComparison.Ordinal);
    }
}
