using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Engine;

public sealed class SequenceTests
{
    private const string OneProbe = """
        { "name": "A", "objects": [ { "name": "P", "components": [ { "type": "Probe", "fields": { "id": "p" } } ] } ] }
        """;

    [Theory]
    [InlineData(10)]
    [InlineData(100)]
    [InlineData(1000)]
    public void Waits_ComeDueOnTime_WhateverTheFrameLength(int frameMs)
    {
        using var scenes = new SceneFolder().Write("A", OneProbe);
        using var h = scenes.Harness().Boot("A");
        var probe = h.Host.Find("P").GetComponent<Probe>()!;
        h.Log.Clear();
        var seen = new List<(string Line, TimeSpan At)>();

        probe.Wait3();
        var start = h.Game.Scheduler.Now;
        for (var i = 0; i < 2000 / frameMs; i++)
        {
            var count = h.Log.Lines.Count;
            h.Host.Advance(frameMs / 1000.0, TimeSpan.FromMilliseconds(frameMs));
            seen.AddRange(h.Log.Lines.Skip(count).Select(l => (l, h.Host.Clock.Now - start)));
        }

        Assert.Equal(["p step0", "p step1", "p step2", "p step3"], h.Log.Lines);
        // A coarse frame runs what came due during it, but the next wait still counts from the due time.
        var frame = TimeSpan.FromMilliseconds(frameMs);
        Assert.Equal(Ceil(TimeSpan.FromSeconds(0.2), frame), seen.Single(s => s.Line == "p step1").At);
        Assert.Equal(Ceil(TimeSpan.FromSeconds(0.3), frame), seen.Single(s => s.Line == "p step2").At);
        Assert.True(seen.Single(s => s.Line == "p step3").At > seen.Single(s => s.Line == "p step2").At, "NextFrame waits for the next frame");
    }

    [Fact]
    public void Scheduler_KeepsDueOrder_AcrossOneLongStep()
    {
        var scheduler = new Scheduler();
        var order = new List<string>();
        IEnumerator<Wait> Run(string name, double first, double second)
        {
            yield return Wait.Seconds(first);
            order.Add($"{name}@{scheduler.Now.TotalSeconds:0.0}");
            yield return Wait.Seconds(second);
            order.Add($"{name}@{scheduler.Now.TotalSeconds:0.0}");
        }

        scheduler.Start(Run("a", 0.2, 0.1), null);
        scheduler.Start(Run("b", 0.1, 0.3), null);
        scheduler.Advance(TimeSpan.FromSeconds(5));

        Assert.Equal(["b@0.1", "a@0.2", "a@0.3", "b@0.4"], order);
        Assert.Null(scheduler.NextDue);
    }

    [Fact]
    public void Sequence_EndsWithItsObject_AndRunsNoFurtherStep()
    {
        using var scenes = new SceneFolder().Write("A", OneProbe);
        using var h = scenes.Harness().Boot("A");
        h.Host.Find("P").GetComponent<Probe>()!.Wait3();

        h.Host.Advance(0.25);
        h.Game.ReloadScene();
        h.Host.Advance(1);

        Assert.Contains("p step1", h.Log.Lines);
        Assert.DoesNotContain("p step2", h.Log.Lines);
        Assert.Equal(0, h.Game.Scheduler.Count);
    }

    [Fact]
    public void NextDue_TellsTheWindowWhenToWakeUp()
    {
        using var scenes = new SceneFolder().Write("A", OneProbe);
        using var h = scenes.Harness().Boot("A");
        Assert.Null(h.Game.Scheduler.NextDue);

        h.Host.Find("P").GetComponent<Probe>()!.Wait3();

        Assert.Equal(h.Host.Clock.Now + TimeSpan.FromSeconds(0.2), h.Game.Scheduler.NextDue);
    }

    private static TimeSpan Ceil(TimeSpan t, TimeSpan frame) => TimeSpan.FromTicks((t.Ticks + frame.Ticks - 1) / frame.Ticks * frame.Ticks);
}
