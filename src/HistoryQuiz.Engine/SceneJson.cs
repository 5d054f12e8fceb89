using System.Text.Json;
using System.Text.Json.Serialization;

namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// Scene files' reader, generated at build time: the reflection-based one spends most of a
/// hundred milliseconds at start learning the types before the first scene can be built.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = false)]
[JsonSerializable(typeof(SceneDefinition))]
internal sealed partial class SceneJson : JsonSerializerContext;
