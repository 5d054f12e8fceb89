namespace HistoryQuiz.Platform.Engine;

/// <summary>The key names scene files may bind to buttons.</summary>
public static class KeyNames
{
    public const string Enter = "Enter";
    public const string Space = "Space";
    public const string PageUp = "PageUp";
    public const string PageDown = "PageDown";
    public const string Home = "Home";
    public const string End = "End";

    /// <summary>One notch of the mouse wheel, delivered like a key press.</summary>
    public const string WheelUp = "WheelUp";
    public const string WheelDown = "WheelDown";

    /// <summary>The gamepad's Start: scene files bind it to the screen's menu button.</summary>
    public const string Menu = "Menu";

    /// <summary>Toggles mute on every screen, unless a button there is bound to it.</summary>
    public const string Mute = "M";

    // Focus movement: the engine's own. A screen may bind Up and Down to scroll a list; then
    // they scroll there, and Tab still moves the focus.
    public const string Tab = "Tab";
    public const string ShiftTab = "Shift+Tab";
    public const string Up = "Up";
    public const string Down = "Down";
    public const string Left = "Left";
    public const string Right = "Right";

    private static readonly HashSet<string> Known = BuildKnown();

    public static bool IsKnown(string name) => Known.Contains(name);

    private static HashSet<string> BuildKnown()
    {
        var set = new HashSet<string>(StringComparer.Ordinal) { Enter, Space, Menu, PageUp, PageDown, Home, End, WheelUp, WheelDown, Up, Down };
        for (var c = 'A'; c <= 'Z'; c++)
        {
            set.Add(c.ToString());
        }

        for (var c = '0'; c <= '9'; c++)
        {
            set.Add(c.ToString());
        }

        return set;
    }
}
