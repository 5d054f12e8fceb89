using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// A one-line text field: a button the focus can rest on, whose label shows the text with a caret
/// while focused. Typed and pasted text goes in at the caret; Backspace and Delete take one whole
/// character (a letter with its accents, an emoji) at a time; a password field shows dots.
/// The window hands typing to <see cref="Type"/> and editing keys to <see cref="Edit"/>.
/// </summary>
public sealed class TextEntry
{
    public const string Backspace = "Backspace";
    public const string Delete = "Delete";
    public const string Home = "Home";
    public const string End = "End";
    public const string Left = KeyNames.Left;
    public const string Right = KeyNames.Right;
    public const string Enter = KeyNames.Enter;
    public const string Paste = "Ctrl+V";

    public const char Dot = '•';
    public const char CaretMark = '|';

    private static readonly ConditionalWeakTable<GameObject, TextEntry> Fields = new();

    private readonly Game game;
    private readonly string placeholder;

    private TextEntry(Game game, GameObject field, bool masked, int maxLength, string placeholder)
    {
        this.game = game;
        Field = field;
        Masked = masked;
        MaxLength = maxLength;
        this.placeholder = placeholder;
    }

    public GameObject Field { get; }

    public bool Masked { get; }

    /// <summary>The longest text, in characters as the player sees them.</summary>
    public int MaxLength { get; }

    public string Text { get; private set; } = "";

    /// <summary>The caret's place, as an index into <see cref="Text"/>, always between whole characters.</summary>
    public int Caret { get; private set; }

    /// <summary>What Enter in the field does (the dialog's main action).</summary>
    public Action? Submitted { get; set; }

    public bool IsFocused => game.Focus.Current == Field;

    /// <summary>Builds the field's object: a box with a label, tappable to put the focus (and the caret) there.</summary>
    public static TextEntry Create(Game game, string name, RectF rect, bool masked, int maxLength, string placeholder = "")
    {
        var field = new GameObject(name)
        {
            Rect = rect,
            Fill = Theme.White,
            Border = Theme.MutedInk,
            CornerRadius = 8,
            Label = new TextLabel { Text = "", Size = Ui.Size(TextRole.Body), Colour = Theme.Ink, Align = TextAlign.Left, Wrap = false, Padding = 10 },
            Button = new Tappable { HoverFill = Theme.White, PressedFill = Theme.White },
        };
        var entry = new TextEntry(game, field, masked, maxLength, placeholder);
        field.Button.Actions.Add(() =>
        {
            game.Focus.Set(field);
            RefreshAll(game);
        });
        Fields.Add(field, entry);
        entry.Refresh();
        return entry;
    }

    /// <summary>The field the focus is on, if it is one.</summary>
    public static TextEntry? Focused(Game game) =>
        game.Focus.Current is { } focused && Fields.TryGetValue(focused, out var entry) ? entry : null;

    /// <summary>Text typed (or pasted) while a field has the focus; false when none has.</summary>
    public static bool Type(Game game, string text)
    {
        if (Focused(game) is not { } entry)
        {
            return false;
        }

        entry.Insert(text);
        return true;
    }

    /// <summary>An editing key while a field has the focus; false when none has, or the key is not one of them.</summary>
    public static bool Edit(Game game, string key, Func<string?>? clipboard = null)
    {
        if (Focused(game) is not { } entry)
        {
            return false;
        }

        switch (key)
        {
            case Backspace:
                entry.RemoveBefore();
                return true;
            case Delete:
                entry.RemoveAfter();
                return true;
            case Left:
                entry.MoveTo(entry.Previous(entry.Caret));
                return true;
            case Right:
                entry.MoveTo(entry.Next(entry.Caret));
                return true;
            case Home:
                entry.MoveTo(0);
                return true;
            case End:
                entry.MoveTo(entry.Text.Length);
                return true;
            case Paste:
                entry.Insert(clipboard?.Invoke() ?? "");
                return true;
            case Enter:
                entry.Submitted?.Invoke();
                return true;
            default:
                return false;
        }
    }

    /// <summary>Shows the caret, or takes it away, after the focus moved.</summary>
    public static void RefreshAll(Game game)
    {
        foreach (var (_, entry) in Fields)
        {
            if (!entry.Field.Destroyed)
            {
                entry.Refresh();
            }
        }
    }

    /// <summary>Puts text in at the caret: control characters (a pasted line break, say) are left out, and nothing past the longest text.</summary>
    public void Insert(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var clean = new StringBuilder();
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.GetUnicodeCategory(rune) is not (UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate))
            {
                clean.Append(rune.ToString());
            }
        }

        var room = MaxLength - Length(Text);
        var adding = clean.ToString();
        if (room <= 0 || adding.Length == 0)
        {
            return;
        }

        if (Length(adding) > room)
        {
            adding = adding[..ElementIndex(adding, room)];
        }

        Text = Text.Insert(Caret, adding);
        Caret += adding.Length;
        Refresh();
    }

    public void Clear()
    {
        Text = "";
        Caret = 0;
        Refresh();
    }

    internal void Refresh()
    {
        var focused = IsFocused;
        string shown;
        if (Text.Length == 0 && !focused)
        {
            shown = placeholder;
            Field.Label!.Colour = Theme.MutedInk;
        }
        else
        {
            var before = Masked ? new string(Dot, Length(Text[..Caret])) : Text[..Caret];
            var after = Masked ? new string(Dot, Length(Text[Caret..])) : Text[Caret..];
            shown = focused ? before + CaretMark + after : before + after;
            Field.Label!.Colour = Theme.Ink;
        }

        Field.Label.Text = shown;
        Field.Border = focused ? Theme.Accent : Theme.MutedInk;
    }

    private static int Length(string text) => new StringInfo(text).LengthInTextElements;

    private static int ElementIndex(string text, int elements)
    {
        var starts = StringInfo.ParseCombiningCharacters(text);
        return elements < starts.Length ? starts[elements] : text.Length;
    }

    private int Previous(int index)
    {
        var starts = StringInfo.ParseCombiningCharacters(Text);
        var previous = 0;
        foreach (var start in starts)
        {
            if (start >= index)
            {
                break;
            }

            previous = start;
        }

        return previous;
    }

    private int Next(int index)
    {
        foreach (var start in StringInfo.ParseCombiningCharacters(Text))
        {
            if (start > index)
            {
                return start;
            }
        }

        return Text.Length;
    }

    private void RemoveBefore()
    {
        if (Caret == 0)
        {
            return;
        }

        var from = Previous(Caret);
        Text = Text.Remove(from, Caret - from);
        Caret = from;
        Refresh();
    }

    private void RemoveAfter()
    {
        if (Caret >= Text.Length)
        {
            return;
        }

        var to = Next(Caret);
        Text = Text.Remove(Caret, to - Caret);
        Refresh();
    }

    private void MoveTo(int index)
    {
        Caret = index;
        Refresh();
    }
}
