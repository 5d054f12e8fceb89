using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// For looking into the start: with HISTORY_QUIZ_STARTUP=trace set, each step of the start up to
/// the first frame writes one line to standard error with the milliseconds since the process began
/// (the runtime's own start included) and the CPU the process has used so far. Otherwise it does nothing.
/// </summary>
public static class StartupTrace
{
    public const string Variable = "HISTORY_QUIZ_STARTUP";

    private static readonly bool On = Environment.GetEnvironmentVariable(Variable) == "trace";
    private static readonly long ProcessStartUnixMs = On ? ProcessStart() : 0;
    private static volatile bool shown;

    /// <summary>True while the start is traced and the first frame has not been marked yet.</summary>
    public static bool Enabled => On && !shown;

    public static void Mark(string step)
    {
        if (Enabled)
        {
            Write(step);
        }
    }

    // Apart, so that an untraced start never loads what the line needs.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Write(string step)
    {
        var sinceStart = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - ProcessStartUnixMs;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
        var allocatedKib = GC.GetTotalAllocatedBytes() / 1024;
        Console.Error.WriteLine($"startup: {sinceStart,5} ms  cpu {cpu,6:F0} ms  allocated {allocatedKib,6} KiB  resident {ResidentKib(),6} KiB  [{Environment.CurrentManagedThreadId}] {step}");
    }

    private static string ResidentKib()
    {
        try
        {
            foreach (var row in File.ReadLines("/proc/self/status"))
            {
                if (row.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    return row["VmRSS:".Length..].Trim().Split(' ')[0];
                }
            }
        }
        catch (IOException)
        {
        }

        return "?";
    }

    /// <summary>Marks the first frame shown; later marks are not written.</summary>
    public static void FirstFrame()
    {
        if (Enabled)
        {
            Write("first frame shown");
            shown = true;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static long ProcessStart()
    {
        try
        {
            return new DateTimeOffset(Process.GetCurrentProcess().StartTime.ToUniversalTime()).ToUnixTimeMilliseconds();
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        }
    }
}
