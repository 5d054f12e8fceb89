using System.Text.Json.Serialization;

namespace HistoryQuiz.Platform.Engine;

public sealed class TextDefinition
{
    [JsonRequired]
    public string Value { get; set; } = "";

    /// <summary>The theme's text role, which sets the size (e.g. "body", "heading").</summary>
    public string? Role { get; set; }

    public string? Colour { get; set; }

    public string? Align { get; set; }

    public string? VAlign { get; set; }

    public bool? Wrap { get; set; }

    public bool? Shrink { get; set; }

    public bool? Bold { get; set; }

    public float? Padding { get; set; }

    /// <summary>A name shared by labels drawn at one size (<see cref="TextSizeGroup"/>), within the scene.</summary>
    public string? SizeGroup { get; set; }
}
