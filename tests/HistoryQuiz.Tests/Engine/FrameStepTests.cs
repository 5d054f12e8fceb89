using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Storage;
using HistoryQuiz.Tests.Quiz;
using HistoryQuiz.Tests.Support;

namespace HistoryQuiz.Tests.Engine;

/// <summary>The frame step both hosts run: pointer input through the hit test, and which frames get drawn.</summary>
[Collection(QuizCollection.Name)]
public sealed class FrameStepTests
{
    [Fact]
    public void AClickWhosePressAndReleaseArriveInOneFrame_Counts_EveryTime()
    {
        using var h = new GameHarness().Boot("Start");
        var r = h.Host.Find("SettingsButton").WorldRect;
        var (x, y) = (r.X + (r.W / 2), r.Y + (r.H / 2));

        var opened = 0;
        for (var i = 0; i < 20; i++)
        {
            h.Host.Send(InputEvent.Move(x, y), InputEvent.Down(x, y), InputEvent.Up(x, y));
            opened += h.Game.SceneName == "Settings" ? 1 : 0;
            h.Host.Back();
            h.Host.Advance(0.2);
        }

        Assert.Equal(20, opened);
    }

    public static TheoryData<string, InputEvent[][]> Clicks => new()
    {
        // Each inner list is one frame's events, at the button's middle (0) or off it (1).
        { "press and release in separate frames", [[Down(0)], [Up(0)]] },
        { "two clicks in one frame", [[Down(0), Up(0), Down(0), Up(0)]] },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void EveryPressReleasedOnTheSameButton_Taps(string what, InputEvent[][] frames)
    {
        using var h = new GameHarness().Boot("levelMenu");
        var before = h.Component().globalNumber;
        var taps = 0;
        foreach (var events in frames)
        {
            h.Host.Send([.. events.Select(e => At(h, e))]);
            taps += h.Host.Step.Clicked.Count;
        }

        Assert.Equal(frames.Sum(f => f.Count(e => e.Kind == InputKind.PointerUp)), taps);
        Assert.True(h.Host.IsShown("SuccessMarker") || h.Host.IsShown("FailMarker"), what);
        Assert.Equal(before, h.Component().globalNumber);
    }

    [Fact]
    public void AReleaseOffThePressedButton_DoesNotTap()
    {
        using var h = new GameHarness().Boot("levelMenu");

        h.Host.Send(At(h, Down(0)), At(h, Up(1)));

        Assert.Empty(h.Host.Step.Clicked);
        Assert.False(h.Host.IsShown("SuccessMarker") || h.Host.IsShown("FailMarker"));
    }

    [Fact]
    public void WithReduceMotion_AnAnswerDrawsThreeFrames_MarkerOnMarkerOffNextTurn()
    {
        var preferences = new Preferences(new MemorySettingsStore()) { ReduceMotion = true };
        using var h = new GameHarness(preferences: preferences).Boot("levelMenu");
        h.Host.Advance(1);
        var start = h.Host.Clock.Now;
        var drawnAt = new List<TimeSpan>();

        h.Host.Tap(h.WrongButton());
        drawnAt.Add(h.Host.Clock.Now - start);
        var drawn = h.Host.FramesDrawn;
        while (h.Host.Clock.Now - start < TimeSpan.FromSeconds(1))
        {
            h.Host.Advance(0.01);
            if (h.Host.FramesDrawn != drawn)
            {
                drawn = h.Host.FramesDrawn;
                drawnAt.Add(h.Host.Clock.Now - start);
            }
        }

        Assert.Equal([TimeSpan.Zero, TimeSpan.FromSeconds(0.2), TimeSpan.FromSeconds(0.3)], drawnAt.Select(t => TimeSpan.FromMilliseconds(Math.Round(t.TotalMilliseconds))));
    }

    [Fact]
    public void WithMotion_AnAnswerDrawsNoMoreFramesThanItsMovementsNeed()
    {
        using var h = new GameHarness().Boot("levelMenu");
        h.Host.Advance(1);
        var before = h.Host.FramesDrawn;

        h.Host.Tap(h.WrongButton());
        h.Host.Advance(1, TimeSpan.FromMilliseconds(1));

        // The marker's pop (the longest movement, 0.15 s) at the frame rate and its still end,
        // then the marker hidden and the next turn: however fast the loop comes round.
        var frame = FrameGate.Default().FrameInterval;
        var most = (int)Math.Ceiling(Motion.Longest / frame) + 1 + 2;
        var drawn = h.Host.FramesDrawn - before;
        Assert.InRange(drawn, 4, most);
    }

    private static InputEvent Down(int where) => new(InputKind.PointerDown, X: where);

    private static InputEvent Up(int where) => new(InputKind.PointerUp, X: where);

    /// <summary>Places an event on the first answer button's middle (X 0) or on the question card (X 1).</summary>
    private static InputEvent At(GameHarness h, InputEvent e)
    {
        var r = h.Host.Find(e.X == 0 ? "Answer1" : "QuestionCard").WorldRect;
        return e with { X = r.X + (r.W / 2), Y = r.Y + (r.H / 2) };
    }
}
