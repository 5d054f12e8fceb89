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

    // Between the two boards when they stand side by side.
    private const float ColumnGap = 32;

    public static Layer Open(Game game, LeaderboardInfo board, OnlineBoards boards, string? playerName, string status)
    {
        Layer? layer = null;
        var (root, card) = Ui.CentredCard(Name, CardW, 728);
        var rows = Column.Inside(card, Ui.Margin, top: 8);
        rows.Text($"{Name}.Kicker", 22, "LEADERBOARD", TextRole.Caption, bold: true);
        // Tucked up under the small kicker, as far as the title's larger sizes leave room.
        rows.Space(game.Services.Preferences.TextSize > 100 ? 0 : -4).Text($"{Name}.Title", 36, board.Title, TextRole.Title);
        rows.Text($"{Name}.Status", 24, status, TextRole.Caption);
        // A landscape window puts this week's board beside the all-time one, and the card ends under the longer.
        var bottom = rows.Y;
        var dy = 0f;
        var weekFrom = card.Children.Count;
        if (boards.Loaded && boards.Reachable)
        {
            var allTimeTop = rows.Space(10).Y;
            Section(rows, "AllTime", "All time", boards.AllTime, playerName);
            bottom = rows.Y;
            weekFrom = card.Children.Count;
            dy = allTimeTop - rows.Space(12).Y;
            Section(rows, "Week", "This week (from Monday, UTC)", boards.Week, playerName);
            bottom = Math.Max(bottom, rows.Y + dy);
        }

        Ui.MoveInWide(card.Children.Skip(weekFrom).ToList(), CardW - (2 * Ui.Margin) + ColumnGap, dy);
        var close = Ui.Button($"{Name}.Close", rows.Footer(Ui.ButtonHeight, margin: 24).Cell(160, Ui.ButtonHeight), "Close", ButtonRole.Primary, () => game.CloseLayer(layer!), isDefault: true);
        card.AddChild(close);
        var width = (2 * CardW) - (2 * Ui.Margin) + ColumnGap;
        var height = bottom + 24 + Ui.ButtonHeight + 24;
        Ui.CentreInWide(card, width, height);
        close.WideRect = close.PortraitRect with { X = (width - close.PortraitRect.W) / 2, Y = height - 24 - Ui.ButtonHeight };
        layer = new Layer(root);
        game.OpenLayer(layer);
        return layer;
    }

    private static void Section(Column rows, string key, string title, OnlineBoard shown, string? playerName)
    {
        var prefix = $"{Name}.{key}";
        rows.Text($"{prefix}.Heading", 26, title, TextRole.Body, bold: true);
        rows.Space(2);
        if (shown.Top.Count == 0)
        {
            rows.Text($"{prefix}.Empty", RowH, "No scores yet.", TextRole.Small);
            return;
        }

        var number = 0;
        foreach (var entry in shown.Top)
        {
            Add(rows, Row($"{prefix}.Row{++number}", entry, shown.Own));
        }

        if (shown.AroundPlayer.Count > 0)
        {
            if (shown.AroundPlayer[0].Rank > shown.Top[^1].Rank + 1)
            {
                rows.Text($"{prefix}.Gap", RowH - 8, "⋯", TextRole.Small, align: TextAlign.Center);
            }

            foreach (var entry in shown.AroundPlayer)
            {
                Add(rows, Row($"{prefix}.Row{++number}", entry, shown.Own));
            }
        }
        else if (shown.Own is null && playerName is not null)
        {
            rows.Text($"{prefix}.NoOwn", RowH, "You have no score here yet.", TextRole.Caption);
        }
    }

    private static void Add(Column rows, GameObject row)
    {
        rows.Add(row, RowH - 2);
        rows.Space(2);
    }

    private static GameObject Row(string name, ServerApi.Entry entry, ServerApi.Entry? own)
    {
        var mine = own is not null && own.PlayerId == entry.PlayerId;
        var row = new GameObject(name);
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
