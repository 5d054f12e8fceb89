namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// One thing the player did, in the order it reached the host. Pointer events carry where they
/// happened, in layout units, so a press and release that arrive together still land where each
/// was. A key carries its engine name (empty when it has none) and, for a focused text field, the
/// editing key it stands for (<see cref="Edit"/>) or whether it types a character (<see cref="Types"/>).
/// </summary>
public readonly record struct InputEvent(InputKind Kind, string Key = "", float X = 0, float Y = 0, string? Edit = null, bool Types = false)
{
    public static InputEvent Pressed(string key) => new(InputKind.Key, key);

    public static InputEvent Bound(string key) => new(InputKind.BoundKey, key);

    public static InputEvent Typed(string text) => new(InputKind.Text, text);

    public static InputEvent Back { get; } = new(InputKind.Back);

    public static InputEvent Leave { get; } = new(InputKind.PointerLeave);

    public static InputEvent Move(float x, float y) => new(InputKind.PointerMove, X: x, Y: y);

    public static InputEvent Down(float x, float y) => new(InputKind.PointerDown, X: x, Y: y);

    public static InputEvent Up(float x, float y) => new(InputKind.PointerUp, X: x, Y: y);
}
