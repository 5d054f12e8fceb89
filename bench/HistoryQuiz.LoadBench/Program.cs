using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using Npgsql;

namespace HistoryQuiz.LoadBench;

/// <summary>
/// Usage: HistoryQuiz.LoadBench [--players N] [--clients N] [--seconds N] [--warmup N] [--rank-players N] [--pgbench] [--steady-only]
/// On the PostgreSQL cluster named by HISTORYQUIZ_TEST_POSTGRES (.ci/with-postgres starts one): a
/// database of its own, the real server on a loopback port, N seeded players, then simulated
/// players who sign in, report right answers and read the top and the page around themselves
/// (about 70% reads), for a fixed time after a warm-up that is not counted (with --pgbench, pgbench then runs the same main statements
/// on the same database for as long, and the ratio is printed; --steady-only stops there); then the same with the server killed (SIGKILL) and started
/// again halfway; then the player's own rank among a million. Every loop ends by itself.
/// </summary>
public static class Program
{
    private const string Board = "CgkIm5a2tOQYEAIQAQ";

    public static async Task<int> Main(string[] args)
    {
        var players = Option(args, "--players", 100_000);
        var clients = Option(args, "--clients", 200);
        var seconds = Option(args, "--seconds", 60);
        var warmup = Option(args, "--warmup", 5);
        var rankPlayers = Option(args, "--rank-players", 1_000_000);
        var steadyOnly = args.Contains("--steady-only");
        var withPgbench = args.Contains("--pgbench");
        var cluster = Environment.GetEnvironmentVariable("HISTORYQUIZ_TEST_POSTGRES");
        if (string.IsNullOrEmpty(cluster))
        {
            Console.Error.WriteLine("HISTORYQUIZ_TEST_POSTGRES names no cluster; run through .ci/with-postgres.");
            return 2;
        }

        var database = "hq_load_" + Guid.NewGuid().ToString("N");
        await Admin(cluster, $"CREATE DATABASE {database}");
        var connection = new NpgsqlConnectionStringBuilder(cluster) { Database = database }.ConnectionString;
        var port = FreePort();
        var server = await Server.StartAsync(connection, port);
        try
        {
            Console.WriteLine($"Seeding {players:N0} players…");
            await Seed(connection, 1, players);
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
            {
                BaseAddress = new Uri($"http://127.0.0.1:{port}/"),
                Timeout = TimeSpan.FromSeconds(10),
            };
            var simulated = await SignUp(http, clients, "steady");
            // The server as it runs for days: compiled, its pool and its backends warm, before anything counts.
            Console.WriteLine($"Warming up for {warmup} s (not counted)…");
            await Run(http, simulated, TimeSpan.FromSeconds(warmup), midway: null);
            var steady = await Run(http, simulated, TimeSpan.FromSeconds(seconds), midway: null);
            Report($"{clients} players for {seconds} s", steady, await Missing(connection, steady.Acknowledged));
            Console.WriteLine($"RESULT server requests_per_s={steady.Requests / steady.Seconds:F0} p50_ms={Percentile(steady.Latencies, 50):F2} p99_ms={Percentile(steady.Latencies, 99):F2} errors={steady.Errors}");
            if (withPgbench)
            {
                // The same main statements on the same database, straight from pgbench, for players
                // who start where the server's did, new at the foot of the board: where a player
                // stands decides how much of the board their rank adds up.
                var fresh = await SignUp(http, clients, "pgbench");
                var counted = await CountedPercent(connection);
                server.Kill();
                var tps = await Pgbench.RunAsync(connection, [.. fresh.Select(p => p.Id)], warmup, seconds, counted);
                Console.WriteLine($"RESULT pgbench tps={tps:F0}");
                Console.WriteLine($"  server / pgbench = {steady.Requests / steady.Seconds / tps:F2}");
                server = await Server.StartAsync(connection, port);
            }

            if (steadyOnly)
            {
                return 0;
            }

            var again = await SignUp(http, clients, "killed");
            var killed = await Run(http, again, TimeSpan.FromSeconds(seconds), midway: async () =>
            {
                server.Kill();
                server = await Server.StartAsync(connection, port);
            });
            Report($"{clients} players for {seconds} s, server killed (SIGKILL) and restarted halfway", killed, await Missing(connection, killed.Acknowledged));

            Console.WriteLine($"Seeding up to {rankPlayers:N0} players for the rank lookup…");
            await Seed(connection, players + 1, rankPlayers - players);
            await Analyse(connection);
            // A newcomer with the lowest score, reached last: the very bottom, the most to count.
            var low = (await SignUp(http, 1, "newcomer"))[0];
            await ReportAnswer(http, low, 0, Guid.NewGuid());
            var rank = new List<double>();
            long? seen = null;
            for (var i = 0; i < 50; i++)
            {
                var watch = Stopwatch.StartNew();
                using var response = await http.SendAsync(Get($"players/{low.Id}/leaderboards/{Board}?size=1", low.Token));
                var standing = await response.Content.ReadFromJsonAsync<JsonElement>();
                rank.Add(watch.Elapsed.TotalMilliseconds);
                seen = standing.GetProperty("own").GetProperty("rank").GetInt64();
            }

            rank.Sort();
            Console.WriteLine($"Own rank among {rankPlayers:N0} players (rank {seen:N0}), through the API: p50 {Percentile(rank, 50):F2} ms, p99 {Percentile(rank, 99):F2} ms over 50 lookups");
            var query = await RankQueryTimes(connection, low.Id);
            Console.WriteLine($"  the rank query alone, in the database: p50 {Percentile(query, 50):F2} ms, p99 {Percentile(query, 99):F2} ms over 50 runs");
            return 0;
        }
        finally
        {
            server.Kill();
            NpgsqlConnection.ClearAllPools();
            await Admin(cluster, $"DROP DATABASE IF EXISTS {database} WITH (FORCE)");
        }
    }

