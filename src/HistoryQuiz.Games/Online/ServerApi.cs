using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace HistoryQuiz.Platform.Games.Online;

/// <summary>The online games server's HTTP interface; every call is asynchronous and never throws.</summary>
public sealed class ServerApi(HttpClient http)
{
    public sealed record Session(string Token, long PlayerId, string Name, DateTimeOffset ExpiresUtc);

    public sealed record Current(long PlayerId, string Name, DateTimeOffset ExpiresUtc);

    public sealed record Entry(long Rank, long PlayerId, string Name, int Score, DateTimeOffset ReachedUtc);

    public sealed record BoardPage(string LeaderboardId, string Period, DateTimeOffset? PeriodStartUtc, List<Entry> Entries);

    public sealed record Standing(string LeaderboardId, string Period, DateTimeOffset? PeriodStartUtc, Entry? Own, List<Entry> Around);

    public sealed record Achievement(string AchievementId, double Percent, DateTimeOffset? UnlockedUtc, bool NewlyUnlocked);

    public sealed record ScoreResult(bool Recorded, bool Duplicate, int Best, int WeeklyBest);

    public sealed record AnswerResult(int Total, int Counted);

    internal sealed record Credentials(string Name, string Password);

    internal sealed record AnswerLine(Guid Id, int Question, string Option, DateTimeOffset AnsweredAt);

    internal sealed record AnswersBody(string BankVersion, List<AnswerLine> Answers);

    internal sealed record ScoreBody(string LeaderboardId, int Value, Guid ReportId);

    internal sealed record ProgressBody(double Percent);

    private static readonly OnlineJson Json = OnlineJson.Default;

    public Task<ServerAnswer<object>> CreateAccount(string name, string password) =>
        Send<object>(HttpMethod.Post, "accounts", null, Body(new Credentials(name, password), Json.Credentials), null);

    public Task<ServerAnswer<Session>> SignIn(string name, string password) =>
        Send(HttpMethod.Post, "sessions", null, Body(new Credentials(name, password), Json.Credentials), Json.Session);

    public Task<ServerAnswer<Current>> CurrentSession(string token) =>
        Send(HttpMethod.Get, "sessions/current", token, null, Json.Current);

    public Task<ServerAnswer<object>> SignOut(string token) =>
        Send<object>(HttpMethod.Delete, "sessions/current", token, null, null);

    public Task<ServerAnswer<ScoreResult>> SubmitScore(string token, long player, string board, int value, Guid reportId) =>
        Send(HttpMethod.Post, $"players/{player}/scores", token, Body(new ScoreBody(board, value, reportId), Json.ScoreBody), Json.ScoreResult);

    /// <summary>Right answers in the order given, all from one bank; each counts once by its id.</summary>
    public Task<ServerAnswer<AnswerResult>> SubmitAnswers(string token, long player, IReadOnlyList<OutboxReport> answers) =>
        Send(HttpMethod.Post, $"players/{player}/answers", token,
            Body(new AnswersBody(answers[0].BankVersion!, [.. answers.Select(a => new AnswerLine(a.Id, a.Question, a.Option!, a.AnsweredAt!.Value))]), Json.AnswersBody),
            Json.AnswerResult);

    public Task<ServerAnswer<Achievement>> ReportProgress(string token, long player, string achievement, double percent) =>
        Send(HttpMethod.Put, $"players/{player}/achievements/{Uri.EscapeDataString(achievement)}", token, Body(new ProgressBody(percent), Json.ProgressBody), Json.Achievement);

    public Task<ServerAnswer<List<Achievement>>> Achievements(string token, long player) =>
        Send(HttpMethod.Get, $"players/{player}/achievements", token, null, Json.ListAchievement);

    public Task<ServerAnswer<BoardPage>> Top(string board, string period, int count) =>
        Send(HttpMethod.Get, $"leaderboards/{Uri.EscapeDataString(board)}?period={period}&top={count}", null, null, Json.BoardPage);

