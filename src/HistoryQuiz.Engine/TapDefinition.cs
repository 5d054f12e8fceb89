using System.Text.Json.Serialization;

namespace HistoryQuiz.Platform.Engine;

/// <summary>A public parameterless action of a component; the object defaults to the button itself.</summary>
public sealed class TapDefinition
{
    public string? Object { get; set; }

    [JsonRequired]
    public string Component { get; set; } = "";

    [JsonRequired]
    public string Action { get; set; } = "";

    /// <summary>Skip the binding when its object is absent, e.g. a kept object from a scene not visited.</summary>
    public bool Optional { get; set; }
}
