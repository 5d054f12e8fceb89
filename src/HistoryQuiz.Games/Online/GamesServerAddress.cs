using System.Net;

namespace HistoryQuiz.Platform.Games.Online;

/// <summary>
/// Where an online games server may be: https anywhere, plain http only on this machine's loopback,
/// where nothing travels over a network.
/// </summary>
public static class GamesServerAddress
{
    /// <summary>The server's base address, or null with the reason it is refused.</summary>
    public static Uri? Parse(string? text, out string reason)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)))
        {
            reason = "it is empty or contains spaces or control characters";
            return null;
        }

        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
        {
            reason = "it is not an absolute web address such as https://games.example.org";
            return null;
        }

        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri))
        {
            reason = "plain http:// is only allowed to this machine (localhost, 127.0.0.1 or [::1]); use https://";
            return null;
        }

        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"its scheme '{uri.Scheme}' is not https";
            return null;
        }

        if (!string.IsNullOrEmpty(uri.UserInfo) || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
        {
            reason = "it may not carry a user name, a query or a fragment";
            return null;
        }

        reason = "";
        var path = uri.AbsolutePath.EndsWith('/') ? uri.AbsolutePath : uri.AbsolutePath + "/";
        return new UriBuilder(uri) { Path = path }.Uri;
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
}
