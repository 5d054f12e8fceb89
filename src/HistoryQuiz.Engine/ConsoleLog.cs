namespace HistoryQuiz.Platform.Engine;

public sealed class ConsoleLog : ILog
{
    public void Line(string text) => Console.Out.WriteLine(text);
}
