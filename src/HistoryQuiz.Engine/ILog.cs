namespace HistoryQuiz.Platform.Engine;

/// <summary>Plain log lines: no level, no time stamp.</summary>
public interface ILog
{
    void Line(string text);
}
