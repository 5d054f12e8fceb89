namespace HistoryQuiz.Platform.Desktop;

/// <summary>Whether to draw this pass, and otherwise how long the loop may sleep before the next one.</summary>
public readonly record struct FramePlan(bool Draw, TimeSpan Sleep);
