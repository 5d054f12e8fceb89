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
}
