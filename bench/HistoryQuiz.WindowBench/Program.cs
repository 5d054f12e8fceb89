using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace HistoryQuiz.WindowBench;

/// <summary>
/// Start-up and frame figures of several window programs under one private Xvfb, run in turn run
/// after run, then the ratios of the pairs asked for. Run through bench/window/run.sh, which builds
/// every program first.
/// </summary>
public static class Program
{
    private const string Usage = "usage: HistoryQuiz.WindowBench FRAMES_SO RUNS A/B[,C/D...] -- NAME COMMAND... [-- NAME COMMAND...]";

    public static int Main(string[] args)
    {
        var parts = Split(args);
        if (parts.Count < 2 || parts[0] is not [var shim, var runsText, var pairsText]
            || !int.TryParse(runsText, NumberStyles.None, CultureInfo.InvariantCulture, out var runs) || runs < 1
            || parts.Skip(1).Any(p => p.Count < 2))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        var programs = parts.Skip(1).Select(p => new Subject(p[0], p.Skip(1).ToList())).ToList();
        var pairs = new List<(string Over, string Under)>();
        foreach (var pair in pairsText.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var names = pair.Split('/');
            if (names.Length != 2 || names.Any(n => programs.All(p => p.Name != n)))
            {
                Console.Error.WriteLine($"window bench: the pair \"{pair}\" does not name two of the programs");
                return 2;
            }

            pairs.Add((names[0], names[1]));
        }

        using var display = Xvfb.Start();
        // xdotool finds and presses in the same display.
        Environment.SetEnvironmentVariable("DISPLAY", display.Name);
        var results = programs.ToDictionary(p => p.Name, _ => new List<RunFigures>());
        var width = programs.Max(p => p.Name.Length);
        for (var i = 0; i < runs; i++)
        {
            foreach (var program in programs)
            {
                var figures = WindowRun.Measure(program, display.Name, Path.GetFullPath(shim));
                results[program.Name].Add(figures);
                Console.WriteLine($"run {i + 1,2} {program.Name.PadRight(width)} {figures}");
            }
        }

        Report.Print(programs.Select(p => p.Name).ToList(), results, pairs, Console.Out);
        return 0;
    }

    private static List<List<string>> Split(string[] args)
    {
        var parts = new List<List<string>> { new() };
        foreach (var a in args)
        {
            if (a == "--")
            {
                parts.Add([]);
            }
            else
            {
                parts[^1].Add(a);
            }
        }

        return parts;
    }
}

public sealed record Subject(string Name, IReadOnlyList<string> Command);

/// <summary>One run's figures; NaN where the run could not measure one.</summary>
public sealed record RunFigures(double FirstFrameMs, double PeakRssMiB, double StillCpuPercent, double CpuPerKeyMs, double FramesPerKey, double CpuPerFrameMs)
{
    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"first frame {FirstFrameMs,7:F1} ms  peak RSS {PeakRssMiB,6:F1} MiB  still CPU {StillCpuPercent,5:F2} %  CPU/key {CpuPerKeyMs,6:F2} ms  frames/key {FramesPerKey,5:F1}  CPU/frame {CpuPerFrameMs,6:F2} ms");
}

/// <summary>
/// An Xvfb on a display number it picks itself, stopped at the end with SIGTERM, so that it
/// removes its socket and lock file as it goes.
/// </summary>
public sealed class Xvfb : IDisposable
{
    private readonly Process server;

    private Xvfb(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    public string Name { get; }

    public static Xvfb Start()
    {
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        // -noreset: without it the server resets whenever its last client leaves, and the next
        // program's start waits on that reset by however early it happens to connect.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1024x1024x24", "-nolisten", "tcp", "-noreset" })
        {
            info.ArgumentList.Add(a);
        }

        var process = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start");
        _ = process.StandardError.ReadToEndAsync();
        var line = process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        return new Xvfb(process, ":" + (line ?? throw new InvalidOperationException("Xvfb reported no display")).Trim());
    }

    public void Dispose()
    {
        if (!server.HasExited)
        {
            _ = kill(server.Id, SigTerm);
            if (!server.WaitForExit(5000))
            {
                server.Kill();
                server.WaitForExit();
            }
        }

        server.Dispose();
    }

    private const int SigTerm = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
