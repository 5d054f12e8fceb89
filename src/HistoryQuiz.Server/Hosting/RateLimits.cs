using System.Globalization;
using System.Threading.RateLimiting;
using HistoryQuiz.Server.Accounts;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;

namespace HistoryQuiz.Server.Hosting;

/// <summary>
/// Fixed windows per client address, first in the pipeline, and per signed-in account, once the
/// session is known (RateLimits:PerAddress and RateLimits:PerAccount). A refusal is 429 with Retry-After.
/// </summary>
public static class RateLimits
{
    /// <summary>The limit by address, before anything touches the database.</summary>
    public static IServiceCollection AddGamesRateLimits(this IServiceCollection services)
    {
        services.AddRateLimiter(_ => { });
        services.AddOptions<RateLimiterOptions>().Configure<IOptions<RateLimitSettings>>((options, settings) =>
        {
            var perAddress = Window(settings.Value.PerAddress);
            var shared = settings.Value.SharedNetworks
                .Select(n => (Network: System.Net.IPNetwork.Parse(n.Network), Window: Window(new WindowSettings { Permits = n.Permits, WindowSeconds = settings.Value.PerAddress.WindowSeconds })))
                .ToList();
            options.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            {
                // The client as the trusted proxies name it (the forwarded headers ran first).
                var client = Proxies.Client(context);
                foreach (var (network, window) in shared)
                {
                    if (client is not null && network.Contains(client))
                    {
                        return RateLimitPartition.GetFixedWindowLimiter("shared " + network, _ => window);
                    }
                }

                return RateLimitPartition.GetFixedWindowLimiter(client?.ToString() ?? "", _ => perAddress);
            });
            options.OnRejected = Refuse;
        });
        return services;
    }

    /// <summary>The limit by account, after authentication; requests without a session pass.</summary>
    public static IApplicationBuilder UseAccountRateLimit(this IApplicationBuilder app)
    {
        return app.UseRateLimiter(new RateLimiterOptions
        {
            GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, long>(context =>
                SignedInPlayer.Of(context) is { } player
                    ? RateLimitPartition.GetFixedWindowLimiter(player.Id, _ => Window(context.RequestServices.GetRequiredService<IOptions<RateLimitSettings>>().Value.PerAccount))
                    : RateLimitPartition.GetNoLimiter(0L)),
            OnRejected = Refuse,
        });
    }

    private static async ValueTask Refuse(OnRejectedContext rejected, CancellationToken cancel)
    {
        var seconds = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter)
            ? Math.Max(1, (int)Math.Ceiling(retryAfter.TotalSeconds))
            : 1;
        var response = rejected.HttpContext.Response;
        response.StatusCode = StatusCodes.Status429TooManyRequests;
        response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        await Problems.TooMany($"Too many requests; try again in {seconds} s.").ExecuteAsync(rejected.HttpContext);
    }

    private static FixedWindowRateLimiterOptions Window(WindowSettings window) => new()
    {
        PermitLimit = window.Permits,
        Window = TimeSpan.FromSeconds(window.WindowSeconds),
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}
