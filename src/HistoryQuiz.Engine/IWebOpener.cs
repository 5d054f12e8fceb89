namespace HistoryQuiz.Platform.Engine;

public interface IWebOpener
{
    /// <summary>Opens the address in the desktop's browser; false when it was refused or could not start.</summary>
    bool Open(string address);
}
