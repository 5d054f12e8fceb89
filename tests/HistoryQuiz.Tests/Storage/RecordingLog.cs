using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Tests.Storage;

internal sealed class RecordingLog : ILog
{
    public List<string> Lines { get; } = [];

    public void Line(string text)
    {
        lock (Lines)
        {
            Lines.Add(text);
        }
    }
}
