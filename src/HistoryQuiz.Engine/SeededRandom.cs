namespace HistoryQuiz.Platform.Engine;

/// <summary>Random indices; a seed makes a whole play reproducible.</summary>
public sealed class SeededRandom(int? seed = null) : IRandomSource
{
    private readonly Random random = seed is { } s ? new Random(s) : new Random();

    public int Index(int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        return random.Next(count);
    }
}
