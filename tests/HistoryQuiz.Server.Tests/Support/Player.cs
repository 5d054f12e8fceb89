using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace HistoryQuiz.Server.Tests.Support;

/// <summary>A signed-in player talking to the server: their id, token and a client that sends it.</summary>
internal sealed record Player(long Id, string Name, string Token, HttpClient Http)
{
    public const string Board = "CgkIm5a2tOQYEAIQAQ";
    public const string Password = "correct horse battery";

    public static async Task<Player> Create(GamesServerFactory server, string name, string password = Password)
    {
        var anonymous = server.CreateClient();
        var created = await anonymous.PostAsJsonAsync("/accounts", new { name, password });
        Assert.Equal(System.Net.HttpStatusCode.Created, created.StatusCode);
        return await SignIn(server, name, password);
    }

    public static async Task<Player> SignIn(GamesServerFactory server, string name, string password = Password)
    {
        var http = server.CreateClient();
        var response = await http.PostAsJsonAsync("/sessions", new { name, password });
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        var session = await response.Content.ReadFromJsonAsync<Api.SessionView>();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", session!.Token);
        return new Player(session.PlayerId, session.Name, session.Token, http);
    }

    public Task<HttpResponseMessage> Submit(int value, Guid? reportId = null) =>
        Http.PostAsJsonAsync($"/players/{Id}/scores", new { leaderboardId = Board, value, reportId });

    /// <summary>When the next answer <see cref="Prove"/> sends was given: one turn after the last.</summary>
    public DateTimeOffset NextAnswerAt { get; set; } = GamesServerFactory.Start - TimeSpan.FromHours(1);

    /// <summary>Reports answers as the game would, in one report.</summary>
    public Task<HttpResponseMessage> Answer(IEnumerable<object> answers, string? bankVersion = null) =>
        Http.PostAsJsonAsync($"/players/{Id}/answers", new { bankVersion = bankVersion ?? Bank.Version, answers });

    /// <summary>An answer as the game reports it: a fresh id unless given.</summary>
    public static object Given(int question, string option, DateTimeOffset at, Guid? id = null) =>
        new { id = id ?? Guid.NewGuid(), question, option, answeredAt = at };

    /// <summary>Answers questions 0, 1, … right, a turn apart, until the checked total is <paramref name="total"/>.</summary>
    public async Task<Api.AnswerResult> Prove(int total)
    {
        Api.AnswerResult? result = null;
        var questions = Enumerable.Range(0, total / 10).ToList();
        foreach (var chunk in questions.Chunk(50))
        {
            var answers = chunk.Select(q =>
            {
                var at = NextAnswerAt;
                NextAnswerAt += TimeSpan.FromMilliseconds(300);
                return Given(q, Bank.Right(q), at);
            }).ToList();
            var response = await Answer(answers);
            response.EnsureSuccessStatusCode();
            result = await response.Content.ReadFromJsonAsync<Api.AnswerResult>();
        }

        Assert.Equal(total, result?.Total ?? 0);
        return result!;
    }

    public async Task<Api.Standing> Standing(string period = "all", int size = 5)
    {
        var response = await Http.GetAsync($"/players/{Id}/leaderboards/{Board}?period={period}&size={size}");
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<Api.Standing>())!;
    }

    public async Task<Api.BoardPage> Top(string period = "all", int top = 10)
    {
        var response = await Http.GetAsync($"/leaderboards/{Board}?period={period}&top={top}");
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<Api.BoardPage>())!;
    }

    /// <summary>The problem's detail of a refusal, after checking its status.</summary>
    public static async Task<string> Refusal(HttpResponseMessage response, System.Net.HttpStatusCode status)
    {
        Assert.Equal(status, response.StatusCode);
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        using var problem = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return problem.RootElement.GetProperty("detail").GetString()!;
    }
}
