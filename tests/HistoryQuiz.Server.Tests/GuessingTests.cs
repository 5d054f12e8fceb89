using System.Net;
using System.Net.Http.Json;
using HistoryQuiz.Server.Accounts;
using HistoryQuiz.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace HistoryQuiz.Server.Tests;

public sealed class GuessingTests
{
    [SkippableTheory]
    [InlineData("Target")]
    [InlineData("No Such Player")]
    public async Task ThreeThousandGuessesAtOneNameFromFiveAddressesAreHeldOff(string name)
    {
        using var server = new GamesServerFactory();
        await Player.Create(server, "Target");
        var http = server.CreateClient();
        var statuses = new Dictionary<HttpStatusCode, int>();
        var details = new HashSet<string>();
        for (var i = 0; i < 3000; i++)
        {
            var response = await Guess(http, name, $"guess number {i}", address: $"127.0.0.{1 + (i % 5)}");
            statuses[response.StatusCode] = statuses.GetValueOrDefault(response.StatusCode) + 1;
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                Assert.InRange(response.Headers.RetryAfter!.Delta!.Value.TotalSeconds, 1, 900);
            }

            details.Add(await Player.Refusal(response, response.StatusCode));
        }

        // Whether the name has an account or not, the same five are checked and the rest held, in the same words.
        Assert.Equal(new Dictionary<HttpStatusCode, int> { [HttpStatusCode.Unauthorized] = 5, [HttpStatusCode.TooManyRequests] = 2995 }, statuses);
        Assert.Equal(["The name or the password is wrong.", "Too many failed sign-ins for this name; try again in 1 s."], details.Order());
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Guess(http, name, Player.Password)).StatusCode);
    }

    [SkippableFact]
    public async Task AGuesserWhoWaitsOutEveryDelayChecksAboutAHundredPasswordsADay_ThenTheOwnerSignsIn()
    {
        using var server = new GamesServerFactory();
        await Player.Create(server, "Target");
        var http = server.CreateClient();
        var dayEnds = server.Clock.UtcNow + TimeSpan.FromDays(1);
        var checkedPasswords = 0;
        var lastWait = TimeSpan.Zero;
        while (server.Clock.UtcNow < dayEnds)
        {
            var response = await Guess(http, "target", $"guess {checkedPasswords}");
            if (response.StatusCode == HttpStatusCode.Unauthorized)
            {
                checkedPasswords++;
                continue;
            }

            Assert.Equal(HttpStatusCode.TooManyRequests, response.StatusCode);
            lastWait = response.Headers.RetryAfter!.Delta!.Value;
            server.Clock.Advance(lastWait);
        }

        // 15 before the time-out, then one per 15 minutes.
        Assert.InRange(checkedPasswords, 100, 112);
        Assert.Equal(TimeSpan.FromMinutes(15), lastWait);

        server.Clock.Advance(TimeSpan.FromMinutes(15));
        Assert.Equal(HttpStatusCode.OK, (await Guess(http, "Target", Player.Password)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Guess(http, "Target", "a wrong one again")).StatusCode); // cleared by the sign-in
    }

    [SkippableFact]
    public async Task NoMoreHashesRunAtOnceThanTheBound()
    {
        using var server = new GamesServerFactory(new Dictionary<string, string?> { ["SignIns:ConcurrentHashes"] = "2" });
        var http = server.CreateClient();

        var responses = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => Guess(http, $"Name {i}", "not a password")));

        Assert.All(responses, r => Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode));
        Assert.Equal(2, server.Services.GetRequiredService<Passwords>().Peak);
    }

    [SkippableFact]
    public async Task ASignInThatFindsNoHashingSlotInTimeIsToldTheServerIsBusy()
    {
        using var server = new GamesServerFactory(new Dictionary<string, string?>
        {
            ["SignIns:ConcurrentHashes"] = "1",
            ["SignIns:HashWaitSeconds"] = "0.001",
        });
        var http = server.CreateClient();

        var responses = await Task.WhenAll(Enumerable.Range(0, 30).Select(i => Guess(http, $"Name {i}", "not a password")));

        Assert.All(responses, r => Assert.Contains(r.StatusCode, new[] { HttpStatusCode.Unauthorized, HttpStatusCode.ServiceUnavailable }));
        var busy = responses.First(r => r.StatusCode == HttpStatusCode.ServiceUnavailable);
        Assert.Equal(TimeSpan.FromSeconds(1), busy.Headers.RetryAfter!.Delta);
        Assert.Contains("busy signing players in", await Player.Refusal(busy, HttpStatusCode.ServiceUnavailable));
    }

    private static Task<HttpResponseMessage> Guess(HttpClient http, string name, string password, string address = "127.0.0.1")
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/sessions") { Content = JsonContent.Create(new { name, password }) };
        request.Headers.Add(GamesServerFactory.PeerHeader, address);
        return http.SendAsync(request);
    }
}
