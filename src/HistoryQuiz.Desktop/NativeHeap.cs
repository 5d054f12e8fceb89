using System.Runtime.InteropServices;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// Settings for the C heap that Raylib, Mesa and SQLite allocate from. glibc gives each thread that
/// allocates its own arena, and keeps memory it freed for reuse: the game is built on another thread
/// while the window opens, and its atlases and the GL driver's buffers come and go in pieces of
/// hundreds of kilobytes. One arena, and pieces that large given back to the system when freed,
/// kept the peak 1.5 MiB lower and cost no measurable time. The free top of the heap goes back at
/// glibc's usual 128 KiB: keeping 4 MiB of it spared software GL's per-frame blocks some page
/// faults, but held what a frame had freed while the collector's regions grew beside it, about
/// 2 MiB of a long session's peak, for no CPU per answer that could be measured.
/// </summary>
internal static partial class NativeHeap
{
    // glibc's mallopt parameters (malloc.h).
    private const int MmapThreshold = -3;
    private const int ArenaMax = -8;
    private const int LargePiece = 128 * 1024;

    /// <summary>Call before any other thread starts allocating; other C libraries ignore it.</summary>
    public static void Tune()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = mallopt(ArenaMax, 1);
            _ = mallopt(MmapThreshold, LargePiece);
        }
        catch (EntryPointNotFoundException)
        {
            // A C library without mallopt keeps its own defaults.
        }
    }

    /// <summary>The C heap in KiB: held from the system, of it in use and free, and mapped apart in large pieces; null where glibc is not the C library.</summary>
    public static (long Held, long InUse, long Free, long Mapped)? Usage()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            var info = mallinfo2();
            return ((long)info.arena / 1024, (long)info.uordblks / 1024, (long)info.fordblks / 1024, (long)info.hblkhd / 1024);
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc")]
    private static partial MallInfo mallinfo2();

    // glibc's struct mallinfo2, every field a size_t.
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }
}
