namespace HistoryQuiz.Platform.Engine;

public sealed class ButtonDefinition
{
    public List<TapDefinition> OnTap { get; set; } = [];

    public List<string>? Keys { get; set; }

    public string? Hover { get; set; }

    public string? Pressed { get; set; }
}
