namespace HistoryQuiz.Platform.Games.Online;

/// <summary>One board as shown: its top lines, then (when the player ranks below them) a gap and the lines around the player.</summary>
public sealed record OnlineBoard(IReadOnlyList<ServerApi.Entry> Top, IReadOnlyList<ServerApi.Entry> AroundPlayer, ServerApi.Entry? Own)
{
    public static readonly OnlineBoard Empty = new([], [], null);

    public static OnlineBoard From(IReadOnlyList<ServerApi.Entry> top, ServerApi.Standing? standing)
    {
        var own = standing?.Own;
        var lastTopRank = top.Count == 0 ? 0 : top[^1].Rank;
        var around = standing?.Around.Where(e => e.Rank > lastTopRank).ToList() ?? [];
        return new OnlineBoard(top, around, own);
    }
}
