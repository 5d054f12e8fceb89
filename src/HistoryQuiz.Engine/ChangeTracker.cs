namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// Counts visible changes so the window can skip redrawing a screen where nothing moved.
/// </summary>
public sealed class ChangeTracker
{
    public long Version { get; private set; }

    public void Mark() => Version++;
}
