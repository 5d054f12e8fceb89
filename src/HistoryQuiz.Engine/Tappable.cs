namespace HistoryQuiz.Platform.Engine;

/// <summary>Makes a screen element a button: taps run its actions in order.</summary>
public sealed class Tappable
{
    public List<Action> Actions { get; } = [];

    /// <summary>Key names (see <see cref="KeyNames"/>) that tap this button.</summary>
    public List<string> Keys { get; } = [];

    public Rgba? HoverFill { get; set; }

    public Rgba? PressedFill { get; set; }

    /// <summary>The button a dialog takes on Enter; drawn with a focus ring.</summary>
    public bool IsDefault { get; set; }

    /// <summary>
    /// False for a second way to the same choice as a button the focus already stops on (a strip
    /// that mirrors a list): it answers taps, and Tab and the arrows pass it by.
    /// </summary>
    public bool Focusable { get; set; } = true;
}
