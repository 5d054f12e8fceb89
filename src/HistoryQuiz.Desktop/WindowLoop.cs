using System.Diagnostics;
using HistoryQuiz.Platform.Engine;
using Raylib_cs;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// The window's frame loop on the game's thread: read what the window polled, run the shared frame
/// step on a monotonic clock, draw when it says so, then sleep until input comes or the step's next
/// moment (a delayed step, a movement's next frame) is due. Every poll of the window is read before
/// the next, so no key or click waits behind a sleep.
/// </summary>
internal sealed class WindowLoop
{
    private readonly Game game;
    private readonly FrameStep step;
    private readonly FullscreenSwitch fullscreen;
    private readonly WindowInput reader;
    private readonly FrameInput input = new();
    private bool fullscreenAsked;
    private SubBufferCopy? copy;

    public WindowLoop(Game game, FullscreenSwitch fullscreen)
    {
        this.game = game;
        this.fullscreen = fullscreen;
        step = new FrameStep(game, FrameGate.Default()) { Clipboard = Raylib.GetClipboardText_ };
        reader = new WindowInput(game, fullscreen);
        game.Services.Preferences.Changed += key => fullscreenAsked |= key == Storage.Preferences.FullscreenKey;
    }

    public PointerTracker Pointer => step.Pointer;

    /// <summary>Window set-up that the first frame can do without: run once, right after that frame is shown.</summary>
    public Action? AfterFirstFrame { get; init; }

    private bool firstFrameShown;

    /// <summary>Runs until the window is closed, <paramref name="stopRequested"/> says so or the game quits; returns the exit code.</summary>
    public int Run(SceneRenderer renderer, Func<bool> stopRequested, string? frames)
    {
        using var wait = new FrameWait(DisplaySocket.Find());
        // Work posted from another thread ends a sleep at once, not at the next input.
        game.MainThread.Wake = wait.Wake;
        try
        {
            var clock = Stopwatch.StartNew();
            var cursor = MouseCursor.Default;
            var traceFrames = frames == "trace";
            renderer.Partial = frames != "whole" && SoftwareGl.IsCurrentRenderer();
            copy = renderer.Partial ? SubBufferCopy.ForCurrentWindow() : null;
            var due = TimeSpan.Zero;

            while (!Raylib.WindowShouldClose() && !stopRequested())
            {
                input.Clear();
                game.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), game.Wide);
                reader.Read(input, box);
                if (input.IsEmpty && clock.Elapsed < due && game.MainThread.Pending == 0)
                {
                    // Nothing to do yet: sleep until the window system has input for us or the step is due.
                    wait.Until(due, clock, reader.Gamepad);
                    Raylib.PollInputEvents();
                    continue;
                }

                var now = clock.Elapsed;
                var outcome = step.Run(input, now);
                if (outcome.Quit)
                {
                    return 0;
                }

                if (fullscreenAsked)
                {
                    // The settings screen changed it; --fullscreen alone is never undone by the stored value.
                    fullscreenAsked = false;
                    if (fullscreen.Follow(game.Services.Preferences.Fullscreen))
                    {
                        outcome = outcome with { Draw = true, RepaintAll = true };
                        game.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                        box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), game.Wide);
                    }
                }

                var wanted = step.Pointer.Hovered is null ? MouseCursor.Default : MouseCursor.PointingHand;
                if (wanted != cursor)
                {
                    Raylib.SetMouseCursor(wanted);
                    cursor = wanted;
                }

                due = now + outcome.Sleep;
                if (outcome.Draw)
                {
                    Draw(renderer, box, outcome, traceFrames);
                }
                else
                {
                    Raylib.PollInputEvents();
                }
            }

            return 0;
        }
        finally
        {
            // The wait closes here; a late request from another thread must not reach it.
            game.MainThread.Wake = null;
        }
    }

    private void Draw(SceneRenderer renderer, Letterbox box, FrameOutcome outcome, bool trace)
    {
        if (outcome.RepaintAll)
        {
            // The window moved, was exposed, or its back buffer was made anew at another size: repaint all of it.
            renderer.RepaintAll();
        }

        StartupTrace.Mark("drawing");
        var (bufferWidth, bufferHeight) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        copy?.BeforeDrawing(bufferWidth, bufferHeight, Raylib.SwapScreenBuffer);
        Raylib.BeginDrawing();
        var repainted = renderer.Draw(game, box, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (trace)
        {
            Console.Error.WriteLine(repainted is null ? "frame: whole" : $"frame: {string.Join(' ', repainted.Select(r => $"{r.W}x{r.H}+{r.X}+{r.Y}"))}");
        }

        if (repainted is not null && copy is not null)
        {
            // What EndDrawing does, with the changed part of the buffer shown instead of all of it.
            Rlgl.DrawRenderBatchActive();
            copy.Show(repainted, bufferWidth, bufferHeight);
            Raylib.PollInputEvents();
        }
        else
        {
            // Swaps and polls input; with no frame cap set it never waits, the loop's own wait paces it.
            Raylib.EndDrawing();
            copy?.Swapped(bufferWidth, bufferHeight);
        }
        StartupTrace.FirstFrame();
        if (!firstFrameShown)
        {
            firstFrameShown = true;
            AfterFirstFrame?.Invoke();
        }

        step.Drawn(outcome.Version);
    }
}
