using System.Runtime.InteropServices;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// Mesa's software renderers (llvmpipe, softpipe) draw on the CPU, so the game tunes itself for them:
/// fewer drawing threads, and frames that repaint only what changed.
/// </summary>
internal static partial class SoftwareGl
{
    public const string ThreadsVariable = "LP_NUM_THREADS";
    private const string Threads = "2";
    private const uint GlRenderer = 0x1F01;

    /// <summary>
    /// llvmpipe starts a drawing thread for every core. For a window this size most of their time
    /// goes on handing each frame round: two threads drew the quiz for less than half the CPU of
    /// fifteen, and no slower to the eye. Hardware drivers ignore the setting. Unless the player
    /// chose a number, before GL starts (and before any other thread could read the environment).
    /// </summary>
    public static void LimitThreads()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(ThreadsVariable) is not null)
        {
            return;
        }

        // Mesa reads the C environment, which Environment.SetEnvironmentVariable leaves alone.
        _ = setenv(ThreadsVariable, Threads, 0);
    }

    /// <summary>
    /// Whether the current GL context draws in software, where every pixel shaded costs the game's
    /// own CPU. Mesa's software renderers also keep the back buffer's pixels across a swap, which
    /// lets a frame repaint only what changed; the real-window tests hold them to it.
    /// </summary>
    public static unsafe bool IsCurrentRenderer()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        var glGetString = (delegate* unmanaged[Cdecl]<uint, nint>)GlCalls.Find("glGetString");
        return glGetString != null && IsSoftware(Marshal.PtrToStringUTF8(glGetString(GlRenderer)) ?? "");
    }

    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
