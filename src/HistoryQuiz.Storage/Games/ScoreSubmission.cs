namespace HistoryQuiz.Platform.Games;

public sealed record ScoreSubmission(long Value, DateTime SubmittedUtc);
