namespace HistoryQuiz.Platform.Desktop;

public sealed record DesktopOptions
{
    public string Title { get; init; } = "History Quiz";

    /// <summary>Start as a borderless window covering the monitor (F11 toggles it).</summary>
    public bool Fullscreen { get; init; }
}
