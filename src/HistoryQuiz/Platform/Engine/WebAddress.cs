namespace HistoryQuiz.Platform.Engine;

public static class WebAddress
{
    /// <summary>
    /// Only plain http and https addresses are ever handed on: anything else (file:, a bare path,
    /// an option-looking "-x", control characters) could make the opener do something else.
    /// </summary>
    public static bool IsSafe(string? address, out string reason)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            reason = "it is empty";
            return false;
        }

        foreach (var ch in address)
        {
            if (char.IsControl(ch) || char.IsWhiteSpace(ch))
            {
                reason = "it contains spaces or control characters";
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

        reason = "";
        return true;
    }
}
