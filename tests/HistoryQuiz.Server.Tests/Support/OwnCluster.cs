using System.Diagnostics;

namespace HistoryQuiz.Server.Tests.Support;

/// <summary>
/// A second throwaway PostgreSQL cluster of the test's own, on a loopback port, that the test can
/// stop and start again under a running server (the shared test cluster must stay up for others).
/// </summary>
internal sealed class OwnCluster : IDisposable
{
    private readonly string bin;
    private readonly string folder;

    private OwnCluster(string bin, string folder, int port)
    {
        this.bin = bin;
        this.folder = folder;
        Port = port;
    }

    public int Port { get; }

    public string ConnectionString => $"Host=127.0.0.1;Port={Port};Username=postgres;Database=postgres;Timeout=3";

    public static OwnCluster Create()
    {
        TestPostgres.Require();
        var bin = Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(d => File.Exists(Path.Combine(d, "initdb"))).OrderBy(d => d).LastOrDefault()
            ?? throw new InvalidOperationException("No PostgreSQL server under /usr/lib/postgresql.");
        var folder = Directory.CreateTempSubdirectory("hq-own-pg-").FullName;
        if (Environment.UserName == "root" && !OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
            Run("chown", "postgres:postgres", folder); // initdb will not run as root
        }

        var cluster = new OwnCluster(bin, folder, ServerProcess.FreePort());
        cluster.AsOwner("initdb", "-D", Path.Combine(folder, "data"), "-U", "postgres", "--auth=trust", "-E", "UTF8", "--locale=C.UTF-8");
        cluster.Start();
        return cluster;
    }

    public void Start() => AsOwner("pg_ctl", "-D", Path.Combine(folder, "data"), "-l", Path.Combine(folder, "server.log"), "-w", "-t", "30",
        "-o", $"-c listen_addresses=127.0.0.1 -c port={Port} -c unix_socket_directories={folder} -c fsync=off", "start");

    /// <summary>Stops at once, as a crash would.</summary>
    public void Stop() => AsOwner("pg_ctl", "-D", Path.Combine(folder, "data"), "-m", "immediate", "-w", "stop");

    public void Dispose()
    {
        try
        {
            Stop();
        }
        catch (InvalidOperationException)
        {
        }

        Directory.Delete(folder, recursive: true);
    }

    private void AsOwner(string tool, params string[] arguments)
    {
        var path = Path.Combine(bin, tool);
        if (Environment.UserName == "root")
        {
            Run("runuser", ["-u", "postgres", "--", path, .. arguments]);
        }
        else
        {
            Run(path, arguments);
        }
    }

    private static void Run(string file, params string[] arguments)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        arguments.ToList().ForEach(info.ArgumentList.Add);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{file} {string.Join(' ', arguments)} failed ({process.ExitCode}): {output.Result}{errors.Result}");
        }
    }
}
