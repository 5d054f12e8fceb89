using HistoryQuiz.Platform.Engine;
using Xunit.Abstractions;

namespace HistoryQuiz.Tests.Desktop;

/// <summary>
/// The built game in a real window under Xvfb. Under CI these always run; elsewhere they skip when
/// Xvfb or xdotool is not installed.
/// </summary>
[Collection(RealWindowCollection.Name)]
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

        // With or without a sound card: at most the game's own one line about it, none from below.
        var lines = (session.Game.Output + "\n" + session.Game.Errors).Split('\n');
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        Assert.True(lines.Count(l => l.Trim() == Platform.Desktop.RaylibSound.NoDevice) <= 1, session.Game.Describe());
    }

    [SkippableFact]
    public void ClicksReachTheGame_QuitOnTheMenuEndsItAtOnce()
    {
        RequireTools();
        using var session = WindowSession.Open(null, "--scene", "Start");
        var play = WindowSession.LayoutRect("Start", "PlayButton");
        var before = session.ScreenshotUntil(s => ButtonShown(s, play), TimeSpan.FromSeconds(30));
        Assert.True(ButtonShown(before, play), $"the menu was never drawn\n{session.Game.Describe()}");

        // Only a click can end this run: the menu has no timer. Progress is saved as it is made,
        // so Quit has nothing to ask.
        var quit = WindowSession.OnScreen(WindowSession.LayoutRect("Start", "QuitButton"), before.Width, before.Height);
        session.Click(quit.X + (quit.W / 2), quit.Y + (quit.H / 2));

        Assert.True(session.Game.WaitForExit(Exit), $"the game did not exit\n{session.Game.Describe()}");
        Assert.Equal(0, session.Game.Process.ExitCode);
    }

    [SkippableFact]
    public void EveryQuickClickCounts()
    {
        RequireTools();
        using var session = WindowSession.Open(null, "--scene", "Start");
        var play = WindowSession.LayoutRect("Start", "PlayButton");
        var first = session.ScreenshotUntil(s => ButtonShown(s, play), TimeSpan.FromSeconds(30));
        Assert.True(ButtonShown(first, play), $"the menu was never drawn\n{session.Game.Describe()}");
        var settings = WindowSession.OnScreen(WindowSession.LayoutRect("Start", "SettingsButton"), first.Width, first.Height);

        const int clicks = 20;
        var counted = 0;
        for (var i = 0; i < clicks; i++)
        {
            session.QuickClick(settings.X + (settings.W / 2), settings.Y + (settings.H / 2));
            var shot = session.ScreenshotUntil(s => !ButtonShown(s, play), TimeSpan.FromSeconds(2));
            if (!ButtonShown(shot, play))
            {
                counted++;
                session.Key("Escape");
                var back = session.ScreenshotUntil(s => ButtonShown(s, play), TimeSpan.FromSeconds(10));
                Assert.True(ButtonShown(back, play), $"Escape did not lead back to the menu (see {session.Save(back, "quick-back")})");
            }
            else
            {
                output.WriteLine($"click {i + 1}: the menu stayed (see {session.Save(shot, $"quick-{i + 1}")})");
            }
        }

        Assert.Equal(clicks, counted);
    }

    [SkippableFact]
    public void EveryKeyPressShowsItsMarker()
    {
        RequireTools();
        using var session = WindowSession.Open(null, "--scene", "levelMenu");
        var card = WindowSession.LayoutRect("levelMenu", "QuestionCard");
        var marker = WindowSession.LayoutRect("levelMenu", "SuccessMarker");
        var first = session.ScreenshotUntil(s => Shows(s, card, CardFill), TimeSpan.FromSeconds(30));
        Assert.True(Shows(first, card, CardFill), $"the quiz was never drawn\n{session.Game.Describe()}");

        const int presses = 6;
        var seen = 0;
        for (var i = 0; i < presses; i++)
        {
            // Let the screen go still first: the fault was a clock left at the last drawn frame.
            Thread.Sleep(700);
            session.Key("1");
            var shot = session.ScreenshotUntil(s => Shows(s, marker, RightFill) || Shows(s, marker, WrongFill), TimeSpan.FromMilliseconds(600), TimeSpan.Zero);
            if (Shows(shot, marker, RightFill) || Shows(shot, marker, WrongFill))
            {
                seen++;
            }
            else
            {
                output.WriteLine($"press {i + 1}: no marker (see {session.Save(shot, $"press-{i + 1}")})");
            }
        }

        Assert.Equal(presses, seen);
    }

    [SkippableFact]
    public void TabMovesAVisibleFocusRing_AndEnterPressesTheFocusedButton()
    {
        RequireTools();
        using var session = WindowSession.Open(null, "--scene", "Start");
        var play = WindowSession.LayoutRect("Start", "PlayButton");
        var next = WindowSession.LayoutRect("Start", "ChaptersButton");
        var first = session.ScreenshotUntil(s => ButtonShown(s, play) && RingAbove(s, play), TimeSpan.FromSeconds(30));
        Assert.True(RingAbove(first, play), $"no focus ring around Play at the start (see {session.Save(first, "focus-start")})");

        session.Key("Tab");
        var moved = session.ScreenshotUntil(s => RingAbove(s, next), TimeSpan.FromSeconds(10));
        Assert.True(RingAbove(moved, next), $"Tab did not ring the chapters button (see {session.Save(moved, "focus-tab")})");
        Assert.False(RingAbove(moved, play), "the ring stayed on Play as well");

        session.Key("Return");
        var opened = session.ScreenshotUntil(s => !ButtonShown(s, play), TimeSpan.FromSeconds(10));
        Assert.False(ButtonShown(opened, play), $"Enter did not leave the menu for the chapters (see {session.Save(opened, "focus-enter")})");
        session.Close();
        Assert.True(session.Game.WaitForExit(Exit), "the game did not exit after its window was closed");
    }

    [SkippableFact]
    public void TheStoredFullScreenPreference_FillsTheScreen_AndF11LeavesIt()
    {
        RequireTools();
        using var session = WindowSession.Open(dir =>
        {
            var data = Directory.CreateDirectory(Path.Combine(dir.FullName, "data"));
            using (var store = new Platform.Storage.SqliteSettingsStore(Path.Combine(data.FullName, Platform.Storage.DataPaths.PreferencesFileName), new RecordingLog()))
            {
                new Platform.Storage.Preferences(store).Fullscreen = true;
            }

            return new Dictionary<string, string>();
        }, "--scene", "Start");

        var full = session.ScreenshotUntil(s => s.Width == XvfbDisplay.ScreenWidth && s.Height == XvfbDisplay.ScreenHeight, TimeSpan.FromSeconds(30));
        Assert.True(full.Width == XvfbDisplay.ScreenWidth && full.Height == XvfbDisplay.ScreenHeight, $"the window is {full.Width}×{full.Height}, not the whole screen\n{session.Game.Describe()}");

        session.Key("F11");
        var windowed = session.ScreenshotUntil(s => s.Height < XvfbDisplay.ScreenHeight, TimeSpan.FromSeconds(10));
        Assert.True(windowed.Height < XvfbDisplay.ScreenHeight, $"F11 left the window at {windowed.Width}×{windowed.Height}");
        session.Close();
        Assert.True(session.Game.WaitForExit(Exit), "the game did not exit after its window was closed");
    }

    private static readonly (byte, byte, byte) FocusRing = (0xff, 0xc9, 0x4a);

    /// <summary>The ring's colour runs along the band just above the element.</summary>
    private static bool RingAbove(XwdImage shot, RectF layout)
    {
        var band = WindowSession.OnScreen(new RectF(layout.X + (layout.W / 4), layout.Y - 3.5f, layout.W / 2, 2), shot.Width, shot.Height);
        return shot.Share(FocusRing, (int)band.X, (int)band.Y, Math.Max(1, (int)band.W), Math.Max(1, (int)MathF.Round(band.H))) > 0.5;
    }

    private static readonly (byte, byte, byte) CardFill = (0xfb, 0xf6, 0xec);
    private static readonly (byte, byte, byte) RightFill = (0x2e, 0x7d, 0x4f);
    private static readonly (byte, byte, byte) WrongFill = (0xa8, 0x32, 0x2a);

    private static bool Shows(XwdImage shot, RectF layout, (byte, byte, byte) colour)
    {
        var r = WindowSession.OnScreen(layout, shot.Width, shot.Height);
        return shot.Share(colour, (int)r.X, (int)r.Y, (int)r.W, (int)r.H) > 0.3;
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

    internal static void RequireTools()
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

        WindowSkips.Skip(message);
    }
}
