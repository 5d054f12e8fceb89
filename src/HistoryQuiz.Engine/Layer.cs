namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// An overlay drawn above the scene: a dialog, a service screen, an advert, a toast. A modal layer
/// takes every tap and key while it is open; others let taps through where they have no button.
/// </summary>
public sealed class Layer(GameObject root)
{
    public GameObject Root { get; } = root;

    public bool Modal { get; init; } = true;

    /// <summary>Darken what lies below.</summary>
    public bool Dim { get; init; } = true;

    /// <summary>
    /// Never above a modal layer (an advert strip): opened while a dialog is up, it goes beneath
    /// it, dimmed and out of reach like the scene.
    /// </summary>
    public bool BelowModals { get; init; }

    /// <summary>Stays open when the scene changes (adverts, toasts); dialogs close with their scene.</summary>
    public bool KeepAcrossScenes { get; init; }

    /// <summary>Drawn above every other layer, even ones opened later (toasts).</summary>
    public bool OnTop { get; init; }

    /// <summary>How it comes in; by default a modal layer fades in and others just appear.</summary>
    public MotionKind? Appear { get; init; }

    /// <summary>What Escape does while this layer is on top; by default it closes the layer.</summary>
    public Action? OnBack { get; init; }

    /// <summary>Runs once when the layer closes, however it was closed.</summary>
    public Action? Closed { get; init; }

    public bool IsOpen { get; internal set; }
}
