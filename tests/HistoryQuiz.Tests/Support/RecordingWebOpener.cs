using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Tests.Support;

public sealed class RecordingWebOpener : IWebOpener
{
    public List<string> Opened { get; } = [];

    public bool Open(string address)
    {
        Opened.Add(address);
        return true;
    }
}
