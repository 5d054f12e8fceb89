using System.Text.Json.Serialization;

namespace HistoryQuiz.Platform.Engine;

public sealed class ObjectDefinition
{
    [JsonRequired]
    public string Name { get; set; } = "";

    public string? Tag { get; set; }

    public bool Active { get; set; } = true;

    /// <summary>x, y, width, height relative to the parent (or to the parent's layout slot).</summary>
    public float[]? Rect { get; set; }

    /// <summary>x, y, width, height in the landscape layout; absent keeps <see cref="Rect"/> there.</summary>
    public float[]? Wide { get; set; }

    public string? Fill { get; set; }

    public float Radius { get; set; }

    public string? Border { get; set; }

    public float? BorderWidth { get; set; }

    public TextDefinition? Text { get; set; }

    public ButtonDefinition? Button { get; set; }

    /// <summary>"pop", "fade" or "slide": drawn each time the object is shown.</summary>
    public string? Appear { get; set; }

    public LayoutDefinition? Layout { get; set; }

    /// <summary>The children's layout in the landscape layout; absent keeps <see cref="Layout"/> there.</summary>
    public LayoutDefinition? WideLayout { get; set; }

    public List<ComponentDefinition>? Components { get; set; }

    public List<ObjectDefinition>? Children { get; set; }
}
