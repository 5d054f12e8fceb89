namespace HistoryQuiz.Server.Boards;

/// <summary>The leaderboard and the six achievements the game registers, by the game's identifiers.</summary>
public static class Catalog
{
    public const string BestTotal = "CgkIm5a2tOQYEAIQAQ";

    public static readonly IReadOnlyList<string> Leaderboards = [BestTotal];

    public static readonly IReadOnlyList<string> Achievements =
    [
        "CgkIm5a2tOQYEAIQAg",
        "CgkIm5a2tOQYEAIQAw",
        "CgkIm5a2tOQYEAIQBA",
        "CgkIm5a2tOQYEAIQBQ",
        "CgkIm5a2tOQYEAIQBg",
        "CgkIm5a2tOQYEAIQBw",
    ];

    /// <summary>The best total each achievement asks for, in the game's order (its showLeader holds the same list).</summary>
    public static readonly IReadOnlyList<int> Thresholds = [100, 200, 300, 400, 500, 1000];

    public static int ThresholdOf(string achievementId) => Thresholds[Achievements.ToList().IndexOf(achievementId)];

    public const int MaxScore = 1000;

    public const int ScoreStep = 10;
}
