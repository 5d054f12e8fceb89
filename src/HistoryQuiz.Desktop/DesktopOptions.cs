namespace HistoryQuiz.Platform.Desktop;

public sealed record DesktopOptions
{
    public string Title { get; init; } = "History Quiz";

    /// <summary>Start as a borderless window covering the monitor (F11 toggles it).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The size of the monitor the window will open on, when known before it opens.</summary>
    public (int Width, int Height)? Monitor { get; init; }
}
