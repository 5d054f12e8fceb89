namespace HistoryQuiz.Platform.Desktop;

/// <summary>Width of <paramref name="text"/> drawn on one line at <paramref name="size"/>, in the same units as the size.</summary>
public delegate float TextMeasure(ReadOnlySpan<char> text, float size);
