namespace HistoryQuiz.Platform.Games.Online;

/// <summary>
/// What the online leaderboard screen shows: the top of the all-time and the weekly board, and the
/// lines around the signed-in player on each.
/// </summary>
public sealed record OnlineBoards(bool Reachable, bool Loaded, OnlineBoard AllTime, OnlineBoard Week)
{
    public const int TopCount = 5;
    public const int AroundEach = 1;

    public static readonly OnlineBoards Loading = new(true, false, OnlineBoard.Empty, OnlineBoard.Empty);

    public static async Task<OnlineBoards> Fetch(ServerApi api, string board, SavedSession? signedIn, Task first)
    {
        await first.ConfigureAwait(false);
        var allTop = api.Top(board, "all", TopCount);
        var weekTop = api.Top(board, "week", TopCount);
        var allAround = signedIn is null ? null : api.Around(signedIn.Token, signedIn.PlayerId, board, "all", AroundEach);
        var weekAround = signedIn is null ? null : api.Around(signedIn.Token, signedIn.PlayerId, board, "week", AroundEach);
        var all = await allTop.ConfigureAwait(false);
        var week = await weekTop.ConfigureAwait(false);
        var allOwn = allAround is null ? null : await allAround.ConfigureAwait(false);
        var weekOwn = weekAround is null ? null : await weekAround.ConfigureAwait(false);
        if (!all.Ok || !week.Ok)
        {
            return new OnlineBoards(false, true, OnlineBoard.Empty, OnlineBoard.Empty);
        }

        return new OnlineBoards(
            true,
            true,
            OnlineBoard.From(all.Value!.Entries, allOwn?.Value),
            OnlineBoard.From(week.Value!.Entries, weekOwn?.Value));
    }
}
