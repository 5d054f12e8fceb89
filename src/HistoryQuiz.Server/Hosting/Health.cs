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
        app.MapGet("/health", async (Database database, CancellationToken cancel) =>
        {
            try
            {
                await using var command = database.DataSource.CreateCommand("SELECT 1");
                await command.ExecuteScalarAsync(cancel);
                return Results.Ok(new Api.Health("ok"));
            }
            catch (Exception e) when (e is NpgsqlException or TimeoutException)
            {
                return Problems.Make(StatusCodes.Status503ServiceUnavailable, "Unavailable", "The database cannot be reached.");
            }
        });

        app.MapGet("/health/live", () => TypedResults.Ok(new Api.Health("ok")));

        // A real write, committed: a read-only database or a full disk fails it as it fails a score.
        // Unavailability becomes 503 through DatabaseUnavailable, like any other request's.
        app.MapGet("/health/ready", async (Database database, CancellationToken cancel) =>
        {
            await database.InTransaction(async (connection, tx) =>
            {
                await using var beat = Database.Command(connection, tx,
                    "INSERT INTO server_heartbeats (node, seen_utc) VALUES (@node, now()) ON CONFLICT (node) DO UPDATE SET seen_utc = excluded.seen_utc",
                    ("node", Environment.MachineName));
                return await beat.ExecuteNonQueryAsync(cancel);
            }, cancel);
            return TypedResults.Ok(new Api.Health("ok"));
        });
    }
}
