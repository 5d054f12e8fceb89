using System.Diagnostics;
using System.Globalization;
using HistoryQuiz.Platform.Desktop;
using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Storage;

namespace HistoryQuiz.Tests.Desktop;

/// <summary>The built game in a real window on an X display, driven with xdotool and looked at over an X connection of its own.</summary>
public sealed class WindowSession : IDisposable
{
    private static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(15);

    private readonly XvfbDisplay display;
    private readonly DirectoryInfo dataDir;
    private WindowCapture? capture;

    private WindowSession(XvfbDisplay display, DirectoryInfo dataDir, GameRun game)
    {
        this.display = display;
        this.dataDir = dataDir;
        Game = game;
    }

    public GameRun Game { get; }

    public XvfbDisplay Display => display;

    public ulong Window { get; private set; }

    /// <summary>Tools the session needs; the missing ones are named.</summary>
    public static IReadOnlyList<string> MissingTools() =>
        new[] { "Xvfb", "xdotool" }.Where(t => !OnPath(t)).ToList();

    /// <summary>Starts the game on a temporary data folder with seed 1; <paramref name="environment"/> adds to its variables.</summary>
    public static WindowSession Open(Func<DirectoryInfo, IReadOnlyDictionary<string, string>>? environment = null, params string[] args) =>
        Open(XvfbDisplay.Start(), environment, args);

    /// <summary>Starts the game as <see cref="Open(Func{DirectoryInfo, IReadOnlyDictionary{string, string}}?, string[])"/> does, on a screen of the size given.</summary>
    public static WindowSession OpenOn(int screenWidth, int screenHeight, params string[] args) =>
        Open(XvfbDisplay.Start(screenWidth, screenHeight), null, args);

    /// <summary>As <see cref="OpenOn(int, int, string[])"/>, with <paramref name="environment"/> added to the game's variables.</summary>
    public static WindowSession OpenOn(int screenWidth, int screenHeight, Func<DirectoryInfo, IReadOnlyDictionary<string, string>>? environment, params string[] args) =>
        Open(XvfbDisplay.Start(screenWidth, screenHeight), environment, args);

    private static WindowSession Open(XvfbDisplay display, Func<DirectoryInfo, IReadOnlyDictionary<string, string>>? environment, string[] args)
    {
        var dataDir = Directory.CreateTempSubdirectory("hq-window-");
        Support.GameHarness.ReturningPlayer(Path.Combine(dataDir.FullName, "data"));
        var game = GameRun.Start(["--data-dir", Path.Combine(dataDir.FullName, "data"), "--seed", "1", .. args], display.Name, environment?.Invoke(dataDir));
        var session = new WindowSession(display, dataDir, game);
        try
        {
            session.Window = session.FindWindow(TimeSpan.FromSeconds(60));
            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    /// <summary>Where a layout rectangle lands in the window, the way the game letterboxes it.</summary>
    public static RectF OnScreen(RectF layout, int windowWidth, int windowHeight) => Letterbox.Fit(windowWidth, windowHeight).ToWindow(layout);

    /// <summary>An element's rectangle on the reference layout, read from the same scene files the game uses.</summary>
    public static RectF LayoutRect(string scene, string obj) => LayoutObject(scene, obj).WorldRect;

    /// <summary>An element as the scene file builds it, before any component has run.</summary>
    public static GameObject LayoutObject(string scene, string obj)
    {
        var library = SceneLibrary.Default();
        var roots = new SceneBuilder(GameComponents.Registry()).Build(library.Read(scene), library.DisplayPath(scene));
        var found = roots.SelectMany(r => r.SelfAndDescendants()).FirstOrDefault(o => o.Name == obj);
        return found ?? throw new InvalidOperationException($"No {obj} in {scene}.");
    }

    public XwdImage Screenshot()
    {
        capture ??= new WindowCapture(display.Name);
        return capture.Take(Window);
    }

    /// <summary>Screenshots until <paramref name="accept"/> holds; the last one is returned either way.</summary>
    public XwdImage ScreenshotUntil(Func<XwdImage, bool> accept, TimeSpan timeout, TimeSpan? pause = null)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            XwdImage? shot = null;
            try
            {
                shot = Screenshot();
            }
            catch (InvalidOperationException) when (clock.Elapsed < timeout)
            {
                // Not viewable yet (being mapped or resized): try again.
            }

            if (shot is not null && (accept(shot) || clock.Elapsed > timeout || Game.Process.HasExited))
            {
                return shot;
            }

            Thread.Sleep(pause ?? TimeSpan.FromMilliseconds(100));
        }
    }

