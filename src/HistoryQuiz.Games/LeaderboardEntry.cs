namespace HistoryQuiz.Platform.Games;

/// <summary>One player's line on a leaderboard: their best and when they first reached it (UTC).</summary>
public sealed record LeaderboardEntry(int Rank, string AccountId, string DisplayName, long Best, DateTime AchievedUtc);
