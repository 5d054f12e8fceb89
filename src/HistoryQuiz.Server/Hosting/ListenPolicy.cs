using System.Net;

namespace HistoryQuiz.Server.Hosting;

/// <summary>Plain HTTP only on loopback; anywhere else the server speaks HTTPS or does not start.</summary>
public static class ListenPolicy
{
    /// <summary>Why the address may not be listened on, or null when it may.</summary>
    public static string? Refusal(string address)
    {
        if (!Uri.TryCreate(address.Replace("://*", "://0.0.0.0", StringComparison.Ordinal).Replace("://+", "://0.0.0.0", StringComparison.Ordinal), UriKind.Absolute, out var uri))
        {
            return $"\"{address}\" is not a listen address (e.g. https://0.0.0.0:443 or http://127.0.0.1:5080).";
        }

        var host = uri.Host.Trim('[', ']');
        if (IPAddress.TryParse(host, out var mapped) && mapped.IsIPv4MappedToIPv6)
        {
            return $"\"{address}\" is an IPv4 address written as IPv6, which cannot be listened on; give the IPv4 address itself ({uri.Scheme}://{mapped.MapToIPv4()}:{uri.Port}).";
        }

        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            return null;
        }

        if (uri.Scheme != Uri.UriSchemeHttp)
        {
            return $"\"{address}\" is neither http nor https.";
        }

        var loopback = host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
            || (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));
        return loopback
            ? null
            : $"Plain HTTP is only for loopback; \"{address}\" needs https:// and a certificate (Kestrel:Certificates:Default:Path).";
    }

    /// <summary>Every address the configuration names, through --urls, ASPNETCORE_URLS, http_ports or Kestrel:Endpoints.</summary>
    public static IEnumerable<string> Configured(IConfiguration configuration)
    {
        foreach (var url in (configuration["urls"] ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            yield return url;
        }

        foreach (var port in (configuration["http_ports"] ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            yield return $"http://*:{port}";
        }

        foreach (var endpoint in configuration.GetSection("Kestrel:Endpoints").GetChildren())
        {
            if (endpoint["Url"] is { } url)
            {
                yield return url;
            }
        }
    }
}
