namespace HistoryQuiz.Platform.Games;

/// <summary>The file at the games service's path is not a sound games-service database.</summary>
public sealed class GamesStorageDamagedException : Exception
{
    public GamesStorageDamagedException(string path, string reason, Exception? inner = null)
        : base($"{path} is damaged: {reason}", inner)
    {
        FilePath = path;
        Reason = reason;
    }

    public string FilePath { get; }

    public string Reason { get; }
}
