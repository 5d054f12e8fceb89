namespace HistoryQuiz.Platform.Games;

/// <summary>
/// An achievement the service knows; <see cref="Requirement"/> is a lower-case phrase such as "reach
/// a best total of 300", and <see cref="Goal"/> that total, against which progress is shown.
/// </summary>
public sealed record AchievementInfo(string Id, string Title, string Requirement, long Goal = 0)
{
    /// <summary>The requirement as a sentence, for the achievements screen.</summary>
    public string Description => char.ToUpperInvariant(Requirement[0]) + Requirement[1..] + ".";
}
