using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using Npgsql;

// Starts the server on a database of its own in the cluster named by HISTORYQUIZ_TEST_POSTGRES and
// times one client's top-10 reads alone and under a sign-in flood from many loopback addresses
// (each attempt a new name, so every one costs a password hash), in interleaved rounds. Every loop
// is bounded in time; nothing leaves loopback.
var options = Options.Parse(args);
var cluster = Environment.GetEnvironmentVariable("HISTORYQUIZ_TEST_POSTGRES")
    ?? throw new InvalidOperationException("HISTORYQUIZ_TEST_POSTGRES names no cluster; run under .ci/with-postgres.");
var name = "hq_flood_" + Guid.NewGuid().ToString("N");
await Execute(cluster, $"CREATE DATABASE {name}");
try
{
    var connection = new NpgsqlConnectionStringBuilder(cluster) { Database = name }.ConnectionString;
    using var server = await ServerProcess.StartAsync(connection, options.Hashes);
    var reader = From(server.Address, "127.0.0.200");
    var idle = new List<double>();
    var flooded = new List<double>();
    for (var round = 1; round <= options.Rounds; round++)
    {
        idle.Add(await Reads(reader, options.Seconds, $"round {round}, alone"));
        using var stop = new CancellationTokenSource();
        var counts = new int[3];
        var flood = Enumerable.Range(0, options.Addresses)
            .SelectMany(a => Enumerable.Range(0, options.Loops).Select(w => Flood(From(server.Address, $"127.0.1.{a + 1}"), $"{round}-{a}-{w}", counts, stop.Token)))
            .ToList();
        await Task.Delay(TimeSpan.FromSeconds(2));
        flooded.Add(await Reads(reader, options.Seconds, $"round {round}, under a flood from {options.Addresses} addresses"));
        await stop.CancelAsync();
        await Task.WhenAll(flood);
        Console.WriteLine($"    the flood: {counts[0]} sign-ins checked, {counts[1]} refused (429), {counts[2]} told busy (503)");
    }

    var ratio = Median(flooded) / Median(idle);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"median top-10 p50: {Median(idle):F2} ms alone, {Median(flooded):F2} ms under the flood; ratio {ratio:F2} (ConcurrentHashes {options.Hashes?.ToString(CultureInfo.InvariantCulture) ?? "default"})"));
}
finally
{
    NpgsqlConnection.ClearAllPools();
    await Execute(cluster, $"DROP DATABASE IF EXISTS {name} WITH (FORCE)");
}

static async Task<double> Reads(HttpClient http, int seconds, string what)
{
    var times = new List<double>();
    var end = Stopwatch.StartNew();
    while (end.Elapsed < TimeSpan.FromSeconds(seconds))
    {
        var watch = Stopwatch.StartNew();
        (await http.GetAsync("leaderboards/CgkIm5a2tOQYEAIQAQ?top=10")).EnsureSuccessStatusCode();
        times.Add(watch.Elapsed.TotalMilliseconds);
        await Task.Delay(5);
    }

    times.Sort();
    var p50 = times[times.Count / 2];
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {what}: {times.Count} reads, p50 {p50:F2} ms, p95 {times[(int)(times.Count * 0.95)]:F2} ms"));
    return p50;
}

static async Task Flood(HttpClient http, string prefix, int[] counts, CancellationToken stop)
{
    for (var n = 0; !stop.IsCancellationRequested; n++)
    {
        try
        {
            var response = await http.PostAsJsonAsync("sessions", new { name = $"spray {prefix} {n}", password = "not the password" }, stop);
            var slot = response.StatusCode switch { HttpStatusCode.TooManyRequests => 1, HttpStatusCode.ServiceUnavailable => 2, _ => 0 };
            Interlocked.Increment(ref counts[slot]);
        }
        catch (OperationCanceledException)
        {
        }
    }
}

// A client whose connections leave from one loopback address, so the server sees it as that address.
static HttpClient From(Uri server, string local) => new(new SocketsHttpHandler
{
    ConnectCallback = async (context, cancel) =>
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Parse(local), 0));
            await socket.ConnectAsync(context.DnsEndPoint, cancel);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    },
})
{ BaseAddress = server, Timeout = TimeSpan.FromSeconds(30) };

static double Median(List<double> values)
{
    var sorted = values.Order().ToList();
    return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;
}

static async Task Execute(string connection, string sql)
{
    await using var c = new NpgsqlConnection(connection);
    await c.OpenAsync();
    await using var command = new NpgsqlCommand(sql, c);
    await command.ExecuteNonQueryAsync();
}

internal sealed record Options(int Seconds, int Rounds, int Addresses, int Loops, int? Hashes)
{
    public static Options Parse(string[] args)
    {
        var o = new Options(10, 3, 12, 8, null);
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            o = args[i] switch
            {
                "--seconds" => o with { Seconds = Math.Clamp(value, 1, 120) },
                "--rounds" => o with { Rounds = Math.Clamp(value, 1, 10) },
                "--addresses" => o with { Addresses = Math.Clamp(value, 1, 200) },
                "--loops" => o with { Loops = Math.Clamp(value, 1, 64) },
                "--hashes" => o with { Hashes = value },
                _ => throw new ArgumentException($"unknown option {args[i]} (--seconds, --rounds, --addresses, --loops, --hashes)"),
            };
        }

        return o;
    }
}

/// <summary>The server as its own process on a free loopback port; the reader's address has a bucket large enough never to be refused.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process process;

    private ServerProcess(Process process, Uri address)
    {
        this.process = process;
        Address = address;
    }

    public Uri Address { get; }

    public static async Task<ServerProcess> StartAsync(string connection, int? hashes)
    {
        int port;
        using (var listener = new TcpListener(IPAddress.Loopback, 0))
        {
            listener.Start();
            port = ((IPEndPoint)listener.LocalEndpoint).Port;
        }

        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "HistoryQuiz.Server.dll"));
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add($"http://127.0.0.1:{port}");
        info.Environment["ConnectionStrings__Games"] = connection;
        info.Environment["Logging__LogLevel__Default"] = "Warning";
        info.Environment["RateLimits__SharedNetworks__0__Network"] = "127.0.0.200/32";
        info.Environment["RateLimits__SharedNetworks__0__Permits"] = "100000000";
        if (hashes is { } n)
        {
            info.Environment["SignIns__ConcurrentHashes"] = n.ToString(CultureInfo.InvariantCulture);
        }

        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                Console.Error.WriteLine("server: " + line);
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var address = new Uri($"http://127.0.0.1:{port}/");
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(60) && !process.HasExited)
        {
            try
            {
                if ((await http.GetAsync(new Uri(address, "health"))).IsSuccessStatusCode)
                {
                    return new ServerProcess(process, address);
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }

            await Task.Delay(50);
        }

        process.Kill(entireProcessTree: true);
        throw new TimeoutException("the server did not become healthy within 60 s");
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        process.Dispose();
    }
}
