using System.Diagnostics;
using System.Globalization;

namespace HistoryQuiz.WindowBench;

/// <summary>
/// One program, started fresh: the time to its first non-blank picture, its peak memory five
/// seconds in, its CPU on a still screen, then its CPU per drawn frame while a key is pressed every
/// 300 ms: its CPU per key, the frames it drew per key and its CPU per drawn frame. Frames are what
/// the preloaded frames.so saw it send to the X server.
/// </summary>
public static class WindowRun
{
    private static readonly TimeSpan MemoryAt = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan Still = TimeSpan.FromSeconds(4);
    private static readonly TimeSpan KeyEvery = TimeSpan.FromMilliseconds(300);
    private const int Presses = 20;

    public static RunFigures Measure(Subject subject, string display, string shim)
    {
        var work = Directory.CreateTempSubdirectory("hq-window-bench-");
        if (!OperatingSystem.IsWindows() && Environment.GetEnvironmentVariable("WINDOW_BENCH_SHARED") == "1")
        {
            // The program runs as another user (run.sh's PLAYER) and writes its data and frame log here.
            File.SetUnixFileMode(work.FullName, (UnixFileMode)0x1FF);
        }

        var frameLog = Path.Combine(work.FullName, "frames");
        var info = new ProcessStartInfo(subject.Command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        foreach (var a in subject.Command.Skip(1))
        {
            info.ArgumentList.Add(a.Replace("{data}", Path.Combine(work.FullName, "data"), StringComparison.Ordinal));
        }

        info.Environment["DISPLAY"] = display;
        info.Environment["LD_PRELOAD"] = shim;
        info.Environment["FRAME_LOG"] = frameLog;
        info.Environment.Remove("WAYLAND_DISPLAY");

        var startedNs = NowNs();
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{subject.Name} did not start");
        _ = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        try
        {
            var first = WaitForPicture(frameLog, process, TimeSpan.FromSeconds(30));
            var firstMs = first is { } ns ? (ns - startedNs) / 1e6 : double.NaN;

            SleepUntil(clock, MemoryAt);
            if (process.HasExited)
            {
                throw new InvalidOperationException($"{subject.Name} ended early with exit code {process.ExitCode}: {errors.GetAwaiter().GetResult().Trim()}");
            }

            var rss = PeakRssMiB(process.Id);

            var stillStart = CpuNs(process.Id);
            var stillClock = Stopwatch.StartNew();
            Thread.Sleep(Still);
            var stillPercent = 100.0 * (CpuNs(process.Id) - stillStart) / 1e9 / stillClock.Elapsed.TotalSeconds;

            var window = Window(process.Id);
            var keysFromNs = NowNs();
            var keysStart = CpuNs(process.Id);
            for (var i = 0; i < Presses; i++)
            {
                var pressAt = Stopwatch.StartNew();
                Run("xdotool", "key", "--window", window, "1");
                var left = KeyEvery - pressAt.Elapsed;
                if (left > TimeSpan.Zero)
                {
                    Thread.Sleep(left);
                }
            }

            var keysMs = (CpuNs(process.Id) - keysStart) / 1e6;
            var keysToNs = NowNs();
            var frames = FramesBetween(frameLog, keysFromNs, keysToNs);
            var perFrame = frames > 0 ? keysMs / frames : double.NaN;
            return new RunFigures(firstMs, rss, stillPercent, keysMs / Presses, (double)frames / Presses, perFrame);
        }
        finally
        {
            Stop(process);
            work.Delete(recursive: true);
        }
    }

    private static long NowNs() => (DateTime.UtcNow - DateTime.UnixEpoch).Ticks * 100;

    private static long? WaitForPicture(string frameLog, Process process, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout && !process.HasExited)
        {
            foreach (var (ns, picture) in Frames(frameLog))
            {
                if (picture)
                {
                    return ns;
                }
            }

            Thread.Sleep(5);
        }

        return null;
    }

    private static int FramesBetween(string frameLog, long fromNs, long toNs) =>
        Frames(frameLog).Count(f => f.Ns >= fromNs && f.Ns < toNs);

    private static List<(long Ns, bool Picture)> Frames(string frameLog)
    {
        var frames = new List<(long, bool)>();
        if (!File.Exists(frameLog))
        {
            return frames;
        }

        using var stream = new FileStream(frameLog, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            var parts = line.Split(' ');
            if (parts.Length == 2 && long.TryParse(parts[0], CultureInfo.InvariantCulture, out var ns))
            {
                frames.Add((ns, parts[1] == "1"));
            }
        }

        return frames;
    }

    private static void SleepUntil(Stopwatch clock, TimeSpan at)
    {
        var left = at - clock.Elapsed;
        if (left > TimeSpan.Zero)
        {
            Thread.Sleep(left);
        }
    }

    /// <summary>
    /// Time on a CPU of every thread the process has, in nanoseconds (the scheduler's own count,
    /// finer than the 10 ms ticks of /proc/PID/stat). A thread that has ended no longer counts,
    /// which for a window program is only the short-lived helpers of its start.
    /// </summary>
    private static long CpuNs(int pid)
    {
        long total = 0;
        foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
        {
            try
            {
                var fields = File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ');
                total += long.Parse(fields[0], CultureInfo.InvariantCulture);
            }
            catch (IOException)
            {
                // The thread ended between the listing and the read.
            }
        }

        return total;
    }

    private static double PeakRssMiB(int pid)
    {
        var line = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
    }

    private static string Window(int pid)
    {
        var found = Run("xdotool", "search", "--pid", pid.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return found.Length > 0 ? found[^1] : throw new InvalidOperationException($"no window of process {pid}");
    }

    private static string Run(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{tool} did not start");
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }

    private static void Stop(Process process)
    {
        if (process.HasExited)
        {
            return;
        }

        Run("kill", "-TERM", process.Id.ToString(CultureInfo.InvariantCulture));
        if (!process.WaitForExit(5000))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }
}
