using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// Where the 480×800 reference layout sits in the window: scaled uniformly to fit and centred, with
/// bars on the two spare sides. Offsets are whole pixels so edges and text stay sharp.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public float Width => GameLayout.Width * Scale;

    public float Height => GameLayout.Height * Scale;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return new Letterbox(1, 0, 0);
        }

        var scale = Math.Min(windowWidth / GameLayout.Width, windowHeight / GameLayout.Height);
        var x = MathF.Round((windowWidth - (GameLayout.Width * scale)) / 2);
        var y = MathF.Round((windowHeight - (GameLayout.Height * scale)) / 2);
        return new Letterbox(scale, x, y);
    }

    /// <summary>A window position in reference-layout units (outside the layout when on a bar).</summary>
    public (float X, float Y) ToLayout(float windowX, float windowY) => ((windowX - OffsetX) / Scale, (windowY - OffsetY) / Scale);

    public (float X, float Y) ToWindow(float layoutX, float layoutY) => (OffsetX + (layoutX * Scale), OffsetY + (layoutY * Scale));

    public RectF ToWindow(RectF r) => new(OffsetX + (r.X * Scale), OffsetY + (r.Y * Scale), r.W * Scale, r.H * Scale);
}
