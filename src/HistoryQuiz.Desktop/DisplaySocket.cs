using System.Runtime.InteropServices;
using System.Text;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// The window system's connection, found among the process's open sockets by its peer address
/// (an X server listens on …/.X11-unix/X&lt;n&gt;). Waiting for it to become readable lets a still
/// screen sleep until input arrives instead of waking to poll; Raylib does not expose the handle.
/// </summary>
internal static partial class DisplaySocket
{
    private const short PollIn = 0x001;
    private const ushort UnixFamily = 1;

    /// <summary>File descriptors of sockets connected to an X server; empty when none is found or off Linux.</summary>
    public static IReadOnlyList<int> Find()
    {
        if (!OperatingSystem.IsLinux())
        {
            return [];
        }

        var found = new List<int>();
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
            {
                if (int.TryParse(Path.GetFileName(entry), out var fd)
                    && new FileInfo(entry).LinkTarget is { } target
                    && target.StartsWith("socket:", StringComparison.Ordinal)
                    && PeerPath(fd) is { } peer
                    && peer.Contains(".X11-unix/X", StringComparison.Ordinal))
                {
                    found.Add(fd);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }

        return found;
    }

    /// <summary>A counter another thread can bump to end a <see cref="Wait"/> early (an eventfd); -1 when there is none.</summary>
    public static int CreateWake() => OperatingSystem.IsLinux() ? eventfd(0, EventNonBlocking | EventCloseOnExec) : -1;

    /// <summary>Ends the current or next <see cref="Wait"/> on <paramref name="wake"/>; safe from any thread.</summary>
    public static unsafe void Signal(int wake)
    {
        ulong one = 1;
        _ = write(wake, &one, sizeof(ulong));
    }

    public static void CloseWake(int wake)
    {
        if (wake >= 0)
        {
            _ = close(wake);
        }
    }

    /// <summary>Blocks until one of the sockets has something to read, the wake is signalled, or the timeout passes.</summary>
    public static void Wait(IReadOnlyList<int> fds, TimeSpan timeout, int wake = -1)
    {
        Span<PollFd> set = stackalloc PollFd[fds.Count + (wake >= 0 ? 1 : 0)];
        for (var i = 0; i < fds.Count; i++)
        {
            set[i] = new PollFd { Fd = fds[i], Events = PollIn };
        }

        if (wake >= 0)
        {
            set[^1] = new PollFd { Fd = wake, Events = PollIn };
        }

        var ms = (int)Math.Clamp(Math.Ceiling(timeout.TotalMilliseconds), 0, int.MaxValue);
        unsafe
        {
            fixed (PollFd* p = set)
            {
                _ = poll(p, (nuint)set.Length, ms);
            }

            if (wake >= 0 && (set[^1].Revents & PollIn) != 0)
            {
                ulong count;
                _ = read(wake, &count, sizeof(ulong)); // back to zero for the next wait
            }
        }
    }

    private static unsafe string? PeerPath(int fd)
    {
        var address = stackalloc byte[128];
        var length = 128;
        if (getpeername(fd, address, ref length) != 0 || length <= 2 || *(ushort*)address != UnixFamily)
        {
            return null;
        }

        // Abstract addresses start with a zero byte; either way the rest names the server.
        var path = new ReadOnlySpan<byte>(address + 2, Math.Min(length, 128) - 2);
        return Encoding.UTF8.GetString(path.TrimStart((byte)0).TrimEnd((byte)0));
    }

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial int getpeername(int sockfd, byte* addr, ref int addrlen);

    private const int EventNonBlocking = 0x800; // EFD_NONBLOCK
    private const int EventCloseOnExec = 0x80000; // EFD_CLOEXEC

    [LibraryImport("libc", SetLastError = true)]
    private static partial int eventfd(uint initval, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial nint write(int fd, void* buffer, nuint count);

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial nint read(int fd, void* buffer, nuint count);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static unsafe partial int poll(PollFd* fds, nuint nfds, int timeout);

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }
}
