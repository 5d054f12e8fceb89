using HistoryQuiz.Server;
using HistoryQuiz.Server.Accounts;
using HistoryQuiz.Server.Answers;
using HistoryQuiz.Server.Boards;
using HistoryQuiz.Server.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Npgsql;

var builder = WebApplication.CreateBuilder(args);

// A failed start is said in one line below, not as the host's stack trace.
builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);

var refused = ListenPolicy.Configured(builder.Configuration).Select(ListenPolicy.Refusal).OfType<string>().ToList();
if (refused.Count > 0)
{
    foreach (var reason in refused)
    {
        Console.Error.WriteLine($"HistoryQuiz.Server: {reason}");
    }

    return 2;
}

var connectionString = builder.Configuration.GetConnectionString("Games");
if (string.IsNullOrWhiteSpace(connectionString))
{
    Console.Error.WriteLine("HistoryQuiz.Server: no database is configured (ConnectionStrings:Games, or ConnectionStrings__Games in the environment).");
    return 2;
}

builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = JsonBody.MaxBytes);
builder.Services.AddSingleton(services =>
{
    var source = new NpgsqlDataSourceBuilder(connectionString).UseLoggerFactory(services.GetRequiredService<ILoggerFactory>());

    // The same few statements run all the time: prepared once per connection, unless the settings say otherwise.
    if (source.ConnectionStringBuilder.MaxAutoPrepare == 0)
    {
        source.ConnectionStringBuilder.MaxAutoPrepare = 32;
    }

    // No request leaves state on its connection (no SET, LISTEN, temporary table or session lock), so
    // the reset Npgsql would otherwise send on every return to the pool is seven statements for nothing.
    // An unfinished transaction is still rolled back on return.
    source.ConnectionStringBuilder.NoResetOnClose = true;

    // Every statement here reads or writes a handful of rows through an index on the keys it is given,
    // so one generic plan per statement serves every execution: left to choose, PostgreSQL plans each
    // statement with a LIMIT or an array parameter afresh every time (it cannot cost what it has not
    // seen), which cost more than running it, and plans for a few rows never want parallel workers.
    if (source.ConnectionStringBuilder.Options?.Contains("plan_cache_mode", StringComparison.Ordinal) != true)
    {
        source.ConnectionStringBuilder.Options = $"{source.ConnectionStringBuilder.Options} {Database.SessionOptions}".Trim();
    }

    return source.Build();
});
builder.Services.AddSingleton<Database>();
builder.Services.AddSingleton<Passwords>();
builder.Services.AddSingleton<SignInGuard>();
builder.Services.AddSingleton(TimeProvider.System);
builder.Services.AddHostedService<MigrationService>();
builder.Services.AddSingleton<SessionPurge>();
builder.Services.AddHostedService(services => services.GetRequiredService<SessionPurge>());
builder.Services.AddProblemDetails();
builder.Services.AddExceptionHandler<DatabaseUnavailable>();
builder.Services.AddGamesSettings();
builder.Services.AddGamesProxies();
builder.Services.AddGamesRateLimits();
builder.Services.AddSessionAuthentication();
builder.Services.AddAnswerKey();

var app = builder.Build();
app.UseExceptionHandler();
app.UseStatusCodePages();

// The client's address as the known proxies name it, then the limit by address, before anything
// reads the database, so a refused request costs none.
app.UseForwardedHeaders();
app.UseRateLimiter();
app.UseAuthentication();
app.UseAccountRateLimit();
app.UseAuthorization();

app.MapHealth();
app.MapAccounts();
app.MapAccountSecurity();
app.MapBoards();
app.MapAnswers();

// A last look at what was bound, whatever set it.
app.Lifetime.ApplicationStarted.Register(() =>
{
    var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
    foreach (var address in addresses)
    {
        if (ListenPolicy.Refusal(address) is { } reason)
        {
            app.Logger.LogCritical("{Reason} Stopping.", reason);
            Environment.ExitCode = 2;
            app.Lifetime.StopApplication();
        }
    }
});

try
{
    await app.StartAsync();
}
catch (Microsoft.Extensions.Options.OptionsValidationException e)
{
    Console.Error.WriteLine($"HistoryQuiz.Server: {SettingsRegistration.Describe(e)}");
    return 2;
}
catch (Exception e) when (StartFailure.Describe(e) is { } failure)
{
    Console.Error.WriteLine($"HistoryQuiz.Server: {failure.Line}");
    return failure.ExitCode;
}

await app.WaitForShutdownAsync();
return Environment.ExitCode;

/// <summary>The server's entry point, named for the test host.</summary>
public partial class Program;
