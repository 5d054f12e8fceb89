using Xunit.Abstractions;

namespace HistoryQuiz.Tests.Desktop;

/// <summary>
/// On software GL a frame repaints and presents only what changed. Two games, one repainting only
/// changes and one repainting every frame whole, are played alike; after every step both windows
/// must show the very same pixels.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class PartialFrameTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(900);

    public static TheoryData<string, string> Plays() => new()
    {
        // Answers right and wrong (markers, tile marks, score, progress, a new question), the focus
        // ring moving, a dimmed panel opening and closing, and the window resized to full screen and back.
        { "levelMenu", "1 2 3 Tab Tab Tab Return Escape 4 F11 1 F11 2" },
        // Study pace on: the study panel with its timeline and map lines opening and closing, twice.
        { "levelMenu", "s 1 Return 2 Return" },
        // The review list scrolled by row, page and end, its filters, and back to the menu.
        { "Start", "r Down Down Next End Home Tab Tab Return Tab Return Escape Tab" },
        // Switches and choices, whatever the focus lands on, the text size among them.
        { "Settings", "Tab Return Tab Return Tab Return Tab Return Tab Return Tab Tab Return" },
    };

    [SkippableTheory]
    [MemberData(nameof(Plays))]
    public void RepaintingOnlyWhatChanged_ShowsWhatAWholeRepaintShows(string scene, string keys)
    {
        RealWindowTests.RequireTools();
        using var partial = WindowSession.Open(_ => new Dictionary<string, string> { ["HISTORY_QUIZ_FRAMES"] = "trace" }, "--scene", scene);
        using var whole = WindowSession.Open(_ => new Dictionary<string, string> { ["HISTORY_QUIZ_FRAMES"] = "whole" }, "--scene", scene);
        foreach (var session in new[] { partial, whole })
        {
            session.ScreenshotUntil(s => s.DistinctColours() > 20, TimeSpan.FromSeconds(30));
        }

        var steps = keys.Split(' ');
        Thread.Sleep(Settle);
        Compare(partial, whole, "start");
        foreach (var (key, i) in steps.Select((k, i) => (k, i)))
        {
            partial.Key(key);
            whole.Key(key);
            Thread.Sleep(Settle);
            Compare(partial, whole, $"step {i + 1} ({key})");
        }

        // The comparison means something only if frames were in fact presented in part.
        var frames = partial.Game.Errors.Split('\n').Where(l => l.StartsWith("frame: ", StringComparison.Ordinal)).ToList();
        output.WriteLine($"{frames.Count} frames, {frames.Count(f => f != "frame: whole")} of them in part");
        Assert.Contains(frames, f => f != "frame: whole" && f != "frame: ");
    }

    /// <summary>
    /// A move uncovers parts of the window that were off the screen, and the window system leaves
    /// whatever was there until the game paints them. The picture after the move must already be
    /// the one a fresh whole repaint gives (the pointer coming into the window forces one).
    /// </summary>
    [SkippableFact]
    public void AfterTheWindowIsResizedAndMoved_ItShowsWhatAWholeRepaintShows()
    {
        RealWindowTests.RequireTools();
        using var session = WindowSession.Open(_ => new Dictionary<string, string> { ["HISTORY_QUIZ_FRAMES"] = "trace" }, "--scene", "Start");
        session.ScreenshotUntil(s => s.DistinctColours() > 20, TimeSpan.FromSeconds(30));
        Thread.Sleep(Settle);
        foreach (var (w, h, x, y) in new[] { (1280, 1000, 0, 0), (600, 900, 300, 60), (900, 700, 0, 300) })
        {
            // Off the window before and after, then onto its left bar, where no button is.
            var outside = (X: 2, Y: XvfbDisplay.ScreenHeight - 2);
            session.PointerTo(outside.X, outside.Y);
            Thread.Sleep(Settle);
            session.ResizeAndMove(w, h, x, y);
            Thread.Sleep(Settle);
            var moved = session.Screenshot();

            session.PointerTo(x + 2, y + 2);
            Thread.Sleep(Settle);
            var repainted = session.Screenshot();
            var difference = moved.Difference(repainted);
            if (difference > 0)
            {
                output.WriteLine($"{w}×{h} at {x},{y}: {difference:P3} differ (see {session.Save(moved, "moved")} and {session.Save(repainted, "repainted")})");
            }

            Assert.True(difference == 0, $"after resizing to {w}×{h} and moving to {x},{y} the window differs from its whole repaint in {difference:P3} of its pixels\n{session.Game.Describe()}");
        }

        Assert.Contains("window events: hooked", session.Game.Errors, StringComparison.Ordinal);
    }

    private void Compare(WindowSession partial, WindowSession whole, string step)
    {
        var a = partial.Screenshot();
        var b = whole.Screenshot();
        var difference = a.Difference(b);
        if (difference > 0)
        {
            output.WriteLine($"{step}: {difference:P3} of the pixels differ (see {partial.Save(a, "partial")} and {whole.Save(b, "whole")})");
        }

        Assert.True(difference == 0, $"{step}: the partly repainted window differs from the whole one in {difference:P3} of its pixels\n{partial.Game.Describe()}");
    }
}
