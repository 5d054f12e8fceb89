namespace HistoryQuiz.Platform.Games.Online;

/// <summary>
/// One report waiting for the server, made by one player, under an id the server uses to count it
/// once however often it is sent: a score for a board, progress on an achievement, or a right
/// answer in the quiz (the question's index, the option's text, when, and the bank it came from).
/// </summary>
public sealed record OutboxReport(Guid Id, long PlayerId, string Kind, string Target, double Value)
{
    public const string Score = "score";
    public const string Progress = "progress";
    public const string Answer = "answer";

    public int Question { get; init; }

    public string? Option { get; init; }

    public DateTimeOffset? AnsweredAt { get; init; }

    public string? BankVersion { get; init; }

    public static OutboxReport RightAnswer(long playerId, string bankVersion, int question, string option, DateTimeOffset answeredAt) =>
        new(Guid.NewGuid(), playerId, Answer, "", 0)
        {
            Question = question,
            Option = option,
            AnsweredAt = answeredAt,
            BankVersion = bankVersion,
        };
}
