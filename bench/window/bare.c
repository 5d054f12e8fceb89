/*
 * The window benchmark's physical yardstick: the bare window of HistoryQuiz.BareWindow written in
 * C on the libraylib.so that the Raylib-cs package ships, so no .NET runtime takes part at all.
 * Only the few raylib calls it makes are declared here, with raylib 5.5's types and values.
 * SIGTERM ends it at once, as it holds nothing to save.
 * Built by run.sh: cc -O2 -o bare bare.c -L DIR -lraylib -Wl,-rpath,DIR
 */
#include <stdbool.h>

typedef struct Color { unsigned char r, g, b, a; } Color;
typedef struct Rectangle { float x, y, width, height; } Rectangle;

void SetTraceLogLevel(int level);
void SetConfigFlags(unsigned int flags);
void InitWindow(int width, int height, const char *title);
void SetTargetFPS(int fps);
void EnableEventWaiting(void);
bool WindowShouldClose(void);
void BeginDrawing(void);
void EndDrawing(void);
void ClearBackground(Color color);
void DrawRectangleRounded(Rectangle rec, float roundness, int segments, Color color);
void DrawText(const char *text, int x, int y, int size, Color color);
void CloseWindow(void);

enum { LOG_ERROR = 5, FLAG_WINDOW_RESIZABLE = 0x00000004, FLAG_VSYNC_HINT = 0x00000040 };

int main(void)
{
    SetTraceLogLevel(LOG_ERROR);
    SetConfigFlags(FLAG_WINDOW_RESIZABLE | FLAG_VSYNC_HINT);
    InitWindow(480, 800, "Bare window");
    SetTargetFPS(60);
    EnableEventWaiting();
    const Color fill = {44, 62, 80, 255};
    const Color ink = {236, 240, 241, 255};
    while (!WindowShouldClose()) {
        BeginDrawing();
        ClearBackground((Color){21, 32, 43, 255});
        for (int i = 0; i < 15; i++) {
            DrawRectangleRounded((Rectangle){20.0f + (float)(i % 3 * 150), 20.0f + (float)(i / 3 * 150), 140, 120}, 0.2f, 8, fill);
        }

        for (int i = 0; i < 10; i++) {
            DrawText("History Quiz", 40, 40 + (i * 72), 28, ink);
        }

        EndDrawing();
    }

    CloseWindow();
    return 0;
}
