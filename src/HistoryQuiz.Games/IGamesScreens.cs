using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Games.Online;

namespace HistoryQuiz.Platform.Games;

/// <summary>
/// The screens a games service opens, drawn by the game: a service decides what to show and when,
/// the game how it looks. Each opener returns the layer it put on top.
/// </summary>
public interface IGamesScreens
{
    Layer Leaderboard(LeaderboardInfo board, IReadOnlyList<LeaderboardEntry> entries, IReadOnlyList<ScoreSubmission> history, string? accountId, string status, bool canSignIn);

    Layer OnlineLeaderboard(LeaderboardInfo board, OnlineBoards boards, string? playerName, string status);

    Layer Achievements(IReadOnlyList<AchievementState> states, string status, long bestTotal);

    /// <summary>The dialog that signs in to the games server or creates an account there; <paramref name="done"/> gets its outcome.</summary>
    Layer SignIn(OnlineGamesService service, Action<bool> done);

    /// <summary>Tells the player an achievement was just unlocked.</summary>
    void Unlocked(AchievementInfo achievement);
}
