using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Platform.Games.Online;

/// <summary>
/// What the online service shows, and when (the game draws it): the leaderboard and the
/// achievements, each shown at once as "Loading…" and replaced by what the server says (or that it
/// cannot be reached), and the unlock notes. One screen at a time: a new one closes the last.
/// </summary>
internal sealed class OnlineScreens
{
    public const string UnreachableStatus = "The games server cannot be reached; scores wait on this machine until it is back.";
    public const string LoadingStatus = "Loading…";

    private readonly Game game;
    private readonly ServerApi api;
    private readonly OnlineSession session;
    private readonly ReportSender sender;
    private readonly IGamesScreens views;
    private Layer? screen;

    public OnlineScreens(Game game, ServerApi api, OnlineSession session, ReportSender sender)
    {
        this.game = game;
        this.api = api;
        this.session = session;
        this.sender = sender;
        views = game.Services.Get<IGamesScreens>();
    }

    private SavedSession? SignedIn => session.IsAuthenticated ? session.Saved : null;

    public void Unlocked(AchievementInfo info) => views.Unlocked(info);

    public void ShowLeaderboard(LeaderboardInfo board)
    {
        var signedIn = SignedIn;
        var shown = views.OnlineLeaderboard(board, OnlineBoards.Loading, signedIn?.Name, LoadingStatus);
        Replace(shown);
        game.MainThread.Deliver(OnlineBoards.Fetch(api, board.Id, signedIn, sender.AfterWaitingReports()), boards =>
        {
            if (screen == shown && game.Layers.Contains(shown))
            {
                var status = boards.Reachable ? StatusLine(LocalGamesService.NotSignedInScores) : UnreachableStatus;
                Replace(views.OnlineLeaderboard(board, boards, signedIn?.Name, status));
            }
        });
    }

    public void ShowAchievements()
    {
        var signedIn = SignedIn;
        var locked = GamesCatalog.Achievements.Select(a => new AchievementState(a, 0, null)).ToList();
        if (signedIn is null)
        {
            Replace(views.Achievements(locked, StatusLine(LocalGamesService.NotSignedInAchievements), BestTotal()));
            return;
        }

        var shown = views.Achievements(locked, LoadingStatus, BestTotal());
        Replace(shown);
        game.MainThread.Deliver(FetchAchievements(signedIn, sender.AfterWaitingReports()), states =>
        {
            if (screen == shown && game.Layers.Contains(shown))
            {
                Replace(views.Achievements(states ?? locked, states is null ? UnreachableStatus : StatusLine(LocalGamesService.NotSignedInAchievements), BestTotal()));
            }
        });
    }

    private string StatusLine(string notSignedIn) => SignedIn is { } s ? $"Signed in as {s.Name}" : notSignedIn;

    private long BestTotal() => game.Services.Store.GetInt(LocalGamesService.BestTotalKey);

    private async Task<IReadOnlyList<AchievementState>?> FetchAchievements(SavedSession signedIn, Task first)
    {
        await first.ConfigureAwait(false);
        var answer = await api.Achievements(signedIn.Token, signedIn.PlayerId).ConfigureAwait(false);
        if (!answer.Ok)
        {
            return null;
        }

        return GamesCatalog.Achievements
            .Select(a => answer.Value!.FirstOrDefault(x => x.AchievementId == a.Id) is { } got
                ? new AchievementState(a, got.Percent, got.UnlockedUtc?.UtcDateTime)
                : new AchievementState(a, 0, null))
            .ToList();
    }

    private void Replace(Layer next)
    {
        if (screen is not null)
        {
            game.CloseLayer(screen);
        }

        screen = next;
    }
}
