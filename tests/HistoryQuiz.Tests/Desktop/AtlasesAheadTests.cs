using Xunit.Abstractions;

namespace HistoryQuiz.Tests.Desktop;

/// <summary>
/// The first frame's font atlases are rasterised while the window opens. Two games, one with them
/// made ahead and one making every atlas on first use, must show the very same pixels.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class AtlasesAheadTests(ITestOutputHelper output)
{
    // The quiz, and a screen whose texts bring a glyph beyond the fixed set (the set grows first);
    // on a screen too low for the layout's height, the window is fitted smaller before its first frame.
    [SkippableTheory]
    [InlineData("levelMenu", 1024, 1024)]
    [InlineData("Review", 1024, 1024)]
    [InlineData("levelMenu", 1366, 768)]
    public void AtlasesMadeAhead_DrawWhatAtlasesMadeOnFirstUseDraw(string scene, int screenWidth, int screenHeight)
    {
        RealWindowTests.RequireTools();
        using var ahead = WindowSession.OpenOn(screenWidth, screenHeight, _ => new Dictionary<string, string> { ["HISTORY_QUIZ_FRAMES"] = "trace" }, "--scene", scene);
        using var lazy = WindowSession.OpenOn(screenWidth, screenHeight, _ => new Dictionary<string, string> { ["HISTORY_QUIZ_FRAMES"] = "trace", ["HISTORY_QUIZ_ATLASES"] = "lazy" }, "--scene", scene);
        foreach (var session in new[] { ahead, lazy })
        {
            session.ScreenshotUntil(s => s.DistinctColours() > 20, TimeSpan.FromSeconds(30));
        }

        Thread.Sleep(TimeSpan.FromMilliseconds(900));
        var a = ahead.Screenshot();
        var b = lazy.Screenshot();
        var difference = a.Difference(b);
        if (difference > 0)
        {
            output.WriteLine($"{difference:P3} of the pixels differ (see {ahead.Save(a, "ahead")} and {lazy.Save(b, "lazy")})");
        }

        Assert.True(a.DistinctColours() > 20, "no text was drawn");
        Assert.True(difference == 0, $"the window with atlases made ahead differs from the other in {difference:P3} of its pixels\n{ahead.Game.Describe()}");

        // The comparison means something only if the first game did take atlases made ahead.
        var made = ahead.Game.Errors.Split('\n').Where(l => l.StartsWith("atlases: ", StringComparison.Ordinal)).ToList();
        output.WriteLine(string.Join("; ", made));
        Assert.Matches("^atlases: [1-9][0-9]* made ahead$", Assert.Single(made));
        Assert.Contains("atlases: 0 made ahead", lazy.Game.Errors, StringComparison.Ordinal);
    }
}
