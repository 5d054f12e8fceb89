using System.Runtime.InteropServices;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// The few GL calls the game makes itself, looked up through the GL library GLFW already loaded.
/// Imported by name from libGL.so.1 instead, they mapped a second copy of GL's dispatch (about
/// 0.4 MiB resident) beside libGLX, which is all that libglvnd's GLFW loads.
/// </summary>
internal static unsafe class GlCalls
{
    // libglvnd's window-system library first, as GLFW tries it; an older Mesa ships only libGL.
    private static readonly string[] Libraries = ["libGLX.so.0", "libGL.so.1"];

    private static bool looked;
    private static nint library;
    private static delegate* unmanaged[Cdecl]<byte*, nint> procAddress;

    /// <summary>The named GL function of the current context, or 0 when there is no GL library to ask.</summary>
    public static nint Find(string name)
    {
        LookOnce();
        if (procAddress == null)
        {
            return 0;
        }

        var length = System.Text.Encoding.ASCII.GetByteCount(name);
        var bytes = stackalloc byte[length + 1];
        System.Text.Encoding.ASCII.GetBytes(name, new Span<byte>(bytes, length));
        bytes[length] = 0;
        return procAddress(bytes);
    }

    /// <summary>A GLX function exported by that same library (the window-system calls are not all reachable through GL's lookup), or 0.</summary>
    public static nint Glx(string name)
    {
        LookOnce();
        return library != 0 && NativeLibrary.TryGetExport(library, name, out var address) ? address : 0;
    }

    private static void LookOnce()
    {
        if (looked)
        {
            return;
        }

        looked = true;
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        foreach (var name in Libraries)
        {
            if (NativeLibrary.TryLoad(name, out var handle) && NativeLibrary.TryGetExport(handle, "glXGetProcAddressARB", out var address))
            {
                library = handle;
                procAddress = (delegate* unmanaged[Cdecl]<byte*, nint>)address;
                return;
            }
        }
    }
}
