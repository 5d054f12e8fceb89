namespace HistoryQuiz.Server;

/// <summary>The bodies the API takes and gives, in JSON with camel-case names.</summary>
public static class Api
{
    public sealed record Credentials(string? Name, string? Password);

    /// <summary>A new password, with the current one as proof.</summary>
    public sealed record PasswordChange(string? Current, string? Password);

    public sealed record PlayerView(long PlayerId, string Name);

    public sealed record SessionView(string Token, long PlayerId, string Name, DateTimeOffset ExpiresUtc);

    public sealed record CurrentSession(long PlayerId, string Name, DateTimeOffset ExpiresUtc);

    /// <summary>A score for a board; the report id makes a report sent twice count once.</summary>
    public sealed record ScoreReport(string? LeaderboardId, int? Value, Guid? ReportId);

    public sealed record ScoreResult(bool Recorded, bool Duplicate, int Best, int WeeklyBest);

    public sealed record ProgressReport(double? Percent);

    public sealed record AchievementView(string AchievementId, double Percent, DateTimeOffset? UnlockedUtc, bool NewlyUnlocked);

    public sealed record Entry(long Rank, long PlayerId, string Name, int Score, DateTimeOffset ReachedUtc);

    public sealed record BoardPage(string LeaderboardId, string Period, DateTimeOffset? PeriodStartUtc, IReadOnlyList<Entry> Entries);

    /// <summary>The player's own line (null when they have no score in the period) and the lines around it.</summary>
    public sealed record Standing(string LeaderboardId, string Period, DateTimeOffset? PeriodStartUtc, Entry? Own, IReadOnlyList<Entry> Around);

    public sealed record Health(string Status);

    /// <summary>Right answers in the order they were given, against the bank of that version.</summary>
    public sealed record AnswerReport(string? BankVersion, IReadOnlyList<ReportedAnswer?>? Answers);

    /// <summary>One right answer: the id the client made for it, the question's index, the option's text, when.</summary>
    public sealed record ReportedAnswer(Guid? Id, int? Question, string? Option, DateTimeOffset? AnsweredAt);

    /// <summary>The total the checked answers prove, and how many of the report's answers count.</summary>
    public sealed record AnswerResult(int Total, int Counted);
}
