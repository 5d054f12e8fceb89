namespace HistoryQuiz.Platform.Engine;

/// <summary>The portrait reference layout every scene is drawn on; the window scales and letterboxes it.</summary>
public static class GameLayout
{
    public const float Width = 480;
    public const float Height = 800;
}
