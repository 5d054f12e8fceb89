namespace HistoryQuiz.Platform.Engine;

/// <summary>Whether to draw this pass, and how long the loop may then wait for input before the next one.</summary>
public readonly record struct FramePlan(bool Draw, TimeSpan Sleep);
