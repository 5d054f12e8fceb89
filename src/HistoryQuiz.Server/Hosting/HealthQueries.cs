using Npgsql;

namespace HistoryQuiz.Server.Hosting;

/// <summary>The statement behind /health.</summary>
internal static class HealthQueries
{
    public static async Task<bool> Ping(NpgsqlConnection connection, CancellationToken cancel)
    {
        await using var command = Database.Command(connection, null, "SELECT 1");
        return await command.ExecuteScalarAsync(cancel) is not null;
    }
}
