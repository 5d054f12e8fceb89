using Microsoft.AspNetCore.Http.HttpResults;
using Npgsql;

namespace HistoryQuiz.Server.Hosting;

/// <summary>
/// Three probes: /health/live while the process runs, /health/ready while the database takes
/// writes (a balancer sends players only to a ready node), and /health, as before, while the
/// database can be reached at all.
/// </summary>
public static class Health
{
    public static void MapHealth(this IEndpointRouteBuilder app)
    {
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

        app.MapGet("/health/live", () => TypedResults.Ok(new Api.Health("ok")));

        // A real write, committed: a read-only database or a full disk fails it as it fails a score,
        // and the failure is answered 503 by DatabaseUnavailable like any other request's.
        app.MapGet("/health/ready", async (Database database, CancellationToken cancel) =>
        {
            await database.Single(c => HealthQueries.Beat(c, Environment.MachineName, cancel), cancel);
            return TypedResults.Ok(new Api.Health("ok"));
        });
    }
}
