using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Games;
using HistoryQuiz.Quiz;

namespace HistoryQuiz.GamesService;

/// <summary>The menu's way to the games service: submit the best total, unlock what it earns, show the screens.</summary>
#pragma warning disable CS8981 // the game's components keep their established lower-case names
public sealed class showLeader : Component
#pragma warning restore CS8981
{
    /// <summary>The best total each of Ach1..Ach6 asks for, in that order.</summary>
    public static IReadOnlyList<int> Thresholds => AchievementRule.Thresholds;

#pragma warning disable IDE1006 // bound by name from the scene file
    public string leaderboardN = GamesCatalog.BestTotal.Id;
    public string Ach1 = GamesCatalog.Achievements[0].Id;
    public string Ach2 = GamesCatalog.Achievements[1].Id;
    public string Ach3 = GamesCatalog.Achievements[2].Id;
    public string Ach4 = GamesCatalog.Achievements[3].Id;
    public string Ach5 = GamesCatalog.Achievements[4].Id;
    public string Ach6 = GamesCatalog.Achievements[5].Id;
#pragma warning restore IDE1006

    private IGamesClient Client => Game.Services.Get<IGamesClient>();

    public void Leaderboard() => Client.ShowLeaderboardUI(leaderboardN);

    public void addScoretoGPS()
    {
        var client = Client;
        if (!client.IsAuthenticated)
        {
            return;
        }

        client.ReportScore(Game.Services.Store.GetInt(StoredProgress.BestScore), leaderboardN, Ignore);
    }

    /// <summary>
    /// Reports every achievement the best total has earned (again, each time: the service keeps the
    /// first unlock), then shows the achievements whatever was reported.
    /// </summary>
    public void Achievements()
    {
        var client = Client;
        string[] ids = [Ach1, Ach2, Ach3, Ach4, Ach5, Ach6];
        for (var i = 0; i < ids.Length; i++)
        {
            if (AchievementRule.IsReached(i, Game.Services.Store.GetInt(StoredProgress.BestScore)))
            {
                client.ReportProgress(ids[i], 100.0, Ignore);
            }
        }

        client.ShowAchievementsUI();
    }

    private static void Ignore(bool accepted)
    {
    }
}
