using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace HistoryQuiz.Bench;

/// <summary>
/// Writes to the real SQLite store as an answer makes them, each beside the same write on a bare
/// SQLite connection with the store's pragmas; every call is a durable commit (see <see cref="StoreAndRaw"/>).
/// BenchmarkDotNet runs each method in its own process one after another, so on a busy machine the
/// ratio drifts with the load; <see cref="StorePairs"/> interleaves the two for a steadier one.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class StoreWriteBench
{
    private StoreAndRaw rig = null!;

    [GlobalSetup]
    public void Setup() => rig = new StoreAndRaw();

    [Benchmark]
    [BenchmarkCategory("one key")]
    public void SetInt() => rig.SetInt();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("one key")]
    public void RawSetInt() => rig.RawSetInt();

    [Benchmark]
    [BenchmarkCategory("four keys")]
    public void SetManyFour() => rig.SetManyFour();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("four keys")]
    public void RawSetManyFour() => rig.RawSetManyFour();

    [Benchmark]
    [BenchmarkCategory("answer")]
    public void RecordAnswer() => rig.RecordAnswer();

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();
}
