using BenchmarkDotNet.Attributes;
using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Storage;

namespace HistoryQuiz.Bench;

/// <summary>What one pass of the window loop costs the game on a still intro screen, without drawing.</summary>
[MemoryDiagnoser]
public class FrameStepBench
{
    private Game game = null!;
    private TimeSpan now;

    [GlobalSetup]
    public void Setup()
    {
        game = GameComposition.Create(new LaunchOptions { Seed = 1 }, new MemorySettingsStore(), new RecordingLog());
        game.Boot(GameComposition.FirstScene);
        now = TimeSpan.FromSeconds(1);
    }

    /// <summary>The clock stays inside the intro's first seconds, so the screen stays the same.</summary>
    [Benchmark]
    public long Update()
    {
        game.Update(now);
        return game.Changes.Version;
    }

    /// <summary>The step plus the pointer's hit test, as each pass after a mouse move does.</summary>
    [Benchmark]
    public GameObject? UpdateAndHitTest()
    {
        game.Update(now);
        return game.HitTest(240, 506);
    }
}
