using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Platform.Games;

/// <summary>
/// The leaderboard overlay: ranked rows of every local player's best, and a dot plot of the
/// local player's submitted totals over time (dots on a time axis, as there are no lines to draw).
/// </summary>
internal static class LeaderboardScreen
{
    public const string Name = "GamesLeaderboard";
    public const int MaxRows = 8;
    public const int MaxDots = 60;

    private const float CardW = 448;
    private const float RowTop = 114;
    private const float RowH = 36;
    private const float PlotX = 64;
    private const float PlotY = 442;
    private const float PlotW = 360;
    private const float PlotH = 156;
    private const float Dot = 8;

    public static Layer Open(Game game, LeaderboardInfo board, IReadOnlyList<LeaderboardEntry> entries, IReadOnlyList<ScoreSubmission> history, string accountId, string status)
    {
        var (layer, card) = GamesUi.ModalCard(Name, new RectF(16, 36, CardW, 728));
        card.AddChild(GamesUi.Text($"{Name}.Kicker", new RectF(16, 8, 416, 22), "LEADERBOARD", 14, Theme.MutedInk, bold: true));
        card.AddChild(GamesUi.Text($"{Name}.Title", new RectF(16, 26, 416, 36), board.Title, 28, Theme.Ink, bold: true));
        card.AddChild(GamesUi.Text($"{Name}.Status", new RectF(16, 62, 416, 24), status, 15, Theme.MutedInk));
        card.AddChild(Row($"{Name}.Header", 88, 24, "Rank", "Player", "Best", "Date", 14, Theme.MutedInk, bold: true));
        AddRows(card, entries, accountId);
        AddPlot(card, history);
        card.AddChild(GamesUi.CloseButton(game, $"{Name}.Close", () => layer, new RectF((CardW - 160) / 2, 652, 160, 52)));
        game.OpenLayer(layer);
        return layer;
    }

    /// <summary>The top rows; when the local player ranks below them, their own row takes the last place.</summary>
    internal static IReadOnlyList<LeaderboardEntry> Visible(IReadOnlyList<LeaderboardEntry> entries, string accountId)
    {
        if (entries.Count <= MaxRows || entries.Take(MaxRows).Any(e => e.AccountId == accountId))
        {
            return entries.Take(MaxRows).ToList();
        }

        var own = entries.FirstOrDefault(e => e.AccountId == accountId);
        return own is null ? entries.Take(MaxRows).ToList() : [.. entries.Take(MaxRows - 1), own];
    }

    /// <summary>A round top for the value axis: 1, 2 or 5 times a power of ten, at least 10.</summary>
    internal static long AxisTop(long max)
    {
        long step = 1;
        while (step * 10 <= max)
        {
            step *= 10;
        }

        foreach (var m in new long[] { 1, 2, 5, 10 })
        {
            if (m * step >= max)
            {
                return Math.Max(10, m * step);
            }
        }

        return Math.Max(10, 10 * step);
    }

    private static void AddRows(GameObject card, IReadOnlyList<LeaderboardEntry> entries, string accountId)
    {
        if (entries.Count == 0)
        {
            card.AddChild(GamesUi.Text($"{Name}.Empty", new RectF(16, RowTop, 416, RowH), "No scores yet.", 18, Theme.MutedInk));
            return;
        }

        var shown = Visible(entries, accountId);
        for (var i = 0; i < shown.Count; i++)
        {
            var e = shown[i];
            var mine = e.AccountId == accountId;
            var row = Row(
                $"{Name}.Row{i + 1}",
                RowTop + i * RowH,
                RowH - 2,
                "#" + GamesText.Number(e.Rank),
                mine ? e.DisplayName + " (you)" : e.DisplayName,
                GamesText.Number(e.Best),
                GamesText.Date(e.AchievedUtc),
                17,
                Theme.Ink,
                bold: mine);
            if (mine)
            {
                row.Fill = Theme.Neutral;
                row.CornerRadius = 8;
            }

            card.AddChild(row);
        }
    }

