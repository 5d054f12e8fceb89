using HistoryQuiz.Server;
using HistoryQuiz.Server.Accounts;
using HistoryQuiz.Server.Answers;
using HistoryQuiz.Server.Boards;
using HistoryQuiz.Server.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Npgsql;

var builder = WebApplication.CreateBuilder(args);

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

    return source.Build();
});
builder.Services.AddSingleton<Database>();
builder.Services.AddSingleton<Passwords>();
builder.Services.AddSingleton<SignInGuard>();
builder.Services.AddSingleton(TimeProvider.System);
builder.Services.AddHostedService<MigrationService>();
builder.Services.AddProblemDetails();
builder.Services.AddGamesSettings();
builder.Services.AddGamesRateLimits();
builder.Services.AddSessionAuthentication();
builder.Services.AddAnswerKey();

var app = builder.Build();
app.UseExceptionHandler();
app.UseStatusCodePages();

// The limit by address comes before anything that reads the database, so a refused request costs none.
app.UseRateLimiter();
app.UseAuthentication();
app.UseAccountRateLimit();
app.UseAuthorization();

app.MapGet("/health", async Task<Results<Ok<Api.Health>, ProblemHttpResult>> (Database database, CancellationToken cancel) =>
{
    try
    {
        await database.Single(c => HealthQueries.Ping(c, cancel), cancel);
        return TypedResults.Ok(new Api.Health("ok"));
    }
    catch (Exception e) when (e is NpgsqlException or TimeoutException)
    {
        return Problems.Make(StatusCodes.Status503ServiceUnavailable, "Unavailable", "The database cannot be reached.");
    }
});
app.MapAccounts();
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
    await app.RunAsync();
}
catch (Microsoft.Extensions.Options.OptionsValidationException e)
{
    Console.Error.WriteLine($"HistoryQuiz.Server: {SettingsRegistration.Describe(e)}");
    return 2;
}

return Environment.ExitCode;

/// <summary>The server's entry point, named for the test host.</summary>
public partial class Program;
