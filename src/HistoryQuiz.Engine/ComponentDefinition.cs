using System.Text.Json;
using System.Text.Json.Serialization;

namespace HistoryQuiz.Platform.Engine;

public sealed class ComponentDefinition
{
    [JsonRequired]
    public string Type { get; set; } = "";

    /// <summary>Public field name → object name, list of object names, number, text or boolean.</summary>
    public Dictionary<string, JsonElement>? Fields { get; set; }
}
