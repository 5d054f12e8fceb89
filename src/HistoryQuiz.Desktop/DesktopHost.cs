using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HistoryQuiz.Platform.Engine;
using Raylib_cs;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// The game in a native window: opens the window while the game is built on another thread, sets the
/// window up, then hands over to <see cref="WindowLoop"/> until the player quits or closes it.
/// </summary>
public sealed class DesktopHost
{
    private readonly Game game;
    private readonly FullscreenSwitch fullscreen = new();
    // Set by SIGINT or SIGTERM, which may come before the window or the game exists.
    private static volatile bool stopRequested;

    private DesktopHost(Game game) => this.game = game;

    /// <summary>Opens the window and runs until the player quits or closes it; returns the process exit code.</summary>
    public static int Run(Game game, DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(game);
        return Run(() => game, options);
    }

    /// <summary>
    /// As <see cref="Run(Game, DesktopOptions)"/>, with the game built by <paramref name="boot"/> on
    /// another thread while this one opens the window: software GL takes about as long to start
    /// as the game does, so neither waits for the other. The game is only touched from here once
    /// it is built. What <paramref name="boot"/> throws is thrown from here, the window closed.
    /// </summary>
    public static int Run(Func<Game> boot, DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(boot);
        ArgumentNullException.ThrowIfNull(options);

        // A terminal's Ctrl+C or the session's SIGTERM ends the game like the close button does,
        // even while it is still starting: the loop notices within one wait and closes the window.
        stopRequested = false;
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        NativeHeap.Tune();
        var released = ProgramImage.ReleasePackedTypeTables();
        if (StartupTrace.Enabled)
        {
            StartupTrace.Mark($"packed type tables let go ({released / 1024} KiB)");
        }

        MemoryTrace.StartIfAsked();
        SoftwareGl.LimitThreads();
        ComposeCache.Use();

        // Raylib warns about every oversized glyph; only real failures are worth a line. Set before
        // the other thread rasterises the first frame's glyphs.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var glyphs = new GlyphSet();
        // The fonts need no game either: found while it is built, where code is compiled as it first
        // runs (see Program); compiled ahead, the game is built well before the window opens anyway.
        var fonts = RuntimeFeature.IsDynamicCodeCompiled ? Task.Run(() => WindowSetup.LoadFonts(glyphs)) : null;
        var prepared = Task.Run(() =>
        {
            var game = boot();
            var fontsUsed = fonts is null ? WindowSetup.LoadFonts(glyphs) : fonts.GetAwaiter().GetResult();
            var text = new TextRenderer(fontsUsed, glyphs, game.Services.Log);
            StartupTrace.Mark("fonts loaded");

            // The sound device needs no window either, and may take a while to answer.
            var sound = RaylibSound.Open(game.Services.Log);
            StartupTrace.Mark("sound open");
            if (!options.Fullscreen && !game.Services.Preferences.Fullscreen)
            {
                // The window opens at the layout's own size and is then fitted to its monitor
                // (smaller on a screen under 889 pixels high): the first frame draws at that scale.
                var (w, h) = options.Monitor is { } monitor ? WindowSetup.FittedSize(monitor.Width, monitor.Height) : ((int)GameLayout.Width, (int)GameLayout.Height);
                text.PrepareFirstFrame(game, Letterbox.Fit(w, h, GameLayout.IsWide(w, h)).Scale);
            }

            // The first frame's glyphs are rasterised; later ones bring back only the pages they read.
            fontsUsed?.Regular.Forget();
            fontsUsed?.Bold?.Forget();
            StartupTrace.Mark("first frame prepared");
            return (Game: game, Text: text, Sound: sound);
        });

        StartupTrace.Mark("window opening");
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow((int)GameLayout.Width, (int)GameLayout.Height, options.Title);
        StartupTrace.Mark("window open");
        if (!Raylib.IsWindowReady())
        {
            // The game's files are still let go of properly before the process ends.
            ((IAsyncResult)prepared).AsyncWaitHandle.WaitOne();
            if (prepared.IsCompletedSuccessfully)
            {
                prepared.Result.Sound?.Dispose();
            }

            Console.Error.WriteLine("History Quiz could not open its window: no display was found (is DISPLAY set?).");
            return 1;
        }

        (Game Game, TextRenderer Text, RaylibSound? Sound) ready;
        try
        {
            // What the window needs before its first frame and the game does not, done while the game
            // may still be building. The icon and the event hooks wait for the first frame (see Loop).
            // Escape belongs to the game (Back), not to Raylib's quit.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(WindowSetup.MinWidth, WindowSetup.MinHeight);
            WindowSetup.FitToMonitor();
            StartupTrace.Mark("window set up");
            ready = prepared.GetAwaiter().GetResult();
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }

        StartupTrace.Mark("game ready");
        return new DesktopHost(ready.Game).Loop(options, ready.Text, ready.Sound);
    }

    private int Loop(DesktopOptions options, TextRenderer preparedText, RaylibSound? preparedSound)
    {
        try
        {
            using var sound = preparedSound;
            game.Sound.Output = sound;
            if (options.Fullscreen || game.Services.Preferences.Fullscreen)
            {
                fullscreen.Follow(true);
            }

            using var text = preparedText;
            game.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var ahead = text.AdoptPrepared(Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), game.Wide).Scale);
            var frames = Environment.GetEnvironmentVariable(FramesVariable);
            if (frames == "trace")
            {
                Console.Error.WriteLine($"atlases: {ahead} made ahead");
            }

            StartupTrace.Mark("atlases adopted");
            // Neither shows in the first frame, so both come after it: about 2 ms sooner on the screen.
            var loop = new WindowLoop(game, fullscreen)
            {
                AfterFirstFrame = () =>
                {
                    WindowSetup.SetIcon();
                    // Every click counts and a moved window repaints, where GLFW's own calls can be found.
                    var hooked = GlfwHooks.Install();
                    if (frames == "trace")
                    {
                        Console.Error.WriteLine(hooked ? "window events: hooked" : "window events: polled");
                    }
                },
            };
            return loop.Run(new SceneRenderer(text, loop.Pointer), () => stopRequested, frames);
        }
        finally
        {
            FlatColour.Forget();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// For looking into drawing: "whole" repaints the whole window every frame, as on hardware GL;
    /// "trace" writes to standard error what each frame repainted (and how many of the first frame's
    /// font atlases were made ahead).
    /// </summary>
    internal const string FramesVariable = "HISTORY_QUIZ_FRAMES";

    private static void Stop(PosixSignalContext context)
    {
        context.Cancel = true;
        stopRequested = true;
        ExitWatchdog.Arm(context.Signal);
    }
}
