namespace HistoryQuiz.Platform.Games;

/// <summary>
/// The game's view of a games platform: sign-in, one leaderboard, achievements and their screens.
/// Every result callback runs later on the main thread, a frame or more after the call that asked,
/// never inside it.
/// </summary>
public interface IGamesClient
{
    /// <summary>Makes this service the active games platform; until then sign-in and reports fail.</summary>
    void Activate();

    ILocalPlayer LocalPlayer { get; }

    bool IsAuthenticated { get; }

    /// <summary>False when signing in cannot work this session (the service's file is unusable).</summary>
    bool CanSignIn => true;

    void SignOut();

    /// <summary>Submits a score; the callback learns whether the service took it.</summary>
    void ReportScore(long value, string leaderboardId, Action<bool> callback);

    /// <summary>Reports progress from 0 to 100; 100 unlocks the achievement.</summary>
    void ReportProgress(string achievementId, double percent, Action<bool> callback);

    /// <summary>
    /// A right answer in the quiz (the tap that marks the question answered): the question's index,
    /// the chosen option's text and when. A service that checks answers itself keeps it to send;
    /// the others need nothing from it.
    /// </summary>
    void ReportAnswer(int questionIndex, string option, DateTimeOffset answeredAt)
    {
    }

    void ShowLeaderboardUI(string leaderboardId);

    void ShowAchievementsUI();
}
