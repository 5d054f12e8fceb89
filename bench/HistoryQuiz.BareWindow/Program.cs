using Raylib_cs;

namespace HistoryQuiz.BareWindow;

/// <summary>
/// The yardstick for the window benchmark: a Raylib-cs window of the game's size holding what a
/// quiz screen holds (15 rounded rectangles and 10 lines of text), drawn again only when input
/// arrives; SIGTERM ends it at once. bench/window/bare.c is the same window in C.
/// </summary>
public static class Program
{
    public static int Main()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(480, 800, "Bare window");
        Raylib.SetTargetFPS(60);
        Raylib.EnableEventWaiting();
        var fill = new Color(44, 62, 80, 255);
        var ink = new Color(236, 240, 241, 255);
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(21, 32, 43, 255));
            for (var i = 0; i < 15; i++)
            {
                Raylib.DrawRectangleRounded(new Rectangle(20 + (i % 3 * 150), 20 + (i / 3 * 150), 140, 120), 0.2f, 8, fill);
            }

            for (var i = 0; i < 10; i++)
            {
                Raylib.DrawText("History Quiz", 40, 40 + (i * 72), 28, ink);
            }

            Raylib.EndDrawing();
        }

        Raylib.CloseWindow();
        return 0;
    }
}
