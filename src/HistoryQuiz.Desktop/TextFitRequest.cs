namespace HistoryQuiz.Platform.Desktop;

/// <summary>
/// What a label asks of the fitter: its text, the box it must fit (the element's rectangle less its
/// padding), the largest size, and whether it may wrap and shrink. A value, since every drawn label
/// makes one each frame to check its cached fit.
/// </summary>
public readonly record struct TextFitRequest(string Text, float Width, float Height, float Size)
{
    public bool Wrap { get; init; } = true;

    public bool ShrinkToFit { get; init; } = true;

    /// <summary>Shrinking stops here even when the text still overflows: tiny text helps nobody.</summary>
    public float FloorSize { get; init; } = 10;

    /// <summary>Distance between baselines as a multiple of the size.</summary>
    public float LineSpacing { get; init; } = 1.08f;
}
