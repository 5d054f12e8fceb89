using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Quiz;

/// <summary>An answer tile of the practice screen: hands its tap to the screen, which judges it.</summary>
public sealed class PracticeTile : Component
{
#pragma warning disable IDE1006 // bound by name from the scene file
    public GameObject? screen;

    /// <summary>This tile's outline and tick-or-cross badge.</summary>
    public GameObject? mark;
#pragma warning restore IDE1006

#pragma warning disable IDE1006 // an action named the scene file's way
    public void tap() => (screen?.GetComponent<Practice>() ?? throw new InvalidOperationException($"'{Owner.Name}': its screen carries no practice.")).Answer(Owner);
#pragma warning restore IDE1006
}
