namespace HistoryQuiz.Platform.Storage;

/// <summary>The file at the settings path is not a readable settings database.</summary>
public sealed class SettingsFileDamagedException : Exception
{
    public SettingsFileDamagedException(string path, string reason, Exception? inner = null)
        : base($"{path} is damaged: {reason}", inner)
    {
        FilePath = path;
        Reason = reason;
    }

    public string FilePath { get; }

    public string Reason { get; }
}
