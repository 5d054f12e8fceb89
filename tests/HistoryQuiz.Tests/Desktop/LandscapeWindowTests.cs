using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Tests.Support;
using Xunit.Abstractions;

namespace HistoryQuiz.Tests.Desktop;

/// <summary>The quiz in a real 1280×800 window under Xvfb: the landscape layout as the player sees it.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class LandscapeWindowTests(ITestOutputHelper output)
{
    private const int Width = 1280;
    private const int Height = 800;

    [SkippableFact]
    public void At1280By800_TheAnswerTilesAndTheQuestionSpanThreeQuarters_AndAClickOnATileAnswers()
    {
        RealWindowTests.RequireTools();
        using var session = WindowSession.OpenOn(Width, Height, "--scene", "levelMenu", "--fullscreen");
        var (card, tile, markers) = WideRects();
        // The screen fades in: a picture still fading matches the card's colour only roughly, so the
        // measure waits for the settled one, whose colours are the theme's exactly.
        var shot = session.ScreenshotUntil(s => s.Width == Width && s.Height == Height && Shows(s, card, Theme.Card) && Span(s).Share >= 0.75, TimeSpan.FromSeconds(30));
        var saved = session.Save(shot, "landscape-quiz");
        Assert.True(Shows(shot, card, Theme.Card), $"the question card is not where the landscape layout puts it (see {saved})\n{session.Game.Describe()}");

        var (span, from, to) = Span(shot);
        output.WriteLine($"window {shot.Width}×{shot.Height}: the tiles and the question span {span:P1} of its width (x {from}–{to}), saved to {saved}");
        Assert.True(span >= 0.75, $"the tiles and the question span {span:P1} of the width (see {saved})");

        session.Click(tile.X + (tile.W / 2), tile.Y + (tile.H / 2));
        var marked = session.ScreenshotUntil(s => markers.Any(m => Shows(s, m, Theme.Right) || Shows(s, m, Theme.Danger)), TimeSpan.FromSeconds(5), TimeSpan.Zero);
        Assert.True(markers.Any(m => Shows(marked, m, Theme.Right) || Shows(marked, m, Theme.Danger)), $"a click on a tile showed no marker (see {session.Save(marked, "landscape-click")})");
    }

    /// <summary>Where the landscape layout puts the question card, the top tile and the markers: at 1280×800 a layout unit is a pixel.</summary>
    private static (RectF Card, RectF Tile, RectF[] Markers) WideRects()
    {
        using var h = new GameHarness().Boot("levelMenu");
        h.Game.SetWindowSize(Width, Height);
        var tile = new[] { "Answer1", "Answer2", "Answer3", "Answer4" }.Select(n => h.Host.Find(n).WorldRect).OrderBy(r => r.Y).First();
        return (h.Host.Find("QuestionCard").WorldRect, tile, [h.Host.Find("SuccessMarker").WorldRect, h.Host.Find("FailMarker").WorldRect]);
    }

    /// <summary>The span of the columns holding the tiles' colours or the question card's, over the whole window.</summary>
    private static (double Share, int From, int To) Span(XwdImage shot)
    {
        var colours = new[] { Theme.Card, Theme.Answer1, Theme.Answer2, Theme.Answer3, Theme.Answer4 }.Select(c => (c.R, c.G, c.B)).ToHashSet();
        var columns = Enumerable.Range(0, shot.Width).Where(x => Enumerable.Range(0, shot.Height).Any(y => colours.Contains(shot[x, y]))).ToList();
        return columns.Count == 0 ? (0, -1, -1) : ((double)(columns[^1] - columns[0] + 1) / shot.Width, columns[0], columns[^1]);
    }

    private static bool Shows(XwdImage shot, RectF r, Rgba colour) =>
        shot.Share((colour.R, colour.G, colour.B), (int)r.X, (int)r.Y, (int)r.W, (int)r.H) > 0.3;
}
