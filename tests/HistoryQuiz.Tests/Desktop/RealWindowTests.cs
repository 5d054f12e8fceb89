using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Screens;
using Xunit.Abstractions;

namespace HistoryQuiz.Tests.Desktop;

/// <summary>
/// The built game in a real window under Xvfb. Under CI these always run; elsewhere they skip when
/// Xvfb or xdotool is not installed.
/// </summary>
public sealed class RealWindowTests(ITestOutputHelper output)
{
    private static readonly (byte, byte, byte) PlayFill = (0xc8, 0x89, 0x2b);
    private static readonly (byte, byte, byte) PlayHover = (0xdc, 0x9c, 0x3a);
    private static readonly (byte, byte, byte) Bars = (0x0a, 0x0e, 0x13);
    private static readonly TimeSpan Exit = TimeSpan.FromSeconds(20);

    [SkippableFact]
    public void TheWindowShowsTheIntroAndClosesWithExitCodeZero()
    {
        RequireTools();
        using var session = WindowSession.Open();
        var play = WindowSession.LayoutRect("Intro", "PlayButton");

        var shot = session.ScreenshotUntil(s => ButtonShown(s, play), TimeSpan.FromSeconds(30));
        var saved = session.Save(shot, "intro");
        output.WriteLine($"window {shot.Width}×{shot.Height}, {shot.DistinctColours()} colours, saved to {saved}");

        Assert.True(ButtonShown(shot, play), $"the Play button's colour is not where the layout puts it (see {saved})\n{session.Game.Describe()}");
        Assert.True(shot.DistinctColours() > 20, $"only {shot.DistinctColours()} colours: no text was drawn");
        Assert.True(shot.Share(Bars) < 0.9, "the window shows nothing but the letterbox bars");

        session.Close();

        Assert.True(session.Game.WaitForExit(Exit), "the game did not exit after its window was closed");
        Assert.Equal(0, session.Game.Process.ExitCode);
    }

    [SkippableFact]
    public void ClickingAButtonOnTheIntroActs()
    {
        RequireTools();
        using var session = WindowSession.Open();
        var play = WindowSession.LayoutRect("Intro", "PlayButton");
        var before = session.ScreenshotUntil(s => ButtonShown(s, play), TimeSpan.FromSeconds(30));
        Assert.True(ButtonShown(before, play), $"the intro was never drawn\n{session.Game.Describe()}");

        if (SceneLibrary.Default().Exists(intro.NextScene))
        {
            var target = WindowSession.OnScreen(play, before.Width, before.Height);
            session.Click(target.X + (target.W / 2), target.Y + (target.H / 2));

            var after = session.ScreenshotUntil(s => !ButtonShown(s, play), TimeSpan.FromSeconds(15));
            Assert.False(ButtonShown(after, play), $"the intro is still shown after clicking Play (see {session.Save(after, "after-play")})");
            Assert.False(session.Game.Process.HasExited, $"the game stopped\n{session.Game.Describe()}");
            session.Close();
        }
        else
        {
            // The intro moves on by itself after a few seconds; on this build its next screen is
            // missing, so a notice may cover Quit. Dismiss it (Enter is its OK) and click again.
            var quit = WindowSession.LayoutRect("Intro", "QuitButton");
            for (var attempt = 0; attempt < 3 && !session.Game.Process.HasExited; attempt++)
            {
                var shot = session.Screenshot();
                if (!ButtonShown(shot, play))
                {
                    session.Key("Return");
                    shot = session.ScreenshotUntil(s => ButtonShown(s, play), TimeSpan.FromSeconds(10));
                }

                var target = WindowSession.OnScreen(quit, shot.Width, shot.Height);
                session.Click(target.X + (target.W / 2), target.Y + (target.H / 2));
                session.Game.WaitForExit(TimeSpan.FromSeconds(5));
            }
        }

        Assert.True(session.Game.WaitForExit(Exit), "the game did not exit");
        Assert.Equal(0, session.Game.Process.ExitCode);
    }

    [SkippableFact]
    public void WithoutAUsableFontItWarnsOnceAndDrawsWithTheBuiltInFont()
    {
        RequireTools();
        using var session = WindowSession.Open(dir =>
        {
            // A fontconfig that knows no fonts at all.
            var config = Path.Combine(dir.FullName, "fonts.conf");
            File.WriteAllText(config, "<?xml version=\"1.0\"?>\n<!DOCTYPE fontconfig SYSTEM \"fonts.dtd\">\n<fontconfig></fontconfig>\n");
            return new Dictionary<string, string> { ["FONTCONFIG_FILE"] = config };
        });
        var play = WindowSession.LayoutRect("Intro", "PlayButton");

        var shot = session.ScreenshotUntil(s => ButtonShown(s, play), TimeSpan.FromSeconds(30));
        session.Close();

        Assert.True(session.Game.WaitForExit(Exit), "the game did not exit after its window was closed");
        Assert.Equal(0, session.Game.Process.ExitCode);
        Assert.True(ButtonShown(shot, play), $"nothing was drawn (see {session.Save(shot, "no-font")})");
        Assert.True(shot.DistinctColours() > 4, "no text was drawn");
        var warnings = session.Game.Output.Split('\n').Where(l => l.StartsWith("Warning:", StringComparison.Ordinal)).ToList();
        var warning = Assert.Single(warnings);
        Assert.Contains("font", warning, StringComparison.Ordinal);
    }

    /// <summary>Most of the button's middle has its fill (or hover) colour, not dimmed by an overlay.</summary>
    private static bool ButtonShown(XwdImage shot, RectF layout)
    {
        var r = WindowSession.OnScreen(layout, shot.Width, shot.Height);
        var (x, y, w, h) = ((int)(r.X + (r.W * 0.05)), (int)(r.Y + (r.H * 0.1)), (int)(r.W * 0.9), (int)(r.H * 0.8));
        return shot.Share(PlayFill, x, y, w, h) + shot.Share(PlayHover, x, y, w, h) > 0.6;
    }

    private static void RequireTools()
    {
        var missing = WindowSession.MissingTools();
        if (missing.Count == 0)
        {
            return;
        }

        var message = $"Real-window tests need {string.Join(", ", missing)} (Debian: apt-get install xvfb xdotool x11-apps).";
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
        {
            Assert.Fail(message);
        }

        Skip.If(true, message);
    }
}
