using System.Globalization;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// For looking into memory: with <see cref="Variable"/> naming a file, the game appends to it once a
/// second what the garbage collector holds beside what the process has resident, so a soak can tell
/// a growing heap of objects from growing native memory.
/// </summary>
internal static class MemoryTrace
{
    internal const string Variable = "HISTORY_QUIZ_MEMORY";

    private static Timer? timer;

    public static void StartIfAsked()
    {
        if (Environment.GetEnvironmentVariable(Variable) is not { Length: > 0 } path || timer is not null)
        {
            return;
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        timer = new Timer(_ => Write(path, clock.Elapsed), null, TimeSpan.Zero, TimeSpan.FromSeconds(1));
    }

    private static void Write(string path, TimeSpan at)
    {
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        var line = string.Create(CultureInfo.InvariantCulture,
            $"t={at.TotalSeconds:F0} rss_kib={Status("VmRSS")} hwm_kib={Status("VmHWM")} gc_heap_kib={info.HeapSizeBytes / 1024} gc_committed_kib={info.TotalCommittedBytes / 1024} " +
            $"gc_fragmented_kib={info.FragmentedBytes / 1024} gc_live_kib={GC.GetTotalMemory(false) / 1024} allocated_kib={GC.GetTotalAllocatedBytes() / 1024} " +
            $"gen0={GC.CollectionCount(0)} gen1={GC.CollectionCount(1)} gen2={GC.CollectionCount(2)} after_last_kib={Generations(info)} {CHeap()}\n");
        try
        {
            File.AppendAllText(path, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A trace that cannot be written is only missing lines.
        }
    }

    // What each generation (0, 1, 2, large, pinned) held after the last collection.
    private static string Generations(GCMemoryInfo info)
    {
        var sizes = new string[info.GenerationInfo.Length];
        for (var i = 0; i < sizes.Length; i++)
        {
            sizes[i] = (info.GenerationInfo[i].SizeAfterBytes / 1024).ToString(CultureInfo.InvariantCulture);
        }

        return string.Join('/', sizes);
    }

    private static string CHeap() => NativeHeap.Usage() is { } heap
        ? string.Create(CultureInfo.InvariantCulture, $"c_heap_kib={heap.Held} c_used_kib={heap.InUse} c_free_kib={heap.Free} c_mapped_kib={heap.Mapped}")
        : "c_heap_kib=?";

    private static string Status(string key)
    {
        foreach (var row in File.ReadLines("/proc/self/status"))
        {
            if (row.StartsWith(key, StringComparison.Ordinal))
            {
                return row[(key.Length + 1)..].Trim().Split(' ')[0];
            }
        }

        return "?";
    }
}
