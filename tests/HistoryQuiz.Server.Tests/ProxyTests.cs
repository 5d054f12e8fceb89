using System.Net;
using HistoryQuiz.Server.Tests.Support;

namespace HistoryQuiz.Server.Tests;

/// <summary>Whose X-Forwarded-For is believed, and so whom the limit by address counts.</summary>
public sealed class ProxyTests
{
    [SkippableTheory]
    [InlineData("Proxies:KnownProxies:0", "10.0.0.1", "10.0.0.1")]
    [InlineData("Proxies:KnownNetworks:0", "10.0.0.0/24", "10.0.0.77")]
    public async Task BehindAKnownProxyEachRealClientHasItsOwnLimit(string setting, string value, string proxy)
    {
        using var server = Limited(new() { [setting] = value });
        var http = server.CreateClient();

        Assert.Equal(new[] { 200, 200, 200, 429 }, await Statuses(http, 4, proxy, _ => "203.0.113.5"));
        Assert.Equal(new[] { 200, 200, 200, 429 }, await Statuses(http, 4, proxy, _ => "203.0.113.6"));

        // A client that names itself through the proxy is named last by the proxy, which is who counts.
        Assert.Equal(new[] { 429 }, await Statuses(http, 1, proxy, _ => "198.18.0.1, 203.0.113.5"));
    }

    [SkippableTheory]
    [InlineData(null, "127.0.0.1")] // nothing configured: not even loopback is believed
    [InlineData("10.0.0.1", "10.0.0.2")] // a peer that is not the configured proxy
    public async Task AForwardedHeaderFromAnyoneElseIsIgnored(string? knownProxy, string peer)
    {
        using var server = Limited(knownProxy is null ? [] : new() { ["Proxies:KnownProxies:0"] = knownProxy });
        var http = server.CreateClient();

        Assert.Equal(new[] { 200, 200, 200, 429, 429 }, await Statuses(http, 5, peer, i => $"203.0.113.{i + 1}"));
    }

    [SkippableFact]
    public async Task ASharedAddressWithoutAProxyGetsTheBucketConfiguredForIt()
    {
        using var server = Limited(new()
        {
            ["RateLimits:SharedNetworks:0:Network"] = "198.51.100.0/30",
            ["RateLimits:SharedNetworks:0:Permits"] = "6",
        });
        var http = server.CreateClient();

        Assert.Equal(new[] { 200, 200, 200, 200 }, await Statuses(http, 4, "198.51.100.1", _ => null));
        Assert.Equal(new[] { 200, 200, 429 }, await Statuses(http, 3, "198.51.100.2", _ => null)); // one bucket for the network
        Assert.Equal(new[] { 200, 200, 200, 429 }, await Statuses(http, 4, "198.51.100.9", _ => null)); // outside it
    }

    private static GamesServerFactory Limited(Dictionary<string, string?> settings)
    {
        settings["RateLimits:PerAddress:Permits"] = "3";
        settings["RateLimits:PerAddress:WindowSeconds"] = "3600";
        return new GamesServerFactory(settings);
    }

    private static async Task<int[]> Statuses(HttpClient http, int count, string peer, Func<int, string?> forwardedFor)
    {
        var statuses = new int[count];
        for (var i = 0; i < count; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, $"/leaderboards/{Player.Board}");
            request.Headers.Add(GamesServerFactory.PeerHeader, peer);
            if (forwardedFor(i) is { } forwarded)
            {
                request.Headers.Add("X-Forwarded-For", forwarded);
            }

            statuses[i] = (int)(await http.SendAsync(request)).StatusCode;
        }

        return statuses;
    }
}
