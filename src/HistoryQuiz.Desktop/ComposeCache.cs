using System.Runtime.InteropServices;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// In a UTF-8 locale, X's input method reads the locale's compose table (half a megabyte of text)
/// every time a window opens: about a fifth of the time to the first frame under software GL. libX11
/// can keep the parsed table in a cache, but only in a folder that already exists (its own system-wide
/// one, ~/.compose-cache, or one named by XCOMPOSECACHE). When the player has none of these, the game
/// names a folder of its own cache; libX11 writes the table there on the first start, checks it
/// against the system's table on each later one, and reads it instead of parsing. libX11 uses no
/// per-user cache for root, so then nothing is set.
/// </summary>
internal static partial class ComposeCache
{
    public const string Variable = "XCOMPOSECACHE";

    /// <summary>Before the window opens: points libX11 at the game's compose cache where that helps.</summary>
    public static void Use()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            if (Folder(Environment.GetEnvironmentVariable, getuid(), Directory.Exists) is not { } folder)
            {
                return;
            }

            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            // libX11 reads the C environment, which Environment.SetEnvironmentVariable leaves alone.
            _ = setenv(Variable, folder, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or EntryPointNotFoundException or DllNotFoundException)
        {
            // No cache: the table is parsed as it always was.
        }
    }

    /// <summary>
    /// The folder to name, or null where libX11 already has a cache, would not use one, or there is
    /// no home to keep it in. XDG_CACHE_HOME counts only as an absolute path, as the XDG rules say.
    /// </summary>
    internal static string? Folder(Func<string, string?> environment, uint uid, Func<string, bool> folderExists)
    {
        if (uid == 0 || !string.IsNullOrEmpty(environment(Variable)))
        {
            return null;
        }

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home) || folderExists(Path.Combine(home, ".compose-cache")))
        {
            return null;
        }

        var cacheHome = environment("XDG_CACHE_HOME");
        var root = !string.IsNullOrEmpty(cacheHome) && Path.IsPathRooted(cacheHome) ? cacheHome : Path.Combine(home, ".cache");
        return Path.Combine(root, "history-quiz", "x11-compose");
    }

    [LibraryImport("libc")]
    private static partial uint getuid();

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
