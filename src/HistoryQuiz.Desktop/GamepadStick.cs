using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// Turns the left stick into arrow presses: one press when it leaves the middle towards a side, none
/// while it is held there, another only after it has come back near the middle.
/// </summary>
public sealed class GamepadStick
{
    private const float Push = 0.6f;
    private const float Release = 0.3f;

    private bool held;

    /// <summary>Takes the stick's position (−1 to 1 each way, y down) and returns the arrow it gives, if any.</summary>
    public string? Update(float x, float y)
    {
        var ax = MathF.Abs(x);
        var ay = MathF.Abs(y);
        if (held)
        {
            if (ax < Release && ay < Release)
            {
                held = false;
            }

            return null;
        }

        if (ax < Push && ay < Push)
        {
            return null;
        }

        held = true;
        return ax >= ay
            ? (x > 0 ? KeyNames.Right : KeyNames.Left)
            : (y > 0 ? KeyNames.Down : KeyNames.Up);
    }
}
