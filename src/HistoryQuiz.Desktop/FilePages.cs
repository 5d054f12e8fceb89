using System.Runtime.InteropServices;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>Pages of a file mapping handed back to the system: a later read loads them again from the file.</summary>
internal static partial class FilePages
{
    private const int DontNeed = 4;

    /// <summary>True when the kernel took the range; it must start on a page and hold only clean, file-backed pages.</summary>
    public static bool Release(nint address, nuint length) => madvise(address, length, DontNeed) == 0;

    [LibraryImport("libc", SetLastError = true)]
    private static partial int madvise(nint address, nuint length, int advice);
}
