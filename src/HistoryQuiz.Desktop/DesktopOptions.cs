namespace HistoryQuiz.Platform.Desktop;

public sealed record DesktopOptions
{
    public string Title { get; init; } = "History Quiz";

    /// <summary>Start as a borderless window covering the monitor (F11 toggles it).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>
    /// The folder of the scene files, when known before the game is built: the letters its texts
    /// use are then gathered for the fonts while the game is built, not after.
    /// </summary>
    public string? SceneFolder { get; init; }
}
