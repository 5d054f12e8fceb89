using System.Runtime.InteropServices;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// The promise behind SIGINT and SIGTERM: the game is gone within a second, whatever its frame is
/// doing. The loop is asked to stop first and normally does; should a frame never come back (a
/// display that stopped answering, a step that does not end), the process ends from here. Nothing
/// is lost by that: every answer was committed to the store as it was made.
/// </summary>
internal static partial class ExitWatchdog
{
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(0.8);

    // Left to the runtime's own exit for this long before the process ends without it.
    private static readonly TimeSpan LastResort = TimeSpan.FromSeconds(0.15);

    private static int armed;

    /// <summary>Starts the count once; later signals change nothing. The exit code is the shell's for the signal.</summary>
    public static void Arm(PosixSignal signal)
    {
        if (Interlocked.Exchange(ref armed, 1) == 1)
        {
            return;
        }

        var code = signal == PosixSignal.SIGINT ? 130 : 143;
        new Thread(() =>
        {
            Thread.Sleep(Grace);
            new Thread(() =>
            {
                // The runtime's exit waits on its exit handlers, which a stuck thread may hold up.
                Thread.Sleep(LastResort);
                ExitNow(code);
            })
            { IsBackground = true, Name = "exit watchdog (last resort)" }.Start();
            Console.Error.WriteLine("history-quiz: the game did not stop within a second of being asked; it is ended now (progress is saved as it is made).");
            Environment.Exit(code);
        })
        { IsBackground = true, Name = "exit watchdog" }.Start();
    }

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void ExitNow(int code);
}
