using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Tests.Engine;

public sealed class PointerTrackerTests
{
    private readonly GameObject play = new("Play");
    private readonly GameObject quit = new("Quit");
    private readonly PointerTracker pointer = new();

    [Fact]
    public void PressAndReleaseOnTheSameButtonTaps()
    {
        Assert.True(pointer.Update(play, false, false).LookChanged); // hover
        var press = pointer.Update(play, true, false);
        Assert.Null(press.Tap);
        Assert.True(press.LookChanged);
        Assert.True(pointer.ShowsPressed(play));

        var release = pointer.Update(play, false, true);

        Assert.Same(play, release.Tap);
        Assert.False(pointer.ShowsPressed(play));
    }

    [Theory]
    [InlineData("Play", "Quit")]
    [InlineData("Play", null)]
    [InlineData(null, "Play")]
    public void PressAndReleaseOnDifferentPlacesDoesNotTap(string? pressOn, string? releaseOn)
    {
        pointer.Update(Pick(pressOn), true, false);

        Assert.Null(pointer.Update(Pick(releaseOn), false, true).Tap);
    }

    [Fact]
    public void DraggingOffAPressedButtonDropsThePressedLookAndBringsItBack()
    {
        pointer.Update(play, true, false);
        Assert.True(pointer.Update(null, false, false).LookChanged);
        Assert.False(pointer.ShowsPressed(play));

        Assert.True(pointer.Update(play, false, false).LookChanged);
        Assert.True(pointer.ShowsPressed(play));
    }

    [Fact]
    public void MovingWithinOneButtonChangesNoLook()
    {
        pointer.Update(play, false, false);

        Assert.False(pointer.Update(play, false, false).LookChanged);
        Assert.False(new PointerTracker().Update(null, false, false).LookChanged);
    }

    private GameObject? Pick(string? name) => name switch
    {
        "Play" => play,
        "Quit" => quit,
        _ => null,
    };
}
