using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Screens;

/// <summary>A plain "go to that screen" button, such as the quiz's way back to the menu.</summary>
public sealed class SceneLink : Component
{
#pragma warning disable IDE1006 // bound by name from the scene file
    public string scene = "";
#pragma warning restore IDE1006

    public void Load() => Game.LoadScene(scene);
}
