using HistoryQuiz.Platform.Desktop;
using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Tests.Desktop;

/// <summary>
/// A label is drawn after all the shapes of its rectangle only when nothing painted after it may
/// touch its glyphs, so moving it changes no pixel.
/// </summary>
public sealed class LabelsLastTests
{
    private static readonly RectF Glyphs = new(100, 100, 80, 20);

    private static RectF At(float x, float y, float w, float h) => new(x, y, w, h);

    public static TheoryData<string, RectF[], RectF, bool> Cases() => new()
    {
        // Item 1 is the label's own; what comes before it has already been drawn under it.
        { "alone", [At(0, 0, 10, 10), At(90, 95, 100, 30)], Glyphs, false },
        { "a later item beside it", [At(0, 0, 10, 10), At(90, 95, 100, 30), At(200, 100, 40, 20)], Glyphs, false },
        { "a later item over one corner", [At(0, 0, 10, 10), At(90, 95, 100, 30), At(175, 115, 40, 40)], Glyphs, true },
        { "a dimmed layer over everything", [At(0, 0, 10, 10), At(90, 95, 100, 30), At(0, 0, 480, 800)], Glyphs, true },
        { "glyphs of unknown extent", [At(0, 0, 10, 10), At(90, 95, 100, 30)], default, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ALabelWaits_OnlyWhenNothingLaterMayTouchItsGlyphs(string why, RectF[] painted, RectF glyphs, bool covered)
    {
        var items = painted.Select(r => new DrawnItem<ElementLook>(new object(), ElementLook.Dim(r, Theme.Dim), r)).ToList();
        Assert.True(SceneRenderer.CoveredLater(items, 1, glyphs) == covered, why);
    }
}
