using HistoryQuiz.Platform.Storage;

namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// Decides what is heard: the player's volume and mute, and one sound per tap. A tap whose actions
/// played a sound of their own (a right or wrong answer) does not click on top of it.
/// </summary>
public sealed class SoundBoard(Preferences preferences)
{
    private bool inTap;
    private bool playedInTap;

    /// <summary>Null until a device is open, and for good without one: the game is then silent.</summary>
    public ISoundOutput? Output { get; set; }

    public void Play(SoundCue cue)
    {
        if (inTap)
        {
            playedInTap = true;
        }

        if (Output is null || preferences.Muted || preferences.Volume == 0)
        {
            return;
        }

        Output.Play(cue, preferences.Volume / 100f);
    }

    internal void BeginTap()
    {
        inTap = true;
        playedInTap = false;
    }

    internal void EndTap()
    {
        inTap = false;
        if (!playedInTap)
        {
            Play(SoundCue.Press);
        }
    }
}
