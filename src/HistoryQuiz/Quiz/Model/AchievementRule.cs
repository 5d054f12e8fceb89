namespace HistoryQuiz.Quiz;

/// <summary>The six achievements' thresholds of the best total, and which of them a total reaches.</summary>
public static class AchievementRule
{
    /// <summary>The best total each of Ach1..Ach6 asks for, in that order.</summary>
    public static readonly IReadOnlyList<int> Thresholds = [100, 200, 300, 400, 500, 1000];

    public static bool IsReached(int achievement, int best) => best >= Thresholds[achievement];

    /// <summary>The positions (0 for Ach1) of every achievement <paramref name="best"/> reaches, in threshold order.</summary>
    public static IEnumerable<int> Reached(int best) => Enumerable.Range(0, Thresholds.Count).Where(i => IsReached(i, best));
}
