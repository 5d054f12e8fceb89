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
    public static readonly IReadOnlyList<int> Thresholds = [100, 200, 300, 400, 500, 1000];

    public static void Report(Game game, int best)
    {
        if (game.Services.TryGet<IGamesClient>() is not { } client)
        {
            return;
        }

        for (var i = 0; i < Thresholds.Count && i < GamesCatalog.Achievements.Count; i++)
        {
            if (best >= Thresholds[i])
            {
                client.ReportProgress(GamesCatalog.Achievements[i].Id, 100.0, Ignore);
            }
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
