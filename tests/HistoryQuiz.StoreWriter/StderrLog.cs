using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.StoreWriter;

/// <summary>Log lines go to stderr so stdout carries only acknowledgements.</summary>
internal sealed class StderrLog : ILog
{
    public void Line(string text) => Console.Error.WriteLine(text);
}
