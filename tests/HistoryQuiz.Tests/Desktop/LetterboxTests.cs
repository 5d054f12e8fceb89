using HistoryQuiz.Platform.Desktop;
using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Tests.Desktop;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(480, 800, 1.0, 0, 0)]
    [InlineData(1024, 1024, 1.28, 205, 0)] // wide: bars left and right
    [InlineData(480, 1000, 1.0, 0, 100)] // tall: bars above and below
    [InlineData(240, 400, 0.5, 0, 0)]
    [InlineData(1920, 1080, 1.35, 636, 0)]
    public void FitsTheLayoutUniformlyAndCentresIt(int w, int h, double scale, float x, float y)
    {
        var box = Letterbox.Fit(w, h);

        Assert.Equal(scale, box.Scale, 3);
        Assert.Equal(x, box.OffsetX);
        Assert.Equal(y, box.OffsetY);
        Assert.True(box.Width <= w + 0.01 && box.Height <= h + 0.01);
    }

    [Fact]
    public void MapsTheMouseBackToTheButtonItIsOver()
    {
        var box = Letterbox.Fit(1024, 1024);
        var play = new RectF(100, 470, 280, 72);
        var onScreen = box.ToWindow(play);

        var (x, y) = box.ToLayout(onScreen.X + (onScreen.W / 2), onScreen.Y + (onScreen.H / 2));

        Assert.Equal(240, x, 2);
        Assert.Equal(506, y, 2);
        var (barX, _) = box.ToLayout(10, 500);
        Assert.True(barX < 0, "a point on the left bar lies outside the layout");
    }
}
