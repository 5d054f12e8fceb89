namespace HistoryQuiz.Platform.Engine;

public enum InputKind
{
    /// <summary>A key by its engine name (see <see cref="KeyNames"/>): focus keys, Enter, bound keys.</summary>
    Key,

    /// <summary>Characters typed, for the focused text field.</summary>
    Text,

    /// <summary>A key only buttons bound to it answer (the mouse wheel's notches).</summary>
    BoundKey,

    /// <summary>Escape, or the gamepad's back button.</summary>
    Back,

    PointerMove,

    /// <summary>The pointer left the window.</summary>
    PointerLeave,

    PointerDown,

    PointerUp,
}