    public Task<ServerAnswer<Standing>> Around(string token, long player, string board, string period, int each) =>
        Send(HttpMethod.Get, $"players/{player}/leaderboards/{Uri.EscapeDataString(board)}?period={period}&size={each}", token, null, Json.Standing);

    private static JsonContent Body<TBody>(TBody body, JsonTypeInfo<TBody> type) => JsonContent.Create(body, type);

    /// <summary>Sends one call; <paramref name="answer"/> null means the answer's body is not read.</summary>
    private async Task<ServerAnswer<T>> Send<T>(HttpMethod method, string path, string? token, HttpContent? body, JsonTypeInfo<T>? answer)
    {
        try
        {
            using var request = new HttpRequestMessage(method, path);
            if (token is not null)
            {
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            }

            if (body is not null)
            {
                request.Content = body;
            }

            using var response = await http.SendAsync(request).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                var value = response.StatusCode == HttpStatusCode.NoContent || answer is null
                    ? default
                    : await response.Content.ReadFromJsonAsync(answer).ConfigureAwait(false);
                return new ServerAnswer<T>(ServerOutcome.Ok, value, "", TimeSpan.Zero);
            }

            var detail = await Detail(response).ConfigureAwait(false);
            return response.StatusCode switch
            {
                HttpStatusCode.Unauthorized => new ServerAnswer<T>(ServerOutcome.Unauthorized, default, detail, TimeSpan.Zero),
                HttpStatusCode.TooManyRequests => new ServerAnswer<T>(ServerOutcome.Busy, default, detail, RetryAfter(response) ?? TimeSpan.FromSeconds(1)),

                // Unavailable for a while (its database down, read-only or full): waited out like 429 when it says how long.
                HttpStatusCode.ServiceUnavailable when RetryAfter(response) is { } wait => new ServerAnswer<T>(ServerOutcome.Busy, default, detail, wait),
                >= HttpStatusCode.InternalServerError => new ServerAnswer<T>(ServerOutcome.Unreachable, default, detail, TimeSpan.Zero),
                _ => new ServerAnswer<T>(ServerOutcome.Refused, default, detail, TimeSpan.Zero),
            };
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or JsonException or NotSupportedException or IOException or ObjectDisposedException)
        {
            return new ServerAnswer<T>(ServerOutcome.Unreachable, default, Plain(e), TimeSpan.Zero);
        }
    }

    /// <summary>The server's Retry-After, as a delay or a date, kept between 1 s and 10 min.</summary>
    private static TimeSpan? RetryAfter(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        var wait = header?.Delta ?? (header?.Date is { } date ? date - DateTimeOffset.UtcNow : null);
        return wait is { } w ? TimeSpan.FromSeconds(Math.Clamp(w.TotalSeconds, 1, 600)) : null;
    }

    /// <summary>Why the server could not be reached, in words a player can act on.</summary>
    internal static string Plain(Exception e) => e switch
    {
        HttpRequestException { HttpRequestError: HttpRequestError.NameResolutionError } => "its name could not be found",
        HttpRequestException { HttpRequestError: HttpRequestError.SecureConnectionError } => "a secure connection could not be set up",
        HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError } => "no connection could be made",
        OperationCanceledException => "it did not answer in time",
        JsonException => "its answer could not be read",
        _ => "the connection failed",
    };

    private static async Task<string> Detail(HttpResponseMessage response)
    {
        try
        {
            using var problem = JsonDocument.Parse(await response.Content.ReadAsStringAsync().ConfigureAwait(false));
            if (problem.RootElement.ValueKind == JsonValueKind.Object && problem.RootElement.TryGetProperty("detail", out var detail) && detail.ValueKind == JsonValueKind.String)
            {
                return detail.GetString()!;
            }
        }
        catch (JsonException)
        {
        }

        return $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}";
    }
}
