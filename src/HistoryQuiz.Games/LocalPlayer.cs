namespace HistoryQuiz.Platform.Games;

/// <summary>The local service's player: the OS account, signed in through the service.</summary>
internal sealed class LocalPlayer(LocalGamesService service, LocalAccount account) : ILocalPlayer
{
    public string Id => account.Id;

    public string DisplayName => account.DisplayName;

    public bool IsAuthenticated => service.IsAuthenticated;

    public void Authenticate(Action<bool> callback) => service.Authenticate(callback);
}
