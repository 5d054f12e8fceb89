using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using HistoryQuiz.Platform.Engine;
using Raylib_cs;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// The game in a native window. One loop on the game's thread: read input, step the game on a
/// monotonic clock, then either draw (when the frame gate says something changed) or sleep in short
/// slices until input or the next delayed step, polling the window between slices.
/// </summary>
public sealed class DesktopHost
{
    // Four fifths of the layout: the smallest text (13) still draws at over 10 pixels.
    private const int MinWidth = 384;
    private const int MinHeight = 640;

    /// <summary>Sleep between input polls when the display connection cannot be waited on.</summary>
    private static readonly TimeSpan Slice = TimeSpan.FromMilliseconds(10);

    /// <summary>Longest wait on the display connection; a safety net should an event sit unread in Xlib's queue.</summary>
    private static readonly TimeSpan LongestWait = TimeSpan.FromMilliseconds(250);

    /// <summary>How often a connected gamepad is read on a still screen.</summary>
    private static readonly TimeSpan GamepadPoll = TimeSpan.FromMilliseconds(16);

    private static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>();

    private readonly Game game;
    private readonly GamepadStick stick = new();
    private readonly PointerTracker pointer = new();
    private readonly FrameGate gate = FrameGate.Default();
    // Set by SIGINT or SIGTERM, which may come before the window or the game exists.
    private static volatile bool stopRequested;
    private bool fullscreen;
    private bool fullscreenAsked;

    private DesktopHost(Game game)
    {
        this.game = game;
        game.Services.Preferences.Changed += key => fullscreenAsked |= key == Storage.Preferences.FullscreenKey;
    }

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
        SoftwareGl.LimitThreads();

