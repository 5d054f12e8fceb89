using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Npgsql;

namespace HistoryQuiz.LoadBench;

/// <summary>
/// pgbench on the bench's database with the server's main statements (pgbench/*.sql, weighted as
/// the bench's mix: 3 answers, 4 top-10 reads, 3 pages around a player), each client a player
/// signed up as the server run's were, so new and at the foot of the board as those were when they
/// started, with a session of its own, for as long as the server ran, after as long a warm-up, sending
/// in one round trip what the server sends in one (an answer's two batches are two pipelines): one run
/// whose per-second progress after the warm-up gives the rate, so its backends stay the warm ones.
/// </summary>
internal static partial class Pgbench
{
    public static async Task<double> RunAsync(string connection, IReadOnlyList<long> players, int warmup, int seconds, int countedPercent)
    {
        var settings = new NpgsqlConnectionStringBuilder(connection);
        var clients = players.Count;
        var first = await Prepare(connection, players);
        var scripts = Path.Combine(AppContext.BaseDirectory, "pgbench");
        var info = new ProcessStartInfo("pgbench") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };

        // Its connections start with the settings the server's start with.
        info.Environment["PGOPTIONS"] = HistoryQuiz.Server.Hosting.Database.SessionOptions;
        foreach (var argument in new[]
        {
            "-n", "-M", "prepared", "-c", clients.ToString(CultureInfo.InvariantCulture), "-j", Math.Min(clients, Environment.ProcessorCount).ToString(CultureInfo.InvariantCulture),
            "-T", (warmup + seconds).ToString(CultureInfo.InvariantCulture), "-P", "1",
            "-D", $"first={first}", "-D", $"counted_percent={countedPercent}",
            "-f", Path.Combine(scripts, "answer.sql") + "@3", "-f", Path.Combine(scripts, "top.sql") + "@4", "-f", Path.Combine(scripts, "around.sql") + "@3",
            "-h", settings.Host!, "-p", settings.Port.ToString(CultureInfo.InvariantCulture), "-U", settings.Username!, settings.Database!,
        })
        {
            info.ArgumentList.Add(argument);
        }

        using var process = Process.Start(info) ?? throw new InvalidOperationException("pgbench could not be started (apt-get install postgresql-client).");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        var text = await output;
        var progress = await errors;
        var counted = Progress().Matches(progress)
            .Select(m => (At: double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), Tps: double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)))
            .Where(p => p.At > warmup)
            .ToList();
        if (process.ExitCode != 0 || counted.Count == 0)
        {
            throw new InvalidOperationException($"pgbench failed ({process.ExitCode}):\n{text}\n{progress}");
        }

        foreach (var line in text.Split('\n').Where(l => l.StartsWith("latency", StringComparison.Ordinal) || l.Contains("failed", StringComparison.Ordinal)))
        {
            Console.WriteLine($"  pgbench: {line.Trim()}");
        }

        return counted.Average(p => p.Tps);
    }

    /// <summary>
    /// Sessions for the given players, one per client, whose token hashes the scripts can name;
    /// returns the first player's id. The scripts name client n's player first + n, so the ids
    /// must follow one another (players signed up one after another have).
    /// </summary>
    private static async Task<long> Prepare(string connection, IReadOnlyList<long> players)
    {
        var ids = players.Order().ToArray();
        if (ids.Length == 0 || ids[^1] - ids[0] != ids.Length - 1)
        {
            throw new InvalidOperationException($"pgbench's clients need players with consecutive ids; these {ids.Length} run from {ids.FirstOrDefault()} to {ids.LastOrDefault()}.");
        }

        await using var source = NpgsqlDataSource.Create(connection);
        await using var command = source.CreateCommand(
            """
            INSERT INTO sessions (token_hash, player_id, created_utc, expires_utc)
            SELECT sha256(convert_to('pgbench-' || id, 'UTF8')), id, now(), now() + interval '30 days'
            FROM unnest(@ids) AS id
            ON CONFLICT (token_hash) DO NOTHING
            """);
        command.Parameters.AddWithValue("ids", ids);
        await command.ExecuteNonQueryAsync();
        return ids[0];
    }

    /// <summary>pgbench -P: "progress: 7.0 s, 16021.3 tps, lat …", once a second.</summary>
    [GeneratedRegex(@"progress: ([0-9.]+) s, ([0-9.]+) tps")]
    private static partial Regex Progress();
}
