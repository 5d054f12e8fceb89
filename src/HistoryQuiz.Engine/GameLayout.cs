namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// The reference layouts scenes are drawn on, which the window scales and letterboxes: the portrait
/// one, and a landscape one for a window wider than 5:4, drawn at one layout unit a pixel at
/// 1280×800 so that text there is its role's size times the text-size setting.
/// </summary>
public static class GameLayout
{
    public const float Width = 480;
    public const float Height = 800;
    public const float WideWidth = 1280;
    public const float WideHeight = 800;

    /// <summary>How far the portrait layout's middle moves right in the landscape one.</summary>
    public const float WideShift = (WideWidth - Width) / 2;

    /// <summary>True for a window wider than 5:4, which gets the landscape layout where a screen has one.</summary>
    public static bool IsWide(int windowWidth, int windowHeight) => windowHeight > 0 && windowWidth * 4L > windowHeight * 5L;
}