    private sealed record Simulated(long Id, string Token);

    private sealed record Result(long Requests, long Errors, double Seconds, List<double> Latencies, ConcurrentBag<Guid> Acknowledged, ConcurrentDictionary<string, int> Kinds);

    private static async Task<List<Simulated>> SignUp(HttpClient http, int count, string prefix)
    {
        var list = new Simulated[count];
        await Parallel.ForAsync(0, count, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, _) =>
        {
            var name = $"{prefix}-{i}";
            const string password = "load-test-password";
            (await http.PostAsJsonAsync("accounts", new { name, password })).EnsureSuccessStatusCode();
            var session = await (await http.PostAsJsonAsync("sessions", new { name, password })).Content.ReadFromJsonAsync<JsonElement>();
            list[i] = new Simulated(session.GetProperty("playerId").GetInt64(), session.GetProperty("token").GetString()!);
        });
        return [.. list];
    }

    private static async Task<Result> Run(HttpClient http, List<Simulated> players, TimeSpan duration, Func<Task>? midway)
    {
        var acknowledged = new ConcurrentBag<Guid>();
        var kinds = new ConcurrentDictionary<string, int>();
        var latencies = new ConcurrentBag<List<double>>();
        long requests = 0, errors = 0;
        var watch = Stopwatch.StartNew();
        var deadline = watch.Elapsed + duration;
        var midwayTask = midway is null ? Task.CompletedTask : Task.Run(async () =>
        {
            await Task.Delay(duration / 2);
            await midway();
        });
        await Task.WhenAll(players.Select((player, index) => Task.Run(async () =>
        {
            var mine = new List<double>();
            var random = new Random(index);
            var asked = 0;
            while (watch.Elapsed < deadline)
            {
                var started = watch.Elapsed;
                var ok = false;
                try
                {
                    var pick = random.Next(10);
                    if (pick < 3)
                    {
                        // The next question of the quiz, answered right: counted once per question and turn.
                        var question = asked++ % Bank.Count;
                        var answer = Guid.NewGuid();
                        var status = await ReportAnswer(http, player, question, answer);
                        ok = status == HttpStatusCode.OK;
                        if (!ok)
                        {
                            kinds.AddOrUpdate(((int)status).ToString(CultureInfo.InvariantCulture), 1, (_, n) => n + 1);
                        }

                        if (ok)
                        {
                            acknowledged.Add(answer);
                        }
                    }
                    else
                    {
                        // The top is read without a session, as the game reads it; the page around a player with one.
                        using var response = await http.SendAsync(pick < 7 ? Get($"leaderboards/{Board}?top=10", null) : Get($"players/{player.Id}/leaderboards/{Board}?size=5", player.Token));
                        ok = response.IsSuccessStatusCode;
                        await response.Content.ReadAsByteArrayAsync();
                        if (!ok)
                        {
                            kinds.AddOrUpdate(((int)response.StatusCode).ToString(CultureInfo.InvariantCulture), 1, (_, n) => n + 1);
                        }
                    }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                {
                    ok = false;
                    kinds.AddOrUpdate(e.GetType().Name, 1, (_, n) => n + 1);
                }

                Interlocked.Increment(ref requests);
                if (ok)
                {
                    mine.Add((watch.Elapsed - started).TotalMilliseconds);
                }
                else
                {
                    Interlocked.Increment(ref errors);
                    await Task.Delay(20); // a refused connection answers at once; don't spin on it
                }
            }

            latencies.Add(mine);
        })));
        await midwayTask;
        var all = latencies.SelectMany(l => l).ToList();
        all.Sort();
        return new Result(requests, errors, watch.Elapsed.TotalSeconds, all, acknowledged, kinds);
    }


    private static async Task<HttpStatusCode> ReportAnswer(HttpClient http, Simulated player, int question, Guid id)
    {
        using var request = Get($"players/{player.Id}/answers", player.Token);
        request.Method = HttpMethod.Post;
        request.Content = JsonContent.Create(new
        {
            bankVersion = Bank.Version,
            answers = new[] { new { id, question, option = Bank.Right(question), answeredAt = DateTimeOffset.UtcNow } },
        });
        using var response = await http.SendAsync(request);
        return response.StatusCode;
    }

    /// <summary>The share of the answers taken so far that counted (the rest came too soon after the last, or repeat a question).</summary>
    private static async Task<int> CountedPercent(string connection)
    {
        await using var source = NpgsqlDataSource.Create(connection);
        await using var command = source.CreateCommand("SELECT coalesce(round(100.0 * count(*) FILTER (WHERE counted) / nullif(count(*), 0)), 0)::int FROM answers");
        return (int)(await command.ExecuteScalarAsync())!;
    }

    private static HttpRequestMessage Get(string path, string? token)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (token is not null)
        {
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        }

        return request;
    }

    private static void Report(string title, Result r, long missing)
    {
        Console.WriteLine();
        Console.WriteLine(title);
        Console.WriteLine($"  requests      {r.Requests:N0} in {r.Seconds:F1} s = {r.Requests / r.Seconds:N0} requests/s");
        Console.WriteLine($"  latency       p50 {Percentile(r.Latencies, 50):F2} ms, p95 {Percentile(r.Latencies, 95):F2} ms, p99 {Percentile(r.Latencies, 99):F2} ms (answered requests)");
        Console.WriteLine($"  errors        {r.Errors:N0}{(r.Kinds.IsEmpty ? "" : " (" + string.Join(", ", r.Kinds.OrderBy(k => k.Key).Select(k => $"{k.Key}: {k.Value:N0}")) + ")")}");
        Console.WriteLine($"  acknowledged  {r.Acknowledged.Count:N0} answers, missing from the database: {missing}");
    }

    private static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p / 100 * sorted.Count) - 1)];

    private static async Task<long> Missing(string connection, ConcurrentBag<Guid> acknowledged)
    {
        await using var source = NpgsqlDataSource.Create(connection);
        var stored = new HashSet<Guid>();
        await using (var command = source.CreateCommand("SELECT answer_id FROM answers"))
        await using (var reader = await command.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
            {
                stored.Add(reader.GetGuid(0));
            }
        }

        return acknowledged.Count(id => !stored.Contains(id));
    }

    /// <summary>The server's own-rank statement, run straight against the database.</summary>
    private static async Task<List<double>> RankQueryTimes(string connection, long player)
    {
        await using var source = NpgsqlDataSource.Create(connection);
        await using var db = await source.OpenConnectionAsync();
        var times = new List<double>();
        for (var i = 0; i < 50; i++)
        {
            await using var command = new NpgsqlCommand(
                """
                SELECT ((SELECT coalesce(sum(c.players), 0) FROM best_counts c
                         WHERE c.leaderboard_id = b.leaderboard_id AND c.period = b.period AND c.best > b.best)
                      + (SELECT count(*) FROM bests o
                         WHERE o.leaderboard_id = b.leaderboard_id AND o.period = b.period AND (-o.best) = (-b.best)
                           AND (o.reached_utc, o.player_id) < (b.reached_utc, b.player_id)))::bigint
                FROM bests b WHERE b.leaderboard_id = @board AND b.period = 'all' AND b.player_id = @player
                """,
                db);
            command.Parameters.AddWithValue("board", Board);
            command.Parameters.AddWithValue("player", player);
            var watch = Stopwatch.StartNew();
            await command.ExecuteScalarAsync();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }

        times.Sort();
        return times;
    }

    private static async Task Seed(string connection, int first, int count)
    {
        if (count <= 0)
        {
            return;
        }

        await using var source = NpgsqlDataSource.Create(connection);
        await using var command = source.CreateCommand(
            """
            INSERT INTO players (display_name, name_key, password_hash, created_utc)
            SELECT 'seed-' || n, 'seed-' || n, 'seeded, cannot sign in', now() FROM generate_series(@first, @last) AS n;
            INSERT INTO bests (leaderboard_id, period, player_id, best, reached_utc)
            SELECT @board, 'all', id, (1 + (hashint4(id::int) & 2147483647) % 100) * 10, now() - (id % 100000) * interval '1 second'
            FROM players WHERE name_key LIKE 'seed-%' AND id >= (SELECT min(id) FROM players WHERE name_key = 'seed-' || @first);
            """);
        command.CommandTimeout = 600;
        command.Parameters.AddWithValue("first", first);
        command.Parameters.AddWithValue("last", first + count - 1);
        command.Parameters.AddWithValue("board", Board);
        await command.ExecuteNonQueryAsync();
        await Analyse(connection);
    }

    private static async Task Analyse(string connection)
    {
        await using var source = NpgsqlDataSource.Create(connection);
        await using var command = source.CreateCommand("VACUUM ANALYZE");
        command.CommandTimeout = 600;
        await command.ExecuteNonQueryAsync();
    }

    private static async Task Admin(string cluster, string sql)
    {
        await using var source = NpgsqlDataSource.Create(cluster);
        await using var command = source.CreateCommand(sql);
        await command.ExecuteNonQueryAsync();
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0 ? value : fallback;
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
