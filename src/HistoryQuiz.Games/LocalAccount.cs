namespace HistoryQuiz.Platform.Games;

/// <summary>A player of the local service: an account of this machine and the name it shows.</summary>
public sealed record LocalAccount(string Id, string DisplayName)
{
    /// <summary>The OS account running the game.</summary>
    public static LocalAccount Current() => OsAccount.Current();
}
