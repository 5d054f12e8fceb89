using System.Text.Json;
using System.Text.Json.Serialization;

namespace HistoryQuiz.Server;

/// <summary>
/// The answers of the busiest routes written by generated code straight to the response, with the
/// API's camel-case web defaults, instead of through the reflection-built converters every call.
/// </summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(Api.BoardPage))]
[JsonSerializable(typeof(Api.Standing))]
[JsonSerializable(typeof(Api.AnswerResult))]
internal sealed partial class ApiJson : JsonSerializerContext;
