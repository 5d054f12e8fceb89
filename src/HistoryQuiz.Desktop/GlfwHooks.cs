using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// Window events as GLFW reports them, one by one, where Raylib keeps only a state per frame. A
/// touchpad tap or `xdotool click` delivers press and release in one poll; Raylib's button state
/// then ends where it began and the click is lost, so the left button's presses and releases are
/// queued here with where each happened. Raylib asks GLFW for no word of a move or an expose, after
/// which software GL's window may hold stale pixels; those are noted here too. Every hook hands the
/// event on to the one Raylib set. Installed only when GLFW's calls can be found in the library
/// (see <see cref="LibrarySymbols"/>); otherwise the window reads Raylib's state as before.
/// </summary>
internal static unsafe class GlfwHooks
{
    private const int LeftButton = 0;
    private const int Release = 0;
    private const int Press = 1;

    private static readonly string[] Calls = ["glfwSetMouseButtonCallback", "glfwSetWindowRefreshCallback", "glfwSetWindowPosCallback", "glfwSetWindowFocusCallback"];

    private static readonly List<(bool Down, Vector2 At)> Buttons = [];
    private static nint nextButton;
    private static nint nextRefresh;
    private static nint nextPos;
    private static nint nextFocus;

    /// <summary>Whether the hooks are in, so <see cref="TakeButtons"/> sees every press and release.</summary>
    public static bool Installed { get; private set; }

    /// <summary>The window was moved, exposed or changed focus since the last <see cref="TakeRepaint"/>.</summary>
    private static bool repaint;

    /// <summary>Hooks into the open window's events; false (and nothing changed) when GLFW's calls cannot be found.</summary>
    public static bool Install()
    {
        if (Installed)
        {
            return true;
        }

        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0
            || !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "PollInputEvents", out var poll)
            || LibrarySymbols.Find(poll, "PollInputEvents", Calls) is not { } calls)
        {
            return false;
        }

        nextButton = Set(calls["glfwSetMouseButtonCallback"], window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        nextRefresh = Set(calls["glfwSetWindowRefreshCallback"], window, (nint)(delegate* unmanaged[Cdecl]<nint, void>)&OnRefresh);
        nextPos = Set(calls["glfwSetWindowPosCallback"], window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, void>)&OnPos);
        nextFocus = Set(calls["glfwSetWindowFocusCallback"], window, (nint)(delegate* unmanaged[Cdecl]<nint, int, void>)&OnFocus);
        Installed = true;
        return true;
    }

    /// <summary>The left button's presses (true) and releases since the last call, in order, with the window position of each.</summary>
    public static void TakeButtons(List<(bool Down, Vector2 At)> into)
    {
        into.AddRange(Buttons);
        Buttons.Clear();
    }

    /// <summary>Whether the window's pixels may be stale since the last call: it moved, was exposed or gained or lost focus.</summary>
    public static bool TakeRepaint()
    {
        var was = repaint;
        repaint = false;
        return was;
    }

    private static nint Set(nint setter, nint window, nint callback) =>
        ((delegate* unmanaged[Cdecl]<nint, nint, nint>)setter)(window, callback);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action is Press or Release)
        {
            // Raylib's cursor hook has already taken any move that came before the click.
            Buttons.Add((action == Press, Raylib.GetMousePosition()));
        }

        if (nextButton != 0)
        {
            ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)nextButton)(window, button, action, mods);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRefresh(nint window)
    {
        repaint = true;
        if (nextRefresh != 0)
        {
            ((delegate* unmanaged[Cdecl]<nint, void>)nextRefresh)(window);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnPos(nint window, int x, int y)
    {
        repaint = true;
        if (nextPos != 0)
        {
            ((delegate* unmanaged[Cdecl]<nint, int, int, void>)nextPos)(window, x, y);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnFocus(nint window, int focused)
    {
        repaint = true;
        if (nextFocus != 0)
        {
            ((delegate* unmanaged[Cdecl]<nint, int, void>)nextFocus)(window, focused);
        }
    }
}
