using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Tests.Support;

/// <summary>
/// Hands out the scripted values first (each checked against the count asked for), then falls
/// back to a seeded generator; records every count asked for, so tests can see the draw order.
/// </summary>
public sealed class ScriptedRandom(int seed = 1) : IRandomSource
{
    private readonly Queue<int> script = new();
    private readonly SeededRandom fallback = new(seed);

    public List<int> Counts { get; } = [];

    public int Calls => Counts.Count;

    public ScriptedRandom Then(params int[] values)
    {
        foreach (var v in values)
        {
            script.Enqueue(v);
        }

        return this;
    }

    public int Index(int count)
    {
        Counts.Add(count);
        if (script.TryDequeue(out var v))
        {
            if (v < 0 || v >= count)
            {
                throw new InvalidOperationException($"Scripted value {v} is not below {count}.");
            }

            return v;
        }

        return fallback.Index(count);
    }
}
