namespace HistoryQuiz.Platform.Engine;

/// <summary>Keeps every line (for the headless host and tests), optionally passing them on.</summary>
public sealed class RecordingLog(ILog? next = null) : ILog
{
    private readonly List<string> lines = [];

    public IReadOnlyList<string> Lines => lines;

    public void Line(string text)
    {
        lines.Add(text);
        next?.Line(text);
    }

    public void Clear() => lines.Clear();
}
