namespace HistoryQuiz.Platform.Games.Online;

/// <summary>
/// One report waiting for the server: a score for a board or progress on an achievement, made by
/// one player, under an id the server uses to count it once however often it is sent.
/// </summary>
public sealed record OutboxReport(Guid Id, long PlayerId, string Kind, string Target, double Value)
{
    public const string Score = "score";
    public const string Progress = "progress";
}
