namespace HistoryQuiz.Platform.Games;

/// <summary>The person playing on this machine, as the games platform knows them.</summary>
public interface ILocalPlayer
{
    string Id { get; }

    string DisplayName { get; }

    bool IsAuthenticated { get; }

    /// <summary>Asks the player to sign in; the callback is called once, later, with the outcome.</summary>
    void Authenticate(Action<bool> callback);
}
