using HistoryQuiz.Platform.Desktop;
using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Storage;
using HistoryQuiz.Tests.Quiz;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Engine;

[Collection(QuizCollection.Name)]
public sealed class MotionTests
{
    [Theory]
    [InlineData(MotionKind.Fade)]
    [InlineData(MotionKind.Pop)]
    [InlineData(MotionKind.Press)]
    [InlineData(MotionKind.Slide)]
    public void EveryMovement_LastsAtMost150ms(MotionKind kind) =>
        Assert.InRange(Motion.LengthOf(kind).TotalMilliseconds, 50, 150);

    [Fact]
    public void AnAnswer_PressesItsTileAndPopsTheMarker_AndAllIsStillAfter150ms()
    {
        using var h = new GameHarness().Boot("levelMenu");
        h.Host.Advance(0.2);
        var tile = h.Host.Find(h.WrongButton());

        h.Host.Tap(tile.Name);

        var marker = h.Host.Find("FailMarker");
        var start = h.Host.Clock.Now;
        Assert.True(h.Game.Motion.Running(start));
        Assert.True(h.Game.Motion.FrameOf(marker, start).Alpha < 0.2f);
        Assert.True(h.Game.Motion.FrameOf(tile, start + TimeSpan.FromMilliseconds(50)).FillScale < 1);

        var version = h.Game.Changes.Version;
        Assert.False(h.Game.Motion.Running(start + Motion.Longest));
        Assert.True(h.Game.Changes.Version > version, "the last, still frame was never asked for");
        Assert.Equal(MotionFrame.Still, h.Game.Motion.FrameOf(marker, start + Motion.Longest));
        Assert.Equal(0, h.Game.Motion.Count);
    }

    [Fact]
    public void ReduceMotion_StartsNothing_AnywhereInTheGame()
    {
        var preferences = new Preferences(new MemorySettingsStore()) { ReduceMotion = true, StudyPace = false };
        using var h = new GameHarness(preferences: preferences).Boot("Start");

        h.Host.Back();
        h.Host.Back();
        h.Host.Tap("PlayButton");
        h.Host.Tap(h.RightButton());

        Assert.Equal(0, h.Game.Motion.Count);
        Assert.False(h.Game.Motion.Running(h.Host.Clock.Now));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTurnTimings_AreTheSame_WithOrWithoutMotion(bool reduceMotion)
    {
        var preferences = new Preferences(new MemorySettingsStore()) { ReduceMotion = reduceMotion };
        using var h = new GameHarness(preferences: preferences).Boot("levelMenu");
        h.Host.Tap(h.WrongButton());

        h.Host.Advance(0.19);
        Assert.True(h.Host.IsShown("FailMarker"));
        h.Host.Advance(0.01);
        Assert.False(h.Host.IsShown("FailMarker"));
        Assert.Equal(1, h.Game.Scheduler.Count);
        h.Host.Advance(0.1);
        Assert.Equal(0, h.Game.Scheduler.Count);
    }

    [Fact]
    public void TheWindowDrawsEveryFrameWhileSomethingMoves_ThenSleeps()
    {
        var gate = new FrameGate(TimeSpan.FromMilliseconds(16), TimeSpan.FromSeconds(1));
        gate.Drawn(3);

        Assert.True(gate.Decide(new FrameSignals(3, TimeSpan.FromSeconds(5), null) { Animating = true }).Draw);
        gate.Drawn(3);
        Assert.True(gate.Decide(new FrameSignals(3, TimeSpan.FromSeconds(5.016), null) { Animating = true }).Draw);
        gate.Drawn(4);

        Assert.Equal(new FramePlan(false, TimeSpan.FromSeconds(1)), gate.Decide(new FrameSignals(4, TimeSpan.FromSeconds(5.2), null)));
    }

    [Fact]
    public void AScreenFadesIn_AndADialogFadesIn()
    {
        using var h = new GameHarness().Boot("Start");
        var menu = h.Host.Find("Menu");
        Assert.True(h.Game.Motion.FrameOf(menu, h.Host.Clock.Now).Alpha < 1);

        h.Host.Advance(0.2);
        h.Game.Motion.Running(h.Host.Clock.Now);
        h.Host.Back();
        var dialog = h.Game.TopModal!.Root;

        Assert.True(h.Game.Motion.FrameOf(dialog, h.Host.Clock.Now).Alpha < 1);
        Assert.Equal(MotionFrame.Still, h.Game.Motion.FrameOf(menu, h.Host.Clock.Now));
    }
}
