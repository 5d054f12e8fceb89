using System.Runtime.InteropServices;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>Points file descriptor 2 at /dev/null until disposed.</summary>
internal sealed partial class QuietStderr : IDisposable
{
    private readonly int saved;

    private QuietStderr(int saved) => this.saved = saved;

    public static IDisposable Begin()
    {
        Console.Error.Flush();
        var saved = Dup(2);
        var sink = Open("/dev/null", 1);
        if (saved < 0 || sink < 0)
        {
            return new QuietStderr(-1);
        }

        Dup2(sink, 2);
        Close(sink);
        return new QuietStderr(saved);
    }

    public void Dispose()
    {
        if (saved >= 0)
        {
            Dup2(saved, 2);
            Close(saved);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
