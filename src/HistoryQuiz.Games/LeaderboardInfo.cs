namespace HistoryQuiz.Platform.Games;

public sealed record LeaderboardInfo(string Id, string Title);
