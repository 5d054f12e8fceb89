namespace HistoryQuiz.Platform.Engine;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
