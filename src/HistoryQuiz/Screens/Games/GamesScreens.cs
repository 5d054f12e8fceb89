using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Games;
using HistoryQuiz.Platform.Games.Online;

namespace HistoryQuiz.Screens;

/// <summary>The game's drawing of the games services' screens; one per game, so unlock toasts queue in one line.</summary>
public sealed class GamesScreens(Game game) : IGamesScreens
{
    private readonly UnlockToasts toasts = new(game);

    /// <summary>Gives <paramref name="game"/> its games screens, which a games service needs before it is made.</summary>
    public static void Register(Game game) => game.Services.Add<IGamesScreens>(new GamesScreens(game));

    public Layer Leaderboard(LeaderboardInfo board, IReadOnlyList<LeaderboardEntry> entries, IReadOnlyList<ScoreSubmission> history, string? accountId, string status, bool canSignIn) =>
        LeaderboardScreen.Open(game, board, entries, history, accountId, status, canSignIn);

    public Layer OnlineLeaderboard(LeaderboardInfo board, OnlineBoards boards, string? playerName, string status) =>
        OnlineLeaderboardScreen.Open(game, board, boards, playerName, status);

    public Layer Achievements(IReadOnlyList<AchievementState> states, string status, long bestTotal) =>
        AchievementsScreen.Open(game, states, status, bestTotal);

    public Layer SignIn(OnlineGamesService service, Action<bool> done) => AccountDialog.Open(game, service, done).Layer;

    public void Unlocked(AchievementInfo achievement) => toasts.Show(achievement);
}
