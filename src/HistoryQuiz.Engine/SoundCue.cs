namespace HistoryQuiz.Platform.Engine;

/// <summary>The game's few sounds.</summary>
public enum SoundCue
{
    Press,
    Right,
    Wrong,
    Unlock,

    /// <summary>A celebration's short fanfare, under a second.</summary>
    Fanfare,
}
