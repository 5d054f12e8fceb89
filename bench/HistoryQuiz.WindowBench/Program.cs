using System.Diagnostics;
using System.Globalization;

namespace HistoryQuiz.WindowBench;

/// <summary>
/// Start-up and frame figures of the game against a bare Raylib-cs window, both under one private
/// Xvfb, run in turn. Run through bench/window/run.sh, which builds everything first.
/// </summary>
public static class Program
{
    /// <summary>Usage: WindowBench FRAMES_SO RUNS -- GAME_COMMAND... -- BARE_COMMAND...</summary>
    public static int Main(string[] args)
    {
        var parts = Split(args);
        if (parts is not [[var shim, var runsText], { Count: > 0 } game, { Count: > 0 } bare]
            || !int.TryParse(runsText, NumberStyles.None, CultureInfo.InvariantCulture, out var runs) || runs < 1)
        {
            Console.Error.WriteLine("usage: HistoryQuiz.WindowBench FRAMES_SO RUNS -- GAME_COMMAND... -- BARE_COMMAND...");
            return 2;
        }

        using var display = Xvfb.Start();
        // xdotool finds and presses in the same display.
        Environment.SetEnvironmentVariable("DISPLAY", display.Name);
        var programs = new[] { new Subject("game", game), new Subject("bare window", bare) };
        var results = programs.ToDictionary(p => p.Name, _ => new List<RunFigures>());
        for (var i = 0; i < runs; i++)
        {
            foreach (var program in programs)
            {
                var figures = WindowRun.Measure(program, display.Name, Path.GetFullPath(shim));
                results[program.Name].Add(figures);
                Console.WriteLine($"run {i + 1,2} {program.Name,-11} {figures}");
            }
        }

        Report.Print(results["game"], results["bare window"], Console.Out);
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
public sealed record RunFigures(double FirstFrameMs, double PeakRssMiB, double StillCpuPercent, double CpuPerFrameMs, int Frames)
{
    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"first frame {FirstFrameMs,7:F1} ms  peak RSS {PeakRssMiB,6:F1} MiB  still CPU {StillCpuPercent,5:F2} %  CPU/frame {CpuPerFrameMs,6:F2} ms ({Frames} frames)");
}

/// <summary>An Xvfb on a display number it picks itself, stopped at the end.</summary>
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
            server.Kill();
            server.WaitForExit();
        }

        server.Dispose();
    }
}
