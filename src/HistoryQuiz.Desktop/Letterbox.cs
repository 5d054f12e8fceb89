using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// Where the reference layout (portrait, or landscape while the game is wide) sits in the window:
/// scaled uniformly to fit and centred, with bars on the two spare sides. Offsets are whole pixels
/// so edges and text stay sharp.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public float LayoutWidth { get; init; } = GameLayout.Width;

    public float LayoutHeight { get; init; } = GameLayout.Height;

    public float Width => LayoutWidth * Scale;

    public float Height => LayoutHeight * Scale;

    public static Letterbox Fit(int windowWidth, int windowHeight, bool wide = false)
    {
        var (layoutW, layoutH) = wide ? (GameLayout.WideWidth, GameLayout.WideHeight) : (GameLayout.Width, GameLayout.Height);
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return new Letterbox(1, 0, 0) { LayoutWidth = layoutW, LayoutHeight = layoutH };
        }

        var scale = Math.Min(windowWidth / layoutW, windowHeight / layoutH);
        var x = MathF.Round((windowWidth - (layoutW * scale)) / 2);
        var y = MathF.Round((windowHeight - (layoutH * scale)) / 2);
        return new Letterbox(scale, x, y) { LayoutWidth = layoutW, LayoutHeight = layoutH };
    }

    /// <summary>A window position in reference-layout units (outside the layout when on a bar).</summary>
    public (float X, float Y) ToLayout(float windowX, float windowY) => ((windowX - OffsetX) / Scale, (windowY - OffsetY) / Scale);

    public (float X, float Y) ToWindow(float layoutX, float layoutY) => (OffsetX + (layoutX * Scale), OffsetY + (layoutY * Scale));

    public RectF ToWindow(RectF r) => new(OffsetX + (r.X * Scale), OffsetY + (r.Y * Scale), r.W * Scale, r.H * Scale);
}