    /// <summary>A left click at a window position, held long enough to be seen as press then release.</summary>
    public void Click(float x, float y)
    {
        Run("xdotool", "mousemove", "--window", Window.ToString(CultureInfo.InvariantCulture), ((int)x).ToString(CultureInfo.InvariantCulture), ((int)y).ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(100);
        Run("xdotool", "mousedown", "1");
        Thread.Sleep(120);
        Run("xdotool", "mouseup", "1");
    }

    /// <summary>
    /// A left click at a window position with press and release sent back to back, as a touchpad
    /// tap gives them: both reach the game within one frame.
    /// </summary>
    public void QuickClick(float x, float y)
    {
        Run("xdotool", "mousemove", "--window", Window.ToString(CultureInfo.InvariantCulture), ((int)x).ToString(CultureInfo.InvariantCulture), ((int)y).ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(100);
        Run("xdotool", "click", "1");
    }

    /// <summary>Moves the pointer to a position on the screen (not the window).</summary>
    public void PointerTo(int x, int y) =>
        Run("xdotool", "mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    /// <summary>Resizes the window, then moves it, as a window manager or a script would.</summary>
    public void ResizeAndMove(int width, int height, int x, int y)
    {
        var id = Window.ToString(CultureInfo.InvariantCulture);
        Run("xdotool", "windowsize", id, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        Run("xdotool", "windowmove", id, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A key press through XTEST, as a keyboard gives it: synthetic events sent to a window are ignored by many toolkits.</summary>
    public void Key(string key)
    {
        Run("xdotool", "windowfocus", "--sync", Window.ToString(CultureInfo.InvariantCulture));
        Run("xdotool", "key", key);
    }

    /// <summary>What the window manager sends when the close button is pressed.</summary>
    public void Close() => X11Close.Send(display.Name, Window);

    public string Save(XwdImage shot, string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, $"window-{name}.ppm");
        shot.SavePpm(path);
        return path;
    }

    public void Dispose()
    {
        capture?.Dispose();
        Game.Dispose();
        display.Dispose();
        try
        {
            dataDir.Delete(recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, tool)));

    private ulong FindWindow(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (Game.Process.HasExited)
            {
                throw new InvalidOperationException($"The game exited with code {Game.Process.ExitCode} before its window appeared.\n{Game.Describe()}");
            }

            var found = TryRun("xdotool", "search", "--all", "--onlyvisible", "--pid", Game.Process.Id.ToString(CultureInfo.InvariantCulture), "--name", "^History Quiz$");
            var first = found?.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (first is not null && ulong.TryParse(first.Trim(), out var id))
            {
                return id;
            }

            Thread.Sleep(100);
        }

        throw new TimeoutException($"No \"History Quiz\" window appeared within {timeout.TotalSeconds} s.\n{Game.Describe()}");
    }

    private string Run(string tool, params string[] args) =>
        TryRun(tool, args) ?? throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed.");

    private string? TryRun(string tool, params string[] args)
    {
        var bytes = RunBinary(tool, allowFailure: true, args);
        return bytes is null ? null : System.Text.Encoding.UTF8.GetString(bytes);
    }

    private byte[] RunBinary(string tool, params string[] args) =>
        RunBinary(tool, allowFailure: false, args) ?? throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed.");

    private byte[]? RunBinary(string tool, bool allowFailure, params string[] args)
    {
        var info = new ProcessStartInfo(tool)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.Environment["DISPLAY"] = display.Name;
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{tool} did not start.");
        using var buffer = new MemoryStream();
        var copy = process.StandardOutput.BaseStream.CopyToAsync(buffer);
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(ToolTimeout))
        {
            process.Kill();
            throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish within {ToolTimeout.TotalSeconds} s.");
        }

        copy.Wait(ToolTimeout);
        if (process.ExitCode != 0)
        {
            return allowFailure ? null : throw new InvalidOperationException($"{tool} {string.Join(' ', args)} exited {process.ExitCode}: {errors.Result}");
        }

        return buffer.ToArray();
    }
}
