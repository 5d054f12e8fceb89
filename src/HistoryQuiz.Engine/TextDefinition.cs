using System.Text.Json.Serialization;

namespace HistoryQuiz.Platform.Engine;

public sealed class TextDefinition
{
    [JsonRequired]
    public string Value { get; set; } = "";

    public float? Size { get; set; }

    public string? Colour { get; set; }

    public string? Align { get; set; }

    public string? VAlign { get; set; }

    public bool? Wrap { get; set; }

    public bool? Shrink { get; set; }

    public bool? Bold { get; set; }

    public float? Padding { get; set; }
}
