namespace HistoryQuiz.Platform.Engine;

/// <summary>What one frame step saw, after input and the game step.</summary>
public readonly record struct FrameSignals(long Version, TimeSpan Now, TimeSpan? NextDue)
{
    /// <summary>A key, a button press or release, or the pointer moving onto or off a button.</summary>
    public bool Input { get; init; }

    /// <summary>A brief movement is under way: every frame differs until it ends.</summary>
    public bool Animating { get; init; }

    public bool Resized { get; init; }

    public bool FocusChanged { get; init; }

    public bool FullscreenChanged { get; init; }

    /// <summary>The window may have lost its pixels: restored from minimised, or the pointer came back in.</summary>
    public bool Exposed { get; init; }
}
