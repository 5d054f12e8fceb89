namespace HistoryQuiz.Platform.Engine;

/// <summary>The palette shared by scenes' code-built overlays.</summary>
public static class Theme
{
    public static readonly Rgba Card = new(0xFB, 0xF6, 0xEC);
    public static readonly Rgba Ink = new(0x22, 0x1E, 0x1A);
    public static readonly Rgba MutedInk = new(0x5A, 0x52, 0x48);
    public static readonly Rgba Accent = new(0x1F, 0x5C, 0x8C);
    public static readonly Rgba AccentHover = new(0x2A, 0x70, 0xA8);
    public static readonly Rgba AccentPressed = new(0x17, 0x48, 0x6E);
    public static readonly Rgba Danger = new(0xA8, 0x32, 0x2A);
    public static readonly Rgba DangerHover = new(0xC0, 0x40, 0x36);
    public static readonly Rgba DangerPressed = new(0x86, 0x26, 0x20);
    public static readonly Rgba Neutral = new(0xE4, 0xDC, 0xCE);
    public static readonly Rgba NeutralHover = new(0xEE, 0xE7, 0xDB);
    public static readonly Rgba NeutralPressed = new(0xD2, 0xC8, 0xB8);
    public static readonly Rgba Dim = new(0, 0, 0, 150);
}
