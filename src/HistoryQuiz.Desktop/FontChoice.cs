namespace HistoryQuiz.Platform.Desktop;

/// <summary>The font files labels are drawn with; bold falls back to regular glyph by glyph.</summary>
public sealed record FontChoice(FontFace Regular, FontFace? Bold);
