namespace HistoryQuiz.Platform.Games;

/// <summary>An achievement the service knows; <see cref="Requirement"/> is a lower-case phrase such as "reach a best total of 300".</summary>
public sealed record AchievementInfo(string Id, string Title, string Requirement)
{
    /// <summary>The requirement as a sentence, for the achievements screen.</summary>
    public string Description => char.ToUpperInvariant(Requirement[0]) + Requirement[1..] + ".";
}
