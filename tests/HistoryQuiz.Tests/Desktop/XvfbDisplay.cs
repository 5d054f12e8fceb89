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
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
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

            return new XvfbDisplay($":{number}", process);
        }
        catch
        {
            Stop(process);
            throw;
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

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
