using HistoryQuiz.Platform.Games;

namespace HistoryQuiz.Tests.GamesService;

/// <summary>The recording client's local player: sign-in requests go into the same call list.</summary>
internal sealed class RecordingPlayer(List<string> calls, ILocalPlayer inner) : ILocalPlayer
{
    public string Id => inner.Id;

    public string DisplayName => inner.DisplayName;

    public bool IsAuthenticated => inner.IsAuthenticated;

    public void Authenticate(Action<bool> callback)
    {
        calls.Add("Authenticate");
        inner.Authenticate(callback);
    }
}