        // Raylib warns about every oversized glyph; only real failures are worth a line. Set before
        // the other thread rasterises the first frame's glyphs.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var prepared = Task.Run(() =>
        {
            var game = boot();
            var glyphs = new GlyphSet();
            var text = new TextRenderer(LoadFonts(glyphs, game), glyphs, game.Services.Log);

            // The sound device needs no window either, and may take a while to answer.
            var sound = RaylibSound.Open(game.Services.Log);
            if (!options.Fullscreen && !game.Services.Preferences.Fullscreen)
            {
                // The window opens at the layout's own size, so the first frame draws at scale 1.
                text.PrepareFirstFrame(game, 1);
            }

            return (Game: game, Text: text, Sound: sound);
        });

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow((int)GameLayout.Width, (int)GameLayout.Height, options.Title);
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
            ready = prepared.GetAwaiter().GetResult();
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }

        return new DesktopHost(ready.Game).Loop(options, ready.Text, ready.Sound);
    }

    private static void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0)
        {
            return;
        }

        // Portrait, the layout's shape, with room left for panels and the title bar.
        var h = Math.Min((int)GameLayout.Height, (int)(mh * 0.9));
        var w = (int)MathF.Round(h * GameLayout.Width / GameLayout.Height);
        if (w > mw * 0.95)
        {
            w = (int)(mw * 0.95);
            h = (int)MathF.Round(w * GameLayout.Height / GameLayout.Width);
        }

        w = Math.Max(w, MinWidth);
        h = Math.Max(h, MinHeight);
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight())
        {
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowSize(w, h);
            Raylib.SetWindowPosition((int)origin.X + ((mw - w) / 2), (int)origin.Y + ((mh - h) / 2));
        }
    }

    private static FontChoice? LoadFonts(GlyphSet glyphs, Game game)
    {
        var fonts = FontLocator.Find(glyphs.ToArray());
        if (fonts is null)
        {
            Console.Out.WriteLine("Warning: no installed font has every glyph the game needs (install fonts-dejavu-core); using Raylib's built-in font, which lacks many accented letters.");
            return null;
        }

        // Letters the scene and content files use beyond the fixed set.
        var folders = new[] { game.Library.Folder, Path.Combine(AppContext.BaseDirectory, "Quiz", "Content") };
        foreach (var text in folders.SelectMany(JsonStrings.In))
        {
            glyphs.Absorb(text, c => fonts.Regular.Has(c) || fonts.Bold?.Has(c) == true);
        }

        return fonts;
    }

    /// <summary>The same icon the package installs, drawn here rather than read from a file.</summary>
    private static unsafe void SetIcon()
    {
        const int size = 64;
        var pixels = GameIcon.Rgba(size);
        fixed (byte* data = pixels)
        {
            // Raylib hands the pixels to the window system, which copies them.
            Raylib.SetWindowIcon(new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    private int Loop(DesktopOptions options, TextRenderer preparedText, RaylibSound? preparedSound)
    {
        try
        {
            using var sound = preparedSound;
            game.Sound.Output = sound;
            SetIcon();
            // Escape belongs to the game (Back), not to Raylib's quit.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(MinWidth, MinHeight);
            FitToMonitor();
            Raylib.SetTargetFPS(60);
            if (options.Fullscreen || game.Services.Preferences.Fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
                fullscreen = true;
            }

            using var text = preparedText;
            game.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var ahead = text.AdoptPrepared(Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), game.Wide).Scale);
            if (Environment.GetEnvironmentVariable(FramesVariable) == "trace")
            {
                Console.Error.WriteLine($"atlases: {ahead} made ahead");
            }

            return Run(new SceneRenderer(text, pointer));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// For looking into drawing: "whole" repaints the whole window every frame, as on hardware GL;
    /// "trace" writes to standard error what each frame repainted (and how many of the first frame's
    /// font atlases were made ahead).
    /// </summary>
    internal const string FramesVariable = "HISTORY_QUIZ_FRAMES";

    private int Run(SceneRenderer renderer)
    {
        var display = DisplaySocket.Find();

        // Work posted from another thread ends a sleep on the display at once, not at the next input.
        var wake = display.Count > 0 ? DisplaySocket.CreateWake() : -1;
        if (wake >= 0)
        {
            game.MainThread.Wake = () => DisplaySocket.Signal(wake);
        }

        try
        {
            return Loop(renderer, display, wake);
        }
        finally
        {
            game.MainThread.Wake = null;
            DisplaySocket.CloseWake(wake);
        }
    }

    private int Loop(SceneRenderer renderer, IReadOnlyList<int> display, int wake)
    {
        var clock = Stopwatch.StartNew();
        bool focused = Raylib.IsWindowFocused();
        bool minimised = Raylib.IsWindowMinimized();
        bool cursorInside = Raylib.IsCursorOnScreen();
        var cursor = MouseCursor.Default;
        var lastMouse = new Vector2(float.NaN);
        var hitVersion = long.MinValue;
        GameObject? under = null;
        var frames = Environment.GetEnvironmentVariable(FramesVariable);
        var traceFrames = frames == "trace";
        renderer.Partial = frames != "whole" && SoftwareGl.IsCurrentRenderer();

        while (!Raylib.WindowShouldClose() && !stopRequested)
        {
            // Input was read at the end of the last pass; move the game clock to now before handing
            // it on, or a sequence started by a tap would count from a frame that may be long gone.
            game.CatchUp(clock.Elapsed);
            var input = false;
            var fullscreenChanged = false;
            for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
            {
                input = true;
                if (key == KeyboardKey.Escape)
                {
                    game.Back();
                }
                else if (key == KeyboardKey.F11)
                {
                    // Remembered like the settings screen's switch; the window follows below.
                    game.Services.Preferences.Fullscreen = !fullscreen;
                    fullscreenChanged |= FollowFullscreen(!fullscreen);
                }
                else if (TextKeys.Handle(game, key))
                {
                    // Typed into the focused text field.
                }
                else if (KeyMap.NameOf(key, Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)) is { } name)
                {
                    game.Key(name);
                }
            }

            input |= TextKeys.TypeChars(game);

            // Scrolling lists bind the wheel like keys, one step per notch.
            var wheel = Raylib.GetMouseWheelMove();
            if (wheel != 0)
            {
                input = true;
                game.PressKey(wheel > 0 ? KeyNames.WheelUp : KeyNames.WheelDown);
            }

            var gamepad = Raylib.IsGamepadAvailable(0);
            if (gamepad)
            {
                input |= ReadGamepad();
            }

            game.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), game.Wide);
            var mouse = Raylib.GetMousePosition();
            bool down = Raylib.IsMouseButtonPressed(MouseButton.Left);
            bool up = Raylib.IsMouseButtonReleased(MouseButton.Left);
            bool nowInside = Raylib.IsCursorOnScreen();
            if (down || up || mouse != lastMouse || nowInside != cursorInside || hitVersion != game.Changes.Version)
            {
                under = nowInside ? HitAt(box, mouse) : null;
                hitVersion = game.Changes.Version;
                lastMouse = mouse;
                game.PointAt(nowInside ? box.ToLayout(mouse.X, mouse.Y) : null);
            }

            var (tap, lookChanged) = pointer.Update(under, down, up);
            if (tap is not null)
            {
                game.Click(tap);
            }

            game.Update(clock.Elapsed);
            if (fullscreenAsked)
            {
                // The settings screen changed it; --fullscreen alone is never undone by the stored value.
                fullscreenAsked = false;
                fullscreenChanged |= FollowFullscreen(game.Services.Preferences.Fullscreen);
            }
            if (game.QuitRequested)
            {
                return 0;
            }

            if (hitVersion != game.Changes.Version)
            {
                // The screen changed under a still pointer: what it hovers may have too.
                under = nowInside ? HitAt(box, mouse) : null;
                hitVersion = game.Changes.Version;
                lookChanged |= pointer.Update(under, false, false).LookChanged;
            }

            var wanted = pointer.Hovered is null ? MouseCursor.Default : MouseCursor.PointingHand;
            if (wanted != cursor)
            {
                Raylib.SetMouseCursor(wanted);
                cursor = wanted;
            }

            bool nowFocused = Raylib.IsWindowFocused();
            bool nowMinimised = Raylib.IsWindowMinimized();
            var animating = game.Motion.Running(clock.Elapsed);
            var signals = new FrameSignals(game.Changes.Version, clock.Elapsed, game.Scheduler.NextDue)
            {
                Animating = animating,
                Input = input || down || up || lookChanged,
                Resized = Raylib.IsWindowResized(),
                FocusChanged = nowFocused != focused,
                FullscreenChanged = fullscreenChanged,
                Exposed = (minimised && !nowMinimised) || (nowInside && !cursorInside),
            };
            var plan = gate.Decide(signals);
            focused = nowFocused;
            minimised = nowMinimised;
            cursorInside = nowInside;

            if (plan.Draw)
            {
                if (signals.Resized || signals.FocusChanged || signals.FullscreenChanged || signals.Exposed)
                {
                    // The back buffer may have been made anew at another size: repaint all of it.
                    renderer.RepaintAll();
                }

                var version = game.Changes.Version;
                Raylib.BeginDrawing();
                var repainted = renderer.Draw(game, box, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                if (traceFrames)
                {
                    Console.Error.WriteLine(repainted is null ? "frame: whole" : $"frame: {string.Join(' ', repainted.Select(r => $"{r.W}x{r.H}+{r.X}+{r.Y}"))}");
                }

                Raylib.EndDrawing(); // swaps, keeps the frame cap, and polls input

                gate.Drawn(version);
            }
            else
            {
                // Nothing to draw: sleep until the window system has input for us or a step comes due.
                // A gamepad's input does not come through the display, so it is polled at frame pace.
                if (gamepad)
                {
                    Thread.Sleep(plan.Sleep < GamepadPoll ? plan.Sleep : GamepadPoll);
                }
                else if (display.Count > 0)
                {
                    DisplaySocket.Wait(display, plan.Sleep < LongestWait ? plan.Sleep : LongestWait, wake);
                }
                else
                {
                    Thread.Sleep(plan.Sleep < Slice ? plan.Sleep : Slice);
                }

                Raylib.PollInputEvents();
            }
        }

        return 0;
    }

    /// <summary>Puts the window in or out of full screen; true when that changed anything.</summary>
    private bool FollowFullscreen(bool wanted)
    {
        if (wanted == fullscreen)
        {
            return false;
        }

        Raylib.ToggleBorderlessWindowed();
        fullscreen = wanted;
        return true;
    }

    /// <summary>The first gamepad's presses since the last pass, as keys; true when there were any.</summary>
    private bool ReadGamepad()
    {
        var any = false;
        foreach (var button in PadButtons)
        {
            if (button == GamepadButton.Unknown || !Raylib.IsGamepadButtonPressed(0, button))
            {
                continue;
            }

            any = true;
            if (button == KeyMap.Back)
            {
                game.Back();
            }
            else if (KeyMap.NameOf(button) is { } name)
            {
                game.Key(name);
            }
        }

        if (stick.Update(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)) is { } arrow)
        {
            any = true;
            game.Key(arrow);
        }

        return any;
    }

    private static void Stop(PosixSignalContext context)
    {
        context.Cancel = true;
        stopRequested = true;
        ExitWatchdog.Arm(context.Signal);
    }

    private GameObject? HitAt(Letterbox box, Vector2 mouse)
    {
        var (x, y) = box.ToLayout(mouse.X, mouse.Y);
        return game.HitTest(x, y);
    }
}
