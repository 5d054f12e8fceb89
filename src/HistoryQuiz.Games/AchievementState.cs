namespace HistoryQuiz.Platform.Games;

/// <summary>How far a player is with an achievement; <see cref="UnlockedUtc"/> is set once it is unlocked.</summary>
public sealed record AchievementState(AchievementInfo Info, double Percent, DateTime? UnlockedUtc)
{
    public bool Unlocked => UnlockedUtc is not null;
}
