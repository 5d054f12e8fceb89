using System.Text.Json.Serialization;

namespace HistoryQuiz.Platform.Engine;

public sealed class LayoutDefinition
{
    [JsonRequired]
    public string Kind { get; set; } = "";

    public float Spacing { get; set; }

    public float Padding { get; set; }

    public int Columns { get; set; } = 1;
}
