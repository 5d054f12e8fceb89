namespace HistoryQuiz.Platform.Games.Online;

/// <summary>The online service's player: whoever holds the session this machine keeps.</summary>
internal sealed class OnlinePlayer(OnlineGamesService service) : ILocalPlayer
{
    public string Id => service.Session?.PlayerId.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "";

    public string DisplayName => service.Session?.Name ?? "";

    public bool IsAuthenticated => service.IsAuthenticated;

    public void Authenticate(Action<bool> callback) => service.Authenticate(callback);
}
