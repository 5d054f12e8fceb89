using System.Net;
using System.Net.Http.Json;
using HistoryQuiz.Server.Tests.Support;

namespace HistoryQuiz.Server.Tests;

public sealed class AchievementTests : IDisposable
{
    private const string Apprentice = "CgkIm5a2tOQYEAIQAg";

    private readonly GamesServerFactory server = new();

    public void Dispose() => server.Dispose();

    [SkippableFact]
    public async Task AnAchievementUnlocksWithTheAnswersThatProveItAndKeepsItsTime()
    {
        var player = await Player.Create(server, "Hana");
        await player.Prove(90);
        Assert.All(await List(player), a => Assert.Null(a.UnlockedUtc));

        server.Clock.Advance(TimeSpan.FromMinutes(1));
        var unlockedAt = server.Clock.UtcNow;
        await player.Prove(100);
        server.Clock.Advance(TimeSpan.FromDays(2));
        var again = await Report(player, Apprentice, 100);

        Assert.Equal(new Api.AchievementView(Apprentice, 100, unlockedAt, false), again);
        var list = await List(player);
        Assert.Equal(6, list.Count);
        Assert.Equal(unlockedAt, list[0].UnlockedUtc);
        Assert.All(list.Skip(1), a => Assert.Null(a.UnlockedUtc));
    }

    [SkippableTheory]
    [InlineData(0, 100, 0.0)] // the forged unlock of a player who proved nothing
    [InlineData(50, 100, 50.0)]
    [InlineData(50, 20, 20.0)]
    public async Task AReportedProgressGoesNoFurtherThanCheckedAnswersProve(int proven, double reported, double kept)
    {
        var player = await Player.Create(server, "Hana");
        if (proven > 0)
        {
            await player.Prove(proven);
        }

        var view = await Report(player, Apprentice, reported);

        Assert.Equal((kept, (DateTimeOffset?)null, false), (view.Percent, view.UnlockedUtc, view.NewlyUnlocked));
        Assert.All(await List(player), a => Assert.Null(a.UnlockedUtc));
    }

    [SkippableFact]
    public async Task ProgressNeverGoesBack()
    {
        var player = await Player.Create(server, "Hana");
        await player.Prove(60);
        await Report(player, Apprentice, 60);
        var lower = await Report(player, Apprentice, 20);
        Assert.Equal((60.0, (DateTimeOffset?)null), (lower.Percent, lower.UnlockedUtc));
    }

    [SkippableTheory]
    [InlineData("CgkIm5a2tOQYEAIQZZ", "{\"percent\":100}", HttpStatusCode.NotFound, "no achievement \"CgkIm5a2tOQYEAIQZZ\"")]
    [InlineData(Apprentice, "{\"percent\":101}", HttpStatusCode.BadRequest, "from 0 to 100")]
    [InlineData(Apprentice, "{\"percent\":-1}", HttpStatusCode.BadRequest, "from 0 to 100")]
    [InlineData(Apprentice, "{}", HttpStatusCode.BadRequest, "from 0 to 100")]
    [InlineData(Apprentice, "{\"percent\":\"NaN\"}", HttpStatusCode.BadRequest, "not the JSON")]
    [InlineData(Apprentice, "[100]", HttpStatusCode.BadRequest, "not the JSON")]
    public async Task UnknownAchievementsAndBadProgressAreRefusedAndNothingIsStored(string id, string body, HttpStatusCode status, string expected)
    {
        var player = await Player.Create(server, "Hana");
        var response = await player.Http.PutAsync($"/players/{player.Id}/achievements/{id}", new StringContent(body, System.Text.Encoding.UTF8, "application/json"));

        Assert.Contains(expected, await Player.Refusal(response, status));
        Assert.Equal(0, server.Database.Count("SELECT count(*) FROM achievements"));
    }

    private static async Task<List<Api.AchievementView>> List(Player player) =>
        (await player.Http.GetFromJsonAsync<List<Api.AchievementView>>($"/players/{player.Id}/achievements"))!;

    private static async Task<Api.AchievementView> Report(Player player, string id, double percent)
    {
        var response = await player.Http.PutAsJsonAsync($"/players/{player.Id}/achievements/{id}", new { percent });
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<Api.AchievementView>())!;
    }
}
