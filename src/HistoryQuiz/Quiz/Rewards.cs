using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Games;

namespace HistoryQuiz.Quiz;

/// <summary>
/// Rewards at the moment they are earned: when a turn raises the best total, every achievement it
/// reaches is reported (the service unlocks each once and shows the toast), and a signed-in player's
/// best total is submitted.
/// </summary>
public static class Rewards
{
    /// <summary>The best total each of Ach1..Ach6 asks for, in that order.</summary>
    public static IReadOnlyList<int> Thresholds => AchievementRule.Thresholds;

    public static void Report(Game game, int best)
    {
        if (game.Services.TryGet<IGamesClient>() is not { } client)
        {
            return;
        }

        foreach (var i in AchievementRule.Reached(best).Where(i => i < GamesCatalog.Achievements.Count))
        {
            client.ReportProgress(GamesCatalog.Achievements[i].Id, 100.0, Ignore);
        }

        if (client.IsAuthenticated)
        {
            client.ReportScore(best, GamesCatalog.BestTotal.Id, Ignore);
        }
    }

    private static void Ignore(bool accepted)
    {
    }
}
