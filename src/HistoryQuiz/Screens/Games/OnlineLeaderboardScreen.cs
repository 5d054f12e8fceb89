using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Platform.Games.Online;

/// <summary>
/// The online leaderboard overlay: the all-time board and this week's (from Monday 00:00 UTC), each
/// with its top lines and, when the player ranks lower, the lines around them after a gap.
/// </summary>
internal static class OnlineLeaderboardScreen
{
    public const string Name = "OnlineLeaderboard";

    private const float CardW = 448;
    private const float RowH = 28;

    public static Layer Open(Game game, LeaderboardInfo board, OnlineBoards boards, string? playerName, string status)
    {
        Layer? layer = null;
        var (root, card) = Ui.ModalCard(Name, new RectF(16, 36, CardW, 728));
        card.AddChild(Ui.Text($"{Name}.Kicker", new RectF(Ui.Margin, 8, 416, 22), "LEADERBOARD", TextRole.Caption, bold: true));
        card.AddChild(Ui.Text($"{Name}.Title", new RectF(Ui.Margin, 26, 416, 36), board.Title, TextRole.Title));
        card.AddChild(Ui.Text($"{Name}.Status", new RectF(Ui.Margin, 62, 416, 24), status, TextRole.Caption));
        if (boards.Loaded && boards.Reachable)
        {
            var y = Section(card, "AllTime", "All time", boards.AllTime, playerName, 96);
            Section(card, "Week", "This week (from Monday, UTC)", boards.Week, playerName, y + 12);
        }

        card.AddChild(Ui.Button($"{Name}.Close", new RectF((CardW - 160) / 2, 652, 160, Ui.ButtonHeight), "Close", ButtonRole.Primary, () => game.CloseLayer(layer!), isDefault: true));
        layer = new Layer(root);
        game.OpenLayer(layer);
        return layer;
    }

    private static float Section(GameObject card, string key, string title, OnlineBoard shown, string? playerName, float y)
    {
        var prefix = $"{Name}.{key}";
        card.AddChild(Ui.Text($"{prefix}.Heading", new RectF(Ui.Margin, y, 416, 26), title, TextRole.Body, bold: true));
        y += 28;
        if (shown.Top.Count == 0)
        {
            card.AddChild(Ui.Text($"{prefix}.Empty", new RectF(Ui.Margin, y, 416, RowH), "No scores yet.", TextRole.Small));
            return y + RowH;
        }

        var number = 0;
        foreach (var entry in shown.Top)
        {
            card.AddChild(Row($"{prefix}.Row{++number}", y, entry, shown.Own));
            y += RowH;
        }

        if (shown.AroundPlayer.Count > 0)
        {
            if (shown.AroundPlayer[0].Rank > shown.Top[^1].Rank + 1)
            {
                card.AddChild(Ui.Text($"{prefix}.Gap", new RectF(Ui.Margin, y, 416, RowH - 8), "⋯", TextRole.Small, align: TextAlign.Center));
                y += RowH - 8;
            }

            foreach (var entry in shown.AroundPlayer)
            {
                card.AddChild(Row($"{prefix}.Row{++number}", y, entry, shown.Own));
                y += RowH;
            }
        }
        else if (shown.Own is null && playerName is not null)
        {
            card.AddChild(Ui.Text($"{prefix}.NoOwn", new RectF(Ui.Margin, y, 416, RowH), "You have no score here yet.", TextRole.Caption));
            y += RowH;
        }

        return y;
    }

    private static GameObject Row(string name, float y, ServerApi.Entry entry, ServerApi.Entry? own)
    {
        var mine = own is not null && own.PlayerId == entry.PlayerId;
        var row = new GameObject(name) { Rect = new RectF(Ui.Margin, y, 416, RowH - 2) };
        row.AddChild(Ui.Text($"{name}.Rank", new RectF(4, 0, 66, RowH - 2), "#" + GamesText.Number(entry.Rank), TextRole.Small, Theme.Ink, mine));
        row.AddChild(Ui.Text($"{name}.Player", new RectF(70, 0, 230, RowH - 2), mine ? entry.Name + " (you)" : entry.Name, TextRole.Small, Theme.Ink, mine));
        row.AddChild(Ui.Text($"{name}.Best", new RectF(300, 0, 108, RowH - 2), GamesText.Number(entry.Score), TextRole.Small, Theme.Ink, mine, TextAlign.Right));
        if (mine)
        {
            row.Fill = Theme.Neutral;
            row.CornerRadius = 8;
        }

        return row;
    }
}
