using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>Hover and pressed looks for buttons whose scene gives none.</summary>
public static class Shade
{
    public static Rgba Lighten(Rgba c, float amount = 0.14f) => Mix(c, Theme.White, amount);

    public static Rgba Darken(Rgba c, float amount = 0.18f) => Mix(c, Theme.Black, amount);

    private static Rgba Mix(Rgba c, Rgba toward, float t) => new(
        (byte)MathF.Round(c.R + ((toward.R - c.R) * t)),
        (byte)MathF.Round(c.G + ((toward.G - c.G) * t)),
        (byte)MathF.Round(c.B + ((toward.B - c.B) * t)),
        c.A);
}
