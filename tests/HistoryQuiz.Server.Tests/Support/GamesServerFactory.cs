using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace HistoryQuiz.Server.Tests.Support;

/// <summary>
/// The server in the ASP.NET Core test host, on a database of its own and a clock the test
/// moves, with every log line captured. Extra settings override appsettings.json.
/// </summary>
internal sealed class GamesServerFactory : WebApplicationFactory<global::Program>
{
    public static readonly DateTimeOffset Start = new(2026, 12, 16, 12, 0, 0, TimeSpan.Zero); // a Wednesday

    private readonly Dictionary<string, string?> settings;

    /// <param name="connectionOptions">more of the connection string, after the test database's own</param>
    public GamesServerFactory(IDictionary<string, string?>? settings = null, string connectionOptions = "")
    {
        Database = TestPostgres.CreateDatabase();
        this.settings = new Dictionary<string, string?>
        {
            ["ConnectionStrings:Games"] = Database.ConnectionString + connectionOptions,
            ["RateLimits:PerAddress:Permits"] = "100000",
            ["RateLimits:PerAccount:Permits"] = "100000",
        };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
        {
            this.settings[key] = value;
        }
    }

    public TestDatabase Database { get; }

    public ManualTimeProvider Clock { get; } = new(Start);

    public CapturedLogs Logs { get; } = new();

    /// <inheritdoc cref="TestDatabase.TrustUpTo"/>
    public void TrustUpTo(int total, params Player[] players) => Database.TrustUpTo(total, [.. players.Select(p => p.Name)]);

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        foreach (var (key, value) in settings)
        {
            builder.UseSetting(key, value);
        }

        builder.ConfigureLogging(logging =>
        {
            logging.SetMinimumLevel(LogLevel.Trace);
            logging.AddFilter(_ => true);
            logging.AddProvider(Logs);
        });
        builder.ConfigureTestServices(services =>
        {
            services.AddSingleton<TimeProvider>(Clock);
            services.AddSingleton<IStartupFilter, PeerFromHeader>();
        });
    }

    /// <summary>The test host has no TCP peer; a request's <see cref="PeerHeader"/> stands for the address it comes from.</summary>
    public const string PeerHeader = "X-Test-Peer";

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (disposing)
        {
            Database.Dispose();
        }
    }

    private sealed class PeerFromHeader : IStartupFilter
    {
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            app.Use((context, nextMiddleware) =>
            {
                if (context.Request.Headers.TryGetValue(PeerHeader, out var peer))
                {
                    context.Connection.RemoteIpAddress = System.Net.IPAddress.Parse(peer.ToString());
                    context.Request.Headers.Remove(PeerHeader);
                }

                return nextMiddleware(context);
            });
            next(app);
        };
    }
}
