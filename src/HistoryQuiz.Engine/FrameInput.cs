namespace HistoryQuiz.Platform.Engine;

/// <summary>What a host gathered for one frame: the player's input in order, and what the window went through.</summary>
public sealed class FrameInput
{
    public List<InputEvent> Events { get; } = [];

    /// <summary>Input the host handled itself (text typed into a field, full screen toggled): it redraws.</summary>
    public bool Handled { get; set; }

    public bool Resized { get; set; }

    public bool FocusChanged { get; set; }

    public bool FullscreenChanged { get; set; }

    /// <summary>The window may have lost or shifted its pixels: moved, exposed, or restored from minimised.</summary>
    public bool Exposed { get; set; }

    /// <summary>Whether the window's pixels must all be painted again, not only what changed.</summary>
    public bool RepaintsAll => Resized || FocusChanged || FullscreenChanged || Exposed;

    /// <summary>Nothing happened: no event, nothing handled, nothing to repaint.</summary>
    public bool IsEmpty => Events.Count == 0 && !Handled && !RepaintsAll;

    public void Clear()
    {
        Events.Clear();
        Handled = Resized = FocusChanged = FullscreenChanged = Exposed = false;
    }
}