    private static GameObject Row(string name, float y, float h, string rank, string player, string best, string date, float size, Rgba ink, bool bold)
    {
        var row = new GameObject(name) { Rect = new RectF(16, y, 416, h) };
        row.AddChild(GamesUi.Text($"{name}.Rank", new RectF(0, 0, 56, h), rank, size, ink, bold));
        row.AddChild(GamesUi.Text($"{name}.Player", new RectF(56, 0, 190, h), player, size, ink, bold));
        row.AddChild(GamesUi.Text($"{name}.Best", new RectF(246, 0, 70, h), best, size, ink, bold, TextAlign.Right));
        row.AddChild(GamesUi.Text($"{name}.Date", new RectF(316, 0, 100, h), date, size - 2, ink, bold, TextAlign.Right));
        return row;
    }

    private static void AddPlot(GameObject card, IReadOnlyList<ScoreSubmission> history)
    {
        var points = history.Skip(Math.Max(0, history.Count - MaxDots)).ToList();
        var caption = history.Count > MaxDots
            ? $"Your last {GamesText.Number(MaxDots)} submitted totals"
            : "Your submitted totals";
        card.AddChild(GamesUi.Text($"{Name}.PlotCaption", new RectF(16, 410, 416, 26), caption, 17, Theme.Ink, bold: true));

        var plot = GamesUi.Box($"{Name}.Plot", new RectF(PlotX, PlotY, PlotW, PlotH), Theme.Neutral.WithAlpha(110), 4);
        plot.AddChild(GamesUi.Box($"{Name}.Plot.YAxis", new RectF(0, 0, 2, PlotH), Theme.MutedInk));
        plot.AddChild(GamesUi.Box($"{Name}.Plot.XAxis", new RectF(0, PlotH - 2, PlotW, 2), Theme.MutedInk));
        card.AddChild(plot);
        if (points.Count == 0)
        {
            plot.AddChild(GamesUi.Text($"{Name}.Plot.Empty", new RectF(0, 0, PlotW, PlotH), "No totals submitted yet.", 16, Theme.MutedInk, align: TextAlign.Center));
            return;
        }

        var top = AxisTop(points.Max(p => p.Value));
        AxisLabel(card, "Y0", PlotY + PlotH - 10, "0");
        AxisLabel(card, "YMid", PlotY + PlotH / 2 - 10, GamesText.Number(top / 2));
        AxisLabel(card, "YMax", PlotY - 10, GamesText.Number(top));

        var first = points[0].SubmittedUtc;
        var last = points[^1].SubmittedUtc;
        card.AddChild(GamesUi.Text($"{Name}.Plot.XFirst", new RectF(PlotX - 6, PlotY + PlotH + 2, 180, 20), GamesText.Date(first), 13, Theme.MutedInk));
        card.AddChild(GamesUi.Text($"{Name}.Plot.XLast", new RectF(PlotX + PlotW - 174, PlotY + PlotH + 2, 180, 20), GamesText.Date(last), 13, Theme.MutedInk, align: TextAlign.Right));

        var span = (last - first).Ticks;
        var usableW = PlotW - 2 * Dot;
        var usableH = PlotH - 2 * Dot;
        for (var i = 0; i < points.Count; i++)
        {
            // Placed by time when the submissions span any; a lone one (or a burst at one instant) sits mid-axis.
            var fx = span > 0 ? (double)(points[i].SubmittedUtc - first).Ticks / span : 0.5;
            var fy = Math.Clamp((double)points[i].Value / top, 0, 1);
            var cx = Dot + (float)(fx * usableW);
            var cy = PlotH - Dot - (float)(fy * usableH);
            plot.AddChild(GamesUi.Box($"{Name}.Plot.Dot{i + 1}", new RectF(cx - Dot / 2, cy - Dot / 2, Dot, Dot), Theme.Accent, Dot / 2));
        }
    }

    private static void AxisLabel(GameObject card, string suffix, float y, string text) =>
        card.AddChild(GamesUi.Text($"{Name}.Plot.{suffix}", new RectF(PlotX - 60, y, 56, 20), text, 13, Theme.MutedInk, align: TextAlign.Right));
}
