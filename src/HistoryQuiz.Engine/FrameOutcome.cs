namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// What one frame step decided: whether to draw (and whether every pixel must be painted again),
/// how long the host may wait for input before the next step, and whether the game asked to end.
/// <paramref name="Version"/> is the engine's change count to hand back with <see cref="FrameStep.Drawn"/>.
/// </summary>
public readonly record struct FrameOutcome(bool Draw, TimeSpan Sleep, bool RepaintAll, bool Quit, long Version);
