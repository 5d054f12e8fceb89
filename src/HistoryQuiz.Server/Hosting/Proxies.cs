using System.Net;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Options;

namespace HistoryQuiz.Server.Hosting;

/// <summary>
/// The proxies in front of the server (Proxies): a balancer, or a school's proxy that names its
/// pupils' addresses. Their X-Forwarded-For is believed, nobody else's, so the limits by address
/// count each real client; with none configured the header is ignored.
/// </summary>
public sealed class ProxySettings
{
    public const string Section = "Proxies";

    /// <summary>Single addresses, e.g. "10.0.0.5".</summary>
    public List<string> KnownProxies { get; set; } = [];

    /// <summary>Networks in CIDR form, e.g. "10.0.0.0/24".</summary>
    public List<string> KnownNetworks { get; set; } = [];

    /// <summary>How many proxies in a row are believed: 1 for a balancer, 2 for a school's proxy behind it.</summary>
    public int ForwardLimit { get; set; } = 1;

    public bool Any => KnownProxies.Count > 0 || KnownNetworks.Count > 0;
}

/// <summary>An address many players share without a proxy to name them (a school's NAT), with a bucket of its own size.</summary>
public sealed class SharedNetwork
{
    public string Network { get; set; } = "";

    public int Permits { get; set; }
}

public static class Proxies
{
    public static IServiceCollection AddGamesProxies(this IServiceCollection services)
    {
        services.AddOptions<ProxySettings>().BindConfiguration(ProxySettings.Section).ValidateOnStart();
        services.AddSingleton<IValidateOptions<ProxySettings>, ProxyCheck>();
        services.AddOptions<ForwardedHeadersOptions>().Configure<IOptions<ProxySettings>>((options, settings) =>
        {
            // With no proxy configured nothing is believed: the framework's empty lists would believe anyone.
            options.ForwardedHeaders = settings.Value.Any ? ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto : ForwardedHeaders.None;
            options.ForwardLimit = settings.Value.ForwardLimit;

            // The framework trusts loopback unless told otherwise; only what is configured is trusted here.
            options.KnownProxies.Clear();
            options.KnownIPNetworks.Clear();
            foreach (var proxy in settings.Value.KnownProxies)
            {
                options.KnownProxies.Add(IPAddress.Parse(proxy));
            }

            foreach (var network in settings.Value.KnownNetworks)
            {
                options.KnownIPNetworks.Add(System.Net.IPNetwork.Parse(network));
            }
        });
        return services;
    }

    /// <summary>An IPv4 client seen through an IPv6 socket is the same client.</summary>
    public static IPAddress? Client(HttpContext context) =>
        context.Connection.RemoteIpAddress is { IsIPv4MappedToIPv6: true } mapped ? mapped.MapToIPv4() : context.Connection.RemoteIpAddress;

    public static string? Refusal(string setting, string value, bool network) =>
        (network ? System.Net.IPNetwork.TryParse(value, out _) : IPAddress.TryParse(value, out _))
            ? null
            : $"{setting} \"{value}\" is not {(network ? "a network in CIDR form (e.g. 10.0.0.0/24)" : "an IP address (e.g. 10.0.0.5)")}.";

    private sealed class ProxyCheck : IValidateOptions<ProxySettings>
    {
        public ValidateOptionsResult Validate(string? name, ProxySettings options)
        {
            var refusals = options.KnownProxies.Select(p => Refusal("Proxies:KnownProxies", p, network: false))
                .Concat(options.KnownNetworks.Select(n => Refusal("Proxies:KnownNetworks", n, network: true)))
                .OfType<string>()
                .ToList();
            if (options.ForwardLimit is < 1 or > 10)
            {
                refusals.Add("Proxies:ForwardLimit is from 1 to 10.");
            }

            return refusals.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(refusals);
        }
    }
}
