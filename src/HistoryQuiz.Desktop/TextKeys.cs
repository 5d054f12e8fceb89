using System.Text;
using HistoryQuiz.Platform.Engine;
using Raylib_cs;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>The window's keys and typed characters for a focused text field.</summary>
public static class TextKeys
{
    /// <summary>The editing key a window key stands for while a field has the focus, or null.</summary>
    public static string? EditOf(KeyboardKey key, bool control) => key switch
    {
        KeyboardKey.Backspace => TextEntry.Backspace,
        KeyboardKey.Delete => TextEntry.Delete,
        KeyboardKey.Home => TextEntry.Home,
        KeyboardKey.End => TextEntry.End,
        KeyboardKey.Left => TextEntry.Left,
        KeyboardKey.Right => TextEntry.Right,
        KeyboardKey.Enter or KeyboardKey.KpEnter => TextEntry.Enter,
        KeyboardKey.V when control => TextEntry.Paste,
        _ => null,
    };

    /// <summary>
    /// Handles a key for a focused field: true when it was an editing key, or one that types a
    /// character (a letter, a digit, Space), which then arrives through <see cref="TypeChars"/>
    /// and must not also press a button bound to it.
    /// </summary>
    public static bool Handle(Game game, KeyboardKey key)
    {
        if (TextEntry.Focused(game) is null)
        {
            return false;
        }

        var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (EditOf(key, control) is { } edit)
        {
            return TextEntry.Edit(game, edit, Raylib.GetClipboardText_);
        }

        return !control && (KeyMap.NameOf(key) is { Length: 1 } || key == KeyboardKey.Space);
    }

    /// <summary>Hands the characters typed since the last pass to the focused field; true when there were any.</summary>
    public static bool TypeChars(Game game)
    {
        var any = false;
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            any = true;
            if (Rune.IsValid(c))
            {
                TextEntry.Type(game, new Rune(c).ToString());
            }
        }

        // A held Backspace goes on taking characters.
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            any |= TextEntry.Edit(game, TextEntry.Backspace);
        }

        TextEntry.RefreshAll(game);
        return any;
    }
}
