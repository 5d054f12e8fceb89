using Raylib_cs;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>Whether the window fills the screen, and the one place that puts it in or out.</summary>
internal sealed class FullscreenSwitch
{
    public bool On { get; private set; }

    /// <summary>Puts the window in or out of full screen; true when that changed anything.</summary>
    public bool Follow(bool wanted)
    {
        if (wanted == On)
        {
            return false;
        }

        Raylib.ToggleBorderlessWindowed();
        On = wanted;
        return true;
    }
}
