namespace HistoryQuiz.Platform.Engine;

/// <summary>Values a release may change without touching code.</summary>
public sealed class GameSettings
{
    // Placeholders on a reserved domain until the release pages exist; they never reach a real site.
    public string RateAddress { get; init; } = "https://historyquiz.example.org/rate";

    public string BookAddress { get; init; } = "https://historyquiz.example.org/book";

    public string WebsiteAddress { get; init; } = "https://historyquiz.example.org/";

    /// <summary>No games service and no adverts reachable (the command line's --offline).</summary>
    public bool Offline { get; init; }

    /// <summary>The online games server named in config.json, if any; the command line's --games-server wins.</summary>
    public Uri? GamesServer { get; init; }
}
