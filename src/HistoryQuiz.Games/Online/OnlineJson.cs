using System.Text.Json;
using System.Text.Json.Serialization;

namespace HistoryQuiz.Platform.Games.Online;

/// <summary>
/// The online service's JSON, generated at build time so the release can be compiled ahead to
/// native code, where nothing can be learnt by reflection while the game runs.
/// </summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(ServerApi.Credentials))]
[JsonSerializable(typeof(ServerApi.ScoreBody))]
[JsonSerializable(typeof(ServerApi.ProgressBody))]
[JsonSerializable(typeof(ServerApi.Session))]
[JsonSerializable(typeof(ServerApi.Current))]
[JsonSerializable(typeof(ServerApi.BoardPage))]
[JsonSerializable(typeof(ServerApi.Standing))]
[JsonSerializable(typeof(ServerApi.Achievement))]
[JsonSerializable(typeof(List<ServerApi.Achievement>))]
[JsonSerializable(typeof(ServerApi.ScoreResult))]
[JsonSerializable(typeof(ServerApi.AnswersBody))]
[JsonSerializable(typeof(ServerApi.AnswerResult))]
[JsonSerializable(typeof(SavedSession))]
[JsonSerializable(typeof(Outbox.Line))]
internal sealed partial class OnlineJson : JsonSerializerContext;
