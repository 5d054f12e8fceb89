using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Tests.Engine;

public sealed class FrameGateTests
{
    private static readonly TimeSpan Frame = TimeSpan.FromMilliseconds(16);
    private static readonly TimeSpan Longest = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan Now = TimeSpan.FromSeconds(10);

    private static FrameGate DrawnAt(long version)
    {
        var gate = new FrameGate(Frame, Longest);
        Assert.True(gate.Decide(new FrameSignals(version, TimeSpan.Zero, null)).Draw);
        gate.Drawn(version);
        return gate;
    }

    [Fact]
    public void AStillScreenIsNotRedrawnAndSleepsTheLongestWait()
    {
        var gate = DrawnAt(5);

        var plan = gate.Decide(new FrameSignals(5, Now, null));

        Assert.Equal(new FramePlan(false, Longest), plan);
    }

    public static TheoryData<string, FrameSignals> Changes => new()
    {
        { "version", new FrameSignals(6, Now, null) },
        { "input", new FrameSignals(5, Now, null) { Input = true } },
        { "resize", new FrameSignals(5, Now, null) { Resized = true } },
        { "focus", new FrameSignals(5, Now, null) { FocusChanged = true } },
        { "fullscreen", new FrameSignals(5, Now, null) { FullscreenChanged = true } },
        { "expose", new FrameSignals(5, Now, null) { Exposed = true } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnyChangeDrawsOnce(string what, FrameSignals signals)
    {
        var gate = DrawnAt(5);

        Assert.True(gate.Decide(signals).Draw, what);
        gate.Drawn(signals.Version);
        Assert.False(gate.Decide(new FrameSignals(signals.Version, Now, null)).Draw, $"{what} again without a change");
    }

    [Theory]
    [InlineData(250, 250)] // sleeps exactly until the step is due
    [InlineData(5000, 1000)] // but never longer than the longest wait
    [InlineData(0, 16)] // due now after the step ran: a wait for the next frame, one frame away
    [InlineData(-40, 16)]
    public void SleepsUntilTheNextDelayedStep(int dueInMs, int sleepMs)
    {
        var gate = DrawnAt(5);

        var plan = gate.Decide(new FrameSignals(5, Now, Now + TimeSpan.FromMilliseconds(dueInMs)));

        Assert.False(plan.Draw);
        Assert.Equal(TimeSpan.FromMilliseconds(sleepMs), plan.Sleep);
    }

    [Fact]
    public void DrawsTheFirstFrameWhateverTheVersion()
    {
        var gate = new FrameGate(Frame, Longest);

        Assert.True(gate.Decide(new FrameSignals(0, TimeSpan.Zero, null)).Draw);
    }
}
