namespace HistoryQuiz.Platform.Engine;

/// <summary>An 8-bit-per-channel colour; the theme names every one the game uses.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public Rgba WithAlpha(byte alpha) => this with { A = alpha };

    public override string ToString() => $"#{R:x2}{G:x2}{B:x2}{A:x2}";
}
