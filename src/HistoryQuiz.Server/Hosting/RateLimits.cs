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
        services.AddSingleton<AccountLimit>();
        return services;
    }

    /// <summary>The limit by account, after authentication; requests without a session pass (those whose endpoint checks the session itself are charged there).</summary>
    public static IApplicationBuilder UseAccountRateLimit(this IApplicationBuilder app)
    {
        var limit = app.ApplicationServices.GetRequiredService<AccountLimit>();
        return app.Use(async (context, next) =>
        {
            if (SignedInPlayer.Of(context) is { } player && limit.Refusal(context, player.Id) is { } refused)
            {
                await refused.ExecuteAsync(context);
                return;
            }

            await next(context);
        });
    }

    private static async ValueTask Refuse(OnRejectedContext rejected, CancellationToken cancel) =>
        await TooMany(rejected.HttpContext, rejected.Lease).ExecuteAsync(rejected.HttpContext);

    /// <summary>429 with Retry-After, from the refused lease.</summary>
    internal static ProblemHttpResult TooMany(HttpContext context, RateLimitLease lease)
    {
        var seconds = lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter)
            ? Math.Max(1, (int)Math.Ceiling(retryAfter.TotalSeconds))
            : 1;
        context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        return Problems.TooMany($"Too many requests; try again in {seconds} s.");
    }

    internal static FixedWindowRateLimiterOptions Window(WindowSettings window) => new()
    {
        PermitLimit = window.Permits,
        Window = TimeSpan.FromSeconds(window.WindowSeconds),
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}

/// <summary>
/// The fixed window of each signed-in account, one for the whole process: charged by the middleware
/// once authentication has found the player, or by an endpoint that checks the session in its own
/// first batch, once that batch has proved the session.
/// </summary>
public sealed class AccountLimit(IOptions<RateLimitSettings> settings) : IDisposable
{
    private readonly PartitionedRateLimiter<long> limiter = PartitionedRateLimiter.Create<long, long>(
        player => RateLimitPartition.GetFixedWindowLimiter(player, _ => RateLimits.Window(settings.Value.PerAccount)));

    /// <summary>Takes one request of the player's window: null when allowed, else the 429 to answer.</summary>
    public ProblemHttpResult? Refusal(HttpContext context, long player)
    {
        using var lease = limiter.AttemptAcquire(player);
        return lease.IsAcquired ? null : RateLimits.TooMany(context, lease);
    }

    public void Dispose() => limiter.Dispose();
}
