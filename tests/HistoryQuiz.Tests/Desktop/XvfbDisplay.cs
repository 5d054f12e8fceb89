using System.Diagnostics;
using System.Runtime.InteropServices;

namespace HistoryQuiz.Tests.Desktop;

/// <summary>
/// An X display for real-window tests: always a private Xvfb on a free display number (Xvfb picks it
/// and reports it), stopped afterwards. DISPLAY is ignored, so a test never draws on the user's screen.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    public const int ScreenWidth = 1024;
    public const int ScreenHeight = 1024;

    private readonly Process server;
    private bool frozen;

    private XvfbDisplay(string name, Process server)
    {
        Name = name;
        this.server = server;
    }

    public string Name { get; }

    public static XvfbDisplay Start(int width = ScreenWidth, int height = ScreenHeight)
    {
        var info = new ProcessStartInfo("Xvfb")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // -noreset: a server that resets when its last client leaves (the probe below, a game
        // that quit) turns away or stalls whoever connects during the reset.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" })
        {
            info.ArgumentList.Add(a);
        }

        var process = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start.");
        _ = process.StandardError.ReadToEndAsync();
        try
        {
            var line = process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
            if (!int.TryParse(line, out var number))
            {
                throw new InvalidOperationException($"Xvfb did not report a display number (it said \"{line}\").");
            }

            var name = $":{number}";
            WaitUntilAccepting(name, process, TimeSpan.FromSeconds(20));
            return new XvfbDisplay(name, process);
        }
        catch
        {
            Stop(process);
            throw;
        }
    }

    /// <summary>
    /// The number comes as soon as the sockets exist; a loaded machine may not have the server
    /// answering yet, and a game started then finds no display. Connects until one succeeds.
    /// </summary>
    private static void WaitUntilAccepting(string name, Process server, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var connection = XOpenDisplay(name);
            if (connection != IntPtr.Zero)
            {
                _ = XCloseDisplay(connection);
                return;
            }

            if (server.HasExited)
            {
                throw new InvalidOperationException($"Xvfb on {name} exited with code {server.ExitCode} before taking a connection.");
            }

            if (clock.Elapsed > timeout)
            {
                throw new TimeoutException($"Xvfb on {name} took no connection within {timeout.TotalSeconds} s.");
            }

            Thread.Sleep(20);
        }
    }

    /// <summary>Freezes (true) or thaws the X server: every call a client makes that waits on it then hangs.</summary>
    public void Freeze(bool frozen)
    {
        this.frozen = frozen;
        Signals.Send(server.Id, frozen ? Signals.SIGSTOP : Signals.SIGCONT);
    }

    public void Dispose()
    {
        if (frozen)
        {
            Freeze(false);
        }

        Stop(server);
    }

    private static void Stop(Process process)
    {
        try
        {
            // SIGTERM lets Xvfb remove its socket and lock file (/tmp/.X11-unix/Xn, /tmp/.Xn-lock);
            // a kill would leave both behind for every test.
            if (!process.HasExited && (kill(process.Id, SigTerm) != 0 || !process.WaitForExit(5000)))
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        process.Dispose();
    }

    private const int SigTerm = 15;

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
