using System.Net;
using System.Net.Http.Json;
using System.Text;
using HistoryQuiz.Server.Accounts;
using HistoryQuiz.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace HistoryQuiz.Server.Tests;

/// <summary>Sessions end when the player says so, when the password changes, and leave the table once expired.</summary>
public sealed class SessionEndingTests : IDisposable
{
    private readonly GamesServerFactory server = new();

    public void Dispose() => server.Dispose();

    [SkippableFact]
    public async Task SignOutEverywhereEndsEverySessionOfThatPlayerOnly()
    {
        var laptop = await Player.Create(server, "Kawa");
        var phone = await Player.SignIn(server, "Kawa");
        var other = await Player.Create(server, "Shirin");

        Assert.Equal(HttpStatusCode.NoContent, (await phone.Http.DeleteAsync("/sessions")).StatusCode);

        Assert.Contains("signed out", await Player.Refusal(await laptop.Http.GetAsync("/sessions/current"), HttpStatusCode.Unauthorized));
        Assert.Contains("signed out", await Player.Refusal(await phone.Http.GetAsync("/sessions/current"), HttpStatusCode.Unauthorized));
        Assert.Equal(HttpStatusCode.OK, (await other.Http.GetAsync("/sessions/current")).StatusCode);
    }

    [SkippableFact]
    public async Task APasswordChangeEndsTheOtherSessions_KeepsThisOne_AndTheOldPasswordNoLongerSignsIn()
    {
        var laptop = await Player.Create(server, "Kawa");
        var phone = await Player.SignIn(server, "Kawa");
        const string next = "a new and longer passphrase";

        var wrong = await laptop.Http.PutAsJsonAsync("/accounts/current/password", new { current = "not the password", password = next });
        Assert.Equal("The current password is wrong.", await Player.Refusal(wrong, HttpStatusCode.Forbidden));
        Assert.Equal(HttpStatusCode.OK, (await phone.Http.GetAsync("/sessions/current")).StatusCode);

        var weak = await laptop.Http.PutAsJsonAsync("/accounts/current/password", new { current = Player.Password, password = "short" });
        Assert.Contains("at least 8", await Player.Refusal(weak, HttpStatusCode.BadRequest));

        var changed = await laptop.Http.PutAsJsonAsync("/accounts/current/password", new { current = Player.Password, password = next });
        Assert.Equal(HttpStatusCode.NoContent, changed.StatusCode);

        Assert.Equal(HttpStatusCode.OK, (await laptop.Http.GetAsync("/sessions/current")).StatusCode);
        Assert.Contains("signed out", await Player.Refusal(await phone.Http.GetAsync("/sessions/current"), HttpStatusCode.Unauthorized));
        var old = await server.CreateClient().PostAsJsonAsync("/sessions", new { name = "Kawa", password = Player.Password });
        Assert.Equal(HttpStatusCode.Unauthorized, old.StatusCode);
        Assert.Equal(laptop.Id, (await Player.SignIn(server, "Kawa", next)).Id);
    }

    [SkippableFact]
    public async Task ExpiredSessionsArePurged_SignedOutOnesOnceTheyWouldHaveExpired_LiveOnesKept()
    {
        var expiring = await Player.Create(server, "Kawa");
        var signedOut = await Player.SignIn(server, "Kawa");
        await signedOut.Http.DeleteAsync("/sessions/current");
        server.Clock.Advance(TimeSpan.FromDays(20));
        var live = await Player.SignIn(server, "Kawa");
        var purge = server.Services.GetRequiredService<SessionPurge>();

        Assert.Equal(0, await purge.PurgeOnce(CancellationToken.None));
        server.Clock.Advance(TimeSpan.FromDays(10));
        Assert.Equal(2, await purge.PurgeOnce(CancellationToken.None));

        var left = Assert.Single(server.Database.Rows("SELECT token_hash FROM sessions"));
        Assert.Equal(SessionTokens.Hash(live.Token), (byte[])left[0]!);
        Assert.Equal(HttpStatusCode.OK, (await live.Http.GetAsync("/sessions/current")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await expiring.Http.GetAsync("/sessions/current")).StatusCode);
    }

    [SkippableFact]
    public async Task SessionAnswersAreNeverCached()
    {
        var player = await Player.Create(server, "Kawa");
        var signIn = await server.CreateClient().PostAsJsonAsync("/sessions", new { name = "Kawa", password = Player.Password });
        var current = await player.Http.GetAsync("/sessions/current");

        Assert.Equal("no-store", signIn.Headers.CacheControl?.ToString());
        Assert.Equal("no-store", current.Headers.CacheControl?.ToString());
    }

    [SkippableTheory]
    [InlineData("text/plain")]
    [InlineData("application/x-www-form-urlencoded")]
    [InlineData(null)]
    public async Task ABodyThatIsNotJsonIs415(string? type)
    {
        var body = new ByteArrayContent(Encoding.UTF8.GetBytes($"{{\"name\":\"Kawa\",\"password\":\"{Player.Password}\"}}"));
        if (type is not null)
        {
            body.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(type);
        }

        var response = await server.CreateClient().PostAsync("/accounts", body);

        Assert.Contains("must be JSON", await Player.Refusal(response, HttpStatusCode.UnsupportedMediaType));
        Assert.Equal(0, server.Database.Count("SELECT count(*) FROM players"));
    }
}
