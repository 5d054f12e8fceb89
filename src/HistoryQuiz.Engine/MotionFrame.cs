namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// How an element looks at one moment of a movement: its opacity (with everything on it), the scale
/// of its own fill about its centre, and a vertical shift (with everything on it), in layout units.
/// </summary>
public readonly record struct MotionFrame(float Alpha, float FillScale, float ShiftY)
{
    public static readonly MotionFrame Still = new(1, 1, 0);
}
