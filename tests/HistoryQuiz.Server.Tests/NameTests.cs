using System.Net;
using System.Net.Http.Json;
using HistoryQuiz.Server.Accounts;
using HistoryQuiz.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;

namespace HistoryQuiz.Server.Tests;

public sealed class NameTests : IDisposable
{
    private readonly GamesServerFactory server = new();

    public void Dispose() => server.Dispose();

    [SkippableTheory]
    [InlineData("vic\u200Btim", HttpStatusCode.BadRequest, "invisible character U+200B")] // zero-width space
    [InlineData("vic\u200Dtim", HttpStatusCode.BadRequest, "invisible character U+200D")] // zero-width joiner
    [InlineData("victim\uFEFF", HttpStatusCode.BadRequest, "invisible character U+FEFF")]
    [InlineData("vic\u2060tim", HttpStatusCode.BadRequest, "invisible character U+2060")] // word joiner
    [InlineData("\u200Fvictim", HttpStatusCode.BadRequest, "invisible character U+200F")] // right-to-left mark
    [InlineData("victim\u200E", HttpStatusCode.BadRequest, "invisible character U+200E")]
    [InlineData("victim\U000E0041\U000E007F", HttpStatusCode.BadRequest, "invisible character U+E0041")] // tag characters
    [InlineData("victim\u00AD", HttpStatusCode.BadRequest, "invisible character U+00AD")] // soft hyphen
    [InlineData("victim ", HttpStatusCode.BadRequest, "start or end with a space")]
    [InlineData(" victim", HttpStatusCode.BadRequest, "start or end with a space")]
    [InlineData("victim\u00A0", HttpStatusCode.BadRequest, "start or end with a space")] // no-break space
    [InlineData("\u3000victim", HttpStatusCode.BadRequest, "start or end with a space")] // ideographic space
    [InlineData("\u3164", HttpStatusCode.BadRequest, "invisible character U+3164")] // Hangul filler
    [InlineData("\u3164\u3164\u3164", HttpStatusCode.BadRequest, "invisible character U+3164")]
    [InlineData("\u2800", HttpStatusCode.BadRequest, "invisible character U+2800")] // blank Braille pattern
    [InlineData("victim\u2800", HttpStatusCode.BadRequest, "invisible character U+2800")]
    [InlineData("-_-", HttpStatusCode.BadRequest, "at least one letter or digit")]
    [InlineData("v\u0456ctim", HttpStatusCode.Conflict, "looks the same")] // Cyrillic і
    [InlineData("vict\u0456m", HttpStatusCode.Conflict, "looks the same")]
    [InlineData("\u0475ictim", HttpStatusCode.Conflict, "looks the same")] // Cyrillic izhitsa
    [InlineData("\uFF56\uFF49\uFF43\uFF54\uFF49\uFF4D", HttpStatusCode.Conflict, "looks the same")] // full-width letters
    [InlineData("VICTIM", HttpStatusCode.Conflict, "looks the same")]
    [InlineData("vict\u0131m", HttpStatusCode.Conflict, "looks the same")] // dotless ı
    [InlineData("victirn", HttpStatusCode.Conflict, "looks the same")] // r n for m
    [InlineData("v\u0131ct\u0131m", HttpStatusCode.Conflict, "looks the same")]
    public async Task LookAlikeAndInvisibleNamesAreRefused(string name, HttpStatusCode status, string expected)
    {
        await Player.Create(server, "victim");

        var response = await server.CreateClient().PostAsJsonAsync("/accounts", new { name, password = Player.Password });

        Assert.Contains(expected, await Player.Refusal(response, status));
        Assert.Equal(["victim"], server.Database.Rows("SELECT display_name FROM players").Select(r => (string)r[0]!));
    }

    [SkippableTheory]
    [InlineData("Dara  Zand", "Dara Zand")] // runs of spaces are one
    [InlineData("Dara\u2003Zand", "Dara Zand")] // an em space is an ordinary one
    [InlineData("\uFF24\uFF41\uFF52\uFF41", "Dara")] // full-width letters are the plain ones
    [InlineData("\u2460 Kurdistan", "1 Kurdistan")] // a circled digit is its digit
    public async Task NamesAreKeptInTheirPlainForm(string typed, string kept)
    {
        var player = await Player.Create(server, typed);

        Assert.Equal(kept, player.Name);
        Assert.Equal(player.Id, (await Player.SignIn(server, typed)).Id);
    }

    [SkippableFact]
    public async Task OlderNamesGetTheirSkeletonAtStartAndTheOldestOfTwoLookAlikesKeepsIt()
    {
        server.CreateClient(); // the schema is made at start
        var hash = await server.Services.GetRequiredService<Passwords>().HashAsync(Player.Password, CancellationToken.None);
        foreach (var name in new[] { "Victim", "v\u0456ctim", "padded " })
        {
            server.Database.Execute(
                "INSERT INTO players (display_name, name_key, password_hash, created_utc) VALUES (@n, @n, @h, now())",
                ("n", name), ("h", hash));
        }

        await using (var source = NpgsqlDataSource.Create(server.Database.ConnectionString))
        {
            Assert.Equal(2, await NameSkeletons.FillAsync(source, NullLogger.Instance, CancellationToken.None));
        }

        Assert.Equal(
            [["Victim", DisplayName.Skeleton("victim")], ["v\u0456ctim", null], ["padded ", DisplayName.Skeleton("padded ")]],
            server.Database.Rows("SELECT display_name, name_skeleton FROM players ORDER BY id").Select(r => r.ToArray()));
        var response = await server.CreateClient().PostAsJsonAsync("/accounts", new { name = "victim", password = Player.Password });
        Assert.Contains("looks the same", await Player.Refusal(response, HttpStatusCode.Conflict));

        // An older name kept as it was still signs in, as typed.
        Assert.Equal("padded ", (await Player.SignIn(server, "padded ")).Name);
    }
}
