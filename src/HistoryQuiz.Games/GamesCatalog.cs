namespace HistoryQuiz.Platform.Games;

/// <summary>
/// The leaderboard and achievements registered for History Quiz, under identifiers in the form the
/// hosted games services issue, so the game's components keep working unchanged against one.
/// </summary>
public static class GamesCatalog
{
    public static readonly LeaderboardInfo BestTotal = new("CgkIm5a2tOQYEAIQAQ", "Best total");

    public static readonly IReadOnlyList<AchievementInfo> Achievements =
    [
        new("CgkIm5a2tOQYEAIQAg", "Apprentice Chronicler", "reach a best total of 100", 100),
        new("CgkIm5a2tOQYEAIQAw", "Keeper of the Annals", "reach a best total of 200", 200),
        new("CgkIm5a2tOQYEAIQBA", "Scribe of the Citadel", "reach a best total of 300", 300),
        new("CgkIm5a2tOQYEAIQBQ", "Reader of Old Charters", "reach a best total of 400", 400),
        new("CgkIm5a2tOQYEAIQBg", "Master Chronicler", "reach a best total of 500", 500),
        new("CgkIm5a2tOQYEAIQBw", "Sage of the Ages", "answer all 100 questions for a best total of 1000", 1000),
    ];

    public static readonly IReadOnlyList<LeaderboardInfo> Leaderboards = [BestTotal];

    public static LeaderboardInfo? FindLeaderboard(string id) => Leaderboards.FirstOrDefault(l => l.Id == id);

    public static AchievementInfo? FindAchievement(string id) => Achievements.FirstOrDefault(a => a.Id == id);
}
