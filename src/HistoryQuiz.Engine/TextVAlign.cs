namespace HistoryQuiz.Platform.Engine;

public enum TextVAlign
{
    Top,
    Middle,
    Bottom,
}
