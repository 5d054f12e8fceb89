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
    public static bool IsSafe(string? address, out string reason) => Checked(address, out reason) is not null;

    /// <summary>
    /// The address as it is handed on, its host in ASCII (an international name as punycode, the
    /// form that names the site it really opens), or null when it is refused for
    /// <paramref name="reason"/>. An address that is ASCII already is handed on as it stands.
    /// </summary>
    public static string? Checked(string? address, out string reason)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            reason = "it is empty";
            return null;
        }

        if (address.Length > MaxLength)
        {
            reason = $"it is {address.Length.ToString(CultureInfo.InvariantCulture)} characters long, more than {MaxLength.ToString(CultureInfo.InvariantCulture)}";
            return null;
        }

        foreach (var ch in address)
        {
            if (char.IsControl(ch) || char.IsWhiteSpace(ch))
            {
                reason = "it contains spaces or control characters";
                return null;
            }

            // Bidi overrides and isolates, zero-width characters, soft hyphens and the like: they
            // make the address read differently from what it is.
            if (char.GetUnicodeCategory(ch) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                reason = $"it contains the invisible or text-reordering character U+{((int)ch).ToString("X4", CultureInfo.InvariantCulture)}";
                return null;
            }

            // Browsers read "\\" as "/", so "https:/\\evil.example/" opens evil.example.
            if (ch == '\\')
            {
                reason = "it contains a backslash, which browsers read as \"/\"";
                return null;
            }
        }

        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            reason = "it is not an absolute web address";
            return null;
        }

        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"its scheme '{uri.Scheme}' is not http or https";
            return null;
        }

        if (string.IsNullOrEmpty(uri.Host))
        {
            reason = "it has no host";
            return null;
        }

        // "https://good.example@evil.example/" opens evil.example.
        if (uri.UserInfo.Length > 0 || HasUserInfo(address))
        {
            reason = "it has a user name or password before its host (\"…@\"), which hides the site it really opens";
            return null;
        }

        if (uri.Port == 0)
        {
            reason = "its port is 0, which no site listens on";
            return null;
        }

        // The host is read from the text after "//" below; Uri found one, so it is there.
        if (!address.AsSpan(uri.Scheme.Length).StartsWith("://", StringComparison.Ordinal))
        {
            reason = $"it does not start with \"{uri.Scheme}://\"";
            return null;
        }

        var host = RawHost(address);
        if (HostProblem(host, uri) is { } problem)
        {
            reason = problem;
            return null;
        }

        reason = "";
        if (System.Text.Ascii.IsValid(address))
        {
            return address;
        }

        // Only the host changes; the path and query go on as written, which browsers encode alike.
        var at = address.IndexOf("//", StringComparison.Ordinal) + 2;
        return string.Concat(address.AsSpan(0, at), AsciiHost(host), address.AsSpan(at + host.Length));
    }

    /// <summary>The host as browsers map it (full-width letters to plain ones, case folded) in punycode; null if it has no such form.</summary>
    private static string? AsciiHost(string host)
    {
        if (System.Text.Ascii.IsValid(host))
        {
            return host;
        }

        // The game runs without ICU, whose mapping would fold full-width letters ("ｅ" to "e") as
        // browsers do; that fold is done here, and the rest of the name is taken as it is.
        var folded = string.Create(host.Length, host, (into, from) =>
        {
            for (var i = 0; i < from.Length; i++)
            {
                into[i] = from[i] is >= '\uFF01' and <= '\uFF5E' ? (char)(from[i] - 0xFEE0) : from[i];
            }
        });
        try
        {
            return new IdnMapping().GetAscii(folded.ToLowerInvariant());
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Why a host misleads about the site it opens, or null when it reads as what it is.</summary>
    private static string? HostProblem(string host, Uri uri)
    {
        foreach (var dot in DotLookAlikes)
        {
            if (host.Contains(dot, StringComparison.Ordinal))
            {
                return $"its host has the character U+{((int)dot).ToString("X4", CultureInfo.InvariantCulture)}, which looks like a dot and is read as one";
            }
        }

        if (host.StartsWith('['))
        {
            // "%eth0" names a network interface of this machine; no page of ours lives behind one.
            return host.Contains('%', StringComparison.Ordinal) ? "its IPv6 host names a network interface (a zone id after \"%\")" : null;
        }

        // As browsers do: a host whose last label is a number is an IPv4 address, whatever its form.
        var labels = host.TrimEnd('.').Split('.');
        var last = labels[^1];
        if (last.Length > 0 && (last.All(char.IsAsciiDigit) || (last.StartsWith("0x", StringComparison.OrdinalIgnoreCase) && last[2..].All(char.IsAsciiHexDigit))))
        {
            return labels.Length == 4 && labels.All(IsDecimalOctet)
                ? null
                : $"its host \"{host}\" is a number address not written as four decimal numbers (it opens {uri.IdnHost})";
        }

        if (AsciiHost(host) is not { } ascii)
        {
            return "its host is not a valid international name";
        }

        var unicode = new IdnMapping().GetUnicode(ascii);

        foreach (var label in unicode.Split('.'))
        {
            var scripts = HostScripts.Of(label);
            if (!HostScripts.ReadAsOne(scripts))
            {
                return $"its host mixes scripts ({string.Join(" and ", scripts.Order(StringComparer.Ordinal))} in \"{label}\"), as look-alike addresses do";
            }
        }

        return null;
    }

    private static readonly char[] DotLookAlikes = ['\u3002', '\uFF0E', '\uFF61'];

    private static bool IsDecimalOctet(string label) =>
        label.Length is > 0 and <= 3 && label.All(char.IsAsciiDigit) && (label.Length == 1 || label[0] != '0') && int.Parse(label, CultureInfo.InvariantCulture) <= 255;

    /// <summary>The host as written: between "//" (and any "…@") and the port, path, query or fragment.</summary>
    private static string RawHost(string address)
    {
        var start = address.IndexOf("//", StringComparison.Ordinal) + 2;
        var authority = address[start..];
        var end = authority.IndexOfAny(['/', '?', '#']);
        authority = end < 0 ? authority : authority[..end];
        if (authority.StartsWith('['))
        {
            var close = authority.IndexOf(']', StringComparison.Ordinal);
            return close < 0 ? authority : authority[..(close + 1)];
        }

        var colon = authority.LastIndexOf(':');
        return colon < 0 ? authority : authority[..colon];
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
