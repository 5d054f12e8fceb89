using System.Globalization;
using HistoryQuiz.Platform.Games;

namespace HistoryQuiz.Tests.GamesService;

/// <summary>Passes every call to the real service and writes down what was asked, in order.</summary>
public sealed class RecordingGamesClient : IGamesClient
{
    private readonly IGamesClient inner;

    public RecordingGamesClient(IGamesClient inner)
    {
        this.inner = inner;
        LocalPlayer = new RecordingPlayer(Calls, inner.LocalPlayer);
    }

    public List<string> Calls { get; } = [];

    public ILocalPlayer LocalPlayer { get; }

    public bool IsAuthenticated => inner.IsAuthenticated;

    public bool CanSignIn => inner.CanSignIn;

    public void Activate()
    {
        Calls.Add("Activate");
        inner.Activate();
    }

    public void SignOut()
    {
        Calls.Add("SignOut");
        inner.SignOut();
    }

    public void ReportScore(long value, string leaderboardId, Action<bool> callback)
    {
        Calls.Add($"ReportScore {value.ToString(CultureInfo.InvariantCulture)} {leaderboardId}");
        inner.ReportScore(value, leaderboardId, callback);
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> callback)
    {
        Calls.Add($"ReportProgress {achievementId} {percent.ToString(CultureInfo.InvariantCulture)}");
        inner.ReportProgress(achievementId, percent, callback);
    }

    public void ReportAnswer(int questionIndex, string option, DateTimeOffset answeredAt)
    {
        Calls.Add($"ReportAnswer {questionIndex.ToString(CultureInfo.InvariantCulture)} {option}");
        inner.ReportAnswer(questionIndex, option, answeredAt);
    }

    public void ShowLeaderboardUI(string leaderboardId)
    {
        Calls.Add($"ShowLeaderboardUI {leaderboardId}");
        inner.ShowLeaderboardUI(leaderboardId);
    }

    public void ShowAchievementsUI()
    {
        Calls.Add("ShowAchievementsUI");
        inner.ShowAchievementsUI();
    }
}
