namespace HistoryQuiz.Platform.Engine;

/// <summary>Where sounds are played: the window's audio device, or nothing at all.</summary>
public interface ISoundOutput
{
    /// <param name="volume">0 to 1.</param>
    void Play(SoundCue cue, float volume);
}
