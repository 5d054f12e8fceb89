namespace HistoryQuiz.Platform.Desktop;

public readonly record struct FittedLine(string Text, float Width);
