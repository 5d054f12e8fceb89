using Raylib_cs;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>The window's keys as a focused text field reads them.</summary>
public static class TextKeys
{
    /// <summary>The editing key a window key stands for while a field has the focus, or null.</summary>
    public static string? EditOf(KeyboardKey key, bool control) => key switch
    {
        KeyboardKey.Backspace => Engine.TextEntry.Backspace,
        KeyboardKey.Delete => Engine.TextEntry.Delete,
        KeyboardKey.Home => Engine.TextEntry.Home,
        KeyboardKey.End => Engine.TextEntry.End,
        KeyboardKey.Left => Engine.TextEntry.Left,
        KeyboardKey.Right => Engine.TextEntry.Right,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Engine.TextEntry.Enter,
        KeyboardKey.V when control => Engine.TextEntry.Paste,
        _ => null,
    };

    /// <summary>
    /// Whether the key types a character (a letter, a digit, Space) into a focused field; the
    /// character itself arrives apart, and the key must not also press a button bound to it.
    /// </summary>
    public static bool Types(KeyboardKey key, bool control) => !control && (KeyMap.NameOf(key) is { Length: 1 } || key == KeyboardKey.Space);
}
