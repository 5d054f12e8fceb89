namespace HistoryQuiz.Platform.Engine;

/// <summary>The game's brief movements: screens and overlays fade in, markers pop, buttons dip when pressed, toasts slide.</summary>
public enum MotionKind
{
    Fade,
    Pop,
    Press,
    Slide,
}
