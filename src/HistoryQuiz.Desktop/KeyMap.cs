using HistoryQuiz.Platform.Engine;
using Raylib_cs;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>Window keys and gamepad buttons to the engine's key names; Escape and F11 are the window's own.</summary>
public static class KeyMap
{
    public static string? NameOf(KeyboardKey key, bool shift = false) => key switch
    {
        KeyboardKey.Tab => shift ? KeyNames.ShiftTab : KeyNames.Tab,
        KeyboardKey.Up => KeyNames.Up,
        KeyboardKey.Down => KeyNames.Down,
        KeyboardKey.Left => KeyNames.Left,
        KeyboardKey.Right => KeyNames.Right,
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => ((char)('0' + (key - KeyboardKey.Zero))).ToString(),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => ((char)('0' + (key - KeyboardKey.Kp0))).ToString(),
        >= KeyboardKey.A and <= KeyboardKey.Z => ((char)('A' + (key - KeyboardKey.A))).ToString(),
        KeyboardKey.Enter or KeyboardKey.KpEnter => KeyNames.Enter,
        KeyboardKey.Space => KeyNames.Space,
        KeyboardKey.PageUp => KeyNames.PageUp,
        KeyboardKey.PageDown => KeyNames.PageDown,
        KeyboardKey.Home => KeyNames.Home,
        KeyboardKey.End => KeyNames.End,
        _ => null,
    };

    /// <summary>
    /// The gamepad's buttons, named by position: the lower face button (A) presses, the right one (B)
    /// goes back, Start opens the screen's menu, the shoulders step through the focus like Tab.
    /// </summary>
    public static string? NameOf(GamepadButton button) => button switch
    {
        GamepadButton.LeftFaceUp => KeyNames.Up,
        GamepadButton.LeftFaceDown => KeyNames.Down,
        GamepadButton.LeftFaceLeft => KeyNames.Left,
        GamepadButton.LeftFaceRight => KeyNames.Right,
        GamepadButton.RightFaceDown => KeyNames.Enter,
        GamepadButton.MiddleRight => KeyNames.Menu,
        GamepadButton.LeftTrigger1 => KeyNames.ShiftTab,
        GamepadButton.RightTrigger1 => KeyNames.Tab,
        _ => null,
    };

    /// <summary>The gamepad button that means Escape.</summary>
    public const GamepadButton Back = GamepadButton.RightFaceRight;
}
