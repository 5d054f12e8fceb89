using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Tests.Support;

/// <summary>Stands in for the browser: keeps every address and answers as told.</summary>
public sealed class RecordingWebOpener(bool opens = true) : IWebOpener
{
    public List<string> Opened { get; } = [];

    public bool Open(string address)
    {
        Opened.Add(address);
        return opens;
    }
}
