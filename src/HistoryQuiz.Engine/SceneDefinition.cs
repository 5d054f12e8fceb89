using System.Text.Json.Serialization;

namespace HistoryQuiz.Platform.Engine;

/// <summary>A scene file as written on disk.</summary>
public sealed class SceneDefinition
{
    [JsonRequired]
    public string Name { get; set; } = "";

    /// <summary>The scene Escape loads when no overlay is open.</summary>
    public string? Back { get; set; }

    /// <summary>Actions Escape runs instead of loading <see cref="Back"/>.</summary>
    public List<TapDefinition>? OnBack { get; set; }

    public string? Background { get; set; }

    [JsonRequired]
    public List<ObjectDefinition> Objects { get; set; } = [];
}
