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
    private const float RowH = 36;

    // The rows take the same room at every text size (fewer, taller ones when larger), so the chart stays put.
    private const float RowsRoom = 292;
    private const float PlotX = 64;
    private const float PlotW = 364;
    private const float PlotH = 172;
    private const float Dot = 8;
    private const float TickW = 104;

    // Between the table and the chart when they stand side by side.
    private const float ColumnGap = 32;

    public const string NotRecorded = "You are not signed in, so your scores are not being recorded. Sign in on the menu to add yours.";

    /// <summary>When no sign-in can help (offline, or the service's file is unusable), the header says why.</summary>
    public const string NothingRecorded = "Scores are not recorded in this session.";

    /// <param name="accountId">The signed-in player, whose row is marked; null when no one is signed in.</param>
    public static Layer Open(Game game, LeaderboardInfo board, IReadOnlyList<LeaderboardEntry> entries, IReadOnlyList<ScoreSubmission> history, string? accountId, string status, bool canSignIn = true)
    {
        Layer? layer = null;
        var (root, card) = Ui.CentredCard(Name, CardW, 728);
        var rows = Column.Inside(card, Ui.Margin, top: 8);
        rows.Text($"{Name}.Kicker", 22, "LEADERBOARD", TextRole.Caption, bold: true);
        // Tucked up under the small kicker, as far as the title's larger sizes leave room.
        rows.Space(game.Services.Preferences.TextSize > 100 ? 0 : -2).Text($"{Name}.Title", 36, board.Title, TextRole.Title);
        rows.Text($"{Name}.Status", 22, status, TextRole.Caption);
        var layout = RowLayout.For(game.Services.Preferences.TextSize);
        var tableTop = rows.Space(2).Y;
        rows.Add(Header(layout), 24);
        rows.Space(2);
        var table = rows.Block(RowsRoom);
        AddRows(table, entries, accountId, layout);
        var tableBottom = table.Y;
        var chartFrom = card.Children.Count;
        if (accountId is null)
        {
            rows.Space(14).Text($"{Name}.NotRecorded", 120, canSignIn ? NotRecorded : NothingRecorded, TextRole.Body, Theme.Ink, align: TextAlign.Center, wrap: true);
        }
        else
        {
            AddPlot(card, rows, history);
        }

        var chart = card.Children.Skip(chartFrom).ToList();
        var close = Ui.Button($"{Name}.Close", rows.Footer(Ui.ButtonHeight, margin: 24).Cell(160, Ui.ButtonHeight), "Close", ButtonRole.Primary, () => game.CloseLayer(layer!), isDefault: true);
        card.AddChild(close);
        Landscape(card, chart, tableTop, tableBottom, close);
        layer = new Layer(root);
        game.OpenLayer(layer);
        return layer;
    }

    /// <summary>
    /// A landscape window has the room for the table and the chart side by side: the chart (or the
    /// line saying why there is none) moves up beside the table, and the card ends under the taller,
    /// not under the room kept for a full table.
    /// </summary>
    private static void Landscape(GameObject card, IReadOnlyList<GameObject> chart, float tableTop, float tableBottom, GameObject close)
    {
        var dx = CardW - (2 * Ui.Margin) + ColumnGap;
        var dy = tableTop - chart.Min(c => c.PortraitRect.Y);
        Ui.MoveInWide(chart, dx, dy);
        var bottom = Math.Max(tableBottom, chart.Max(c => c.PortraitRect.Bottom + dy));
        var width = (2 * CardW) - (2 * Ui.Margin) + ColumnGap;
        var height = bottom + 24 + Ui.ButtonHeight + 24;
        Ui.CentreInWide(card, width, height);
        close.WideRect = close.PortraitRect with { X = (width - close.PortraitRect.W) / 2, Y = height - 24 - Ui.ButtonHeight };
    }

    /// <summary>The top rows; when the local player ranks below them, their own row takes the last place.</summary>
    internal static IReadOnlyList<LeaderboardEntry> Visible(IReadOnlyList<LeaderboardEntry> entries, string? accountId, int maxRows = MaxRows)
    {
        if (entries.Count <= maxRows || entries.Take(maxRows).Any(e => e.AccountId == accountId))
        {
            return entries.Take(maxRows).ToList();
        }

        var own = entries.FirstOrDefault(e => e.AccountId == accountId);
        return own is null ? entries.Take(maxRows).ToList() : [.. entries.Take(maxRows - 1), own];
    }

    /// <summary>
    /// Where a row's parts go at a text size. At the normal size one line holds rank, player, best
    /// and date; larger text would leave the date too small to read beside the best, so it gets a line
    /// of its own under the player, and fewer rows fit above the chart.
    /// </summary>
    internal sealed record RowLayout(bool DateBelow, float RowH, int Rows, float RankW, float BestW, float Scale)
    {
        private const float Width = 416;
        private const float Edge = 6;
        private const float Gap = 8;

        public static RowLayout For(int textSize) => textSize switch
        {
            >= 150 => new(true, 58, 5, 54, 70, 1.5f),
            >= 125 => new(true, 48, 6, 46, 58, 1.25f),
            _ => new(false, LeaderboardScreen.RowH, MaxRows, 44, 62, 1f),
        };

        public float PlayerX => Edge + RankW + Gap;

        public float BestX => Width - Edge - BestW - (DateBelow ? 0 : DateW + DateGap);

        public float PlayerW => BestX - Gap - PlayerX;

        /// <summary>The first line's height: the whole row, less the date line when that is below.</summary>
        public float LineH => DateBelow ? MathF.Ceiling(Ui.Size(TextRole.Body) * Scale * 1.1f) : RowH - 2;

        // Beside the best, a clear gap keeps "1000" and the date from reading as one run of figures.
        private const float DateW = 96;
        private const float DateGap = 28;

        public RectF Date => DateBelow
            ? new RectF(PlayerX, LineH, Width - Edge - PlayerX, RowH - 2 - LineH)
            : new RectF(Width - Edge - DateW, 0, DateW, RowH - 2);
    }

    /// <summary>A round top for the value axis: 1, 2 or 5 times a power of ten, at least 10.</summary>
    internal static long AxisTop(long max)
    {
        long step = 1;
        // Compared by division: step * 10 would wrap around for a total near the largest long, and
        // the search with it.
        while (step <= max / 10)
        {
            step *= 10;
        }

        foreach (var m in new long[] { 1, 2, 5, 10 })
        {
            if (step > long.MaxValue / m)
            {
                return long.MaxValue;
            }

            if (m * step >= max)
            {
                return Math.Max(10, m * step);
            }
        }

        return long.MaxValue;
    }

    private static void AddRows(Column rows, IReadOnlyList<LeaderboardEntry> entries, string? accountId, RowLayout layout)
    {
        if (entries.Count == 0)
        {
            rows.Text($"{Name}.Empty", RowH, "No scores yet.", TextRole.Body, Theme.MutedInk);
            return;
        }

        var shown = Visible(entries, accountId, layout.Rows);
        for (var i = 0; i < shown.Count; i++)
        {
            var e = shown[i];
            var mine = accountId is not null && e.AccountId == accountId;
            var row = Row(
                $"{Name}.Row{i + 1}",
                layout,
                "#" + GamesText.Number(e.Rank),
                mine ? e.DisplayName + " (you)" : e.DisplayName,
                GamesText.Number(e.Best),
                GamesText.Date(e.AchievedUtc),
                bold: mine);
            if (mine)
            {
                row.Fill = Theme.Neutral;
                row.CornerRadius = 8;
            }

            rows.Add(row, layout.RowH - 2);
            rows.Space(2);
        }
    }

    private static GameObject Header(RowLayout layout)
    {
        const float H = 24;
        var name = $"{Name}.Header";
        var header = new GameObject(name);
        header.AddChild(Ui.Text($"{name}.Rank", new RectF(6, 0, layout.RankW, H), "Rank", TextRole.Caption, Theme.MutedInk, bold: true));
        header.AddChild(Ui.Text($"{name}.Player", new RectF(layout.PlayerX, 0, layout.PlayerW, H), "Player", TextRole.Caption, Theme.MutedInk, bold: true));
        header.AddChild(Ui.Text($"{name}.Best", new RectF(layout.BestX, 0, layout.BestW, H), "Best", TextRole.Caption, Theme.MutedInk, bold: true, TextAlign.Right));
        if (!layout.DateBelow)
        {
            header.AddChild(Ui.Text($"{name}.Date", layout.Date with { H = H }, "Date", TextRole.Caption, Theme.MutedInk, bold: true, TextAlign.Right));
        }

        return header;
    }

    private static GameObject Row(string name, RowLayout layout, string rank, string player, string best, string date, bool bold)
    {
        var h = layout.LineH;
        var row = new GameObject(name);
        row.AddChild(Ui.Text($"{name}.Rank", new RectF(6, 0, layout.RankW, h), rank, TextRole.Body, Theme.Ink, bold));
        var playerText = Ui.Text($"{name}.Player", new RectF(layout.PlayerX, 0, layout.PlayerW, h), player, TextRole.Body, Theme.Ink, bold);
        // A long name is cut with "…" at the rows' size rather than shrunk out of reading.
        playerText.Label!.Wrap = false;
        playerText.Label.ShrinkToFit = false;
        row.AddChild(playerText);
        row.AddChild(Ui.Text($"{name}.Best", new RectF(layout.BestX, 0, layout.BestW, h), best, TextRole.Body, Theme.Ink, bold, TextAlign.Right));
        row.AddChild(Ui.Text($"{name}.Date", layout.Date, date, layout.DateBelow ? TextRole.Caption : TextRole.Small, Theme.MutedInk, align: layout.DateBelow ? TextAlign.Left : TextAlign.Right));
        return row;
    }

    private static void AddPlot(GameObject card, Column rows, IReadOnlyList<ScoreSubmission> history)
    {
        var changes = Changes(history);
        var points = changes.Skip(Math.Max(0, changes.Count - MaxDots)).ToList();
        var caption = changes.Count > MaxDots
            ? $"Your last {GamesText.Number(MaxDots)} submitted totals"
            : "Your submitted totals";
        rows.Text($"{Name}.PlotCaption", 26, caption, TextRole.Heading, bold: true);

        var plot = Ui.Box($"{Name}.Plot", rows.Space(10).Cell(PlotX - rows.X, PlotW, PlotH), Theme.Neutral.WithAlpha(110), 4);
        var plotY = plot.Rect.Y;
        plot.AddChild(Ui.Box($"{Name}.Plot.YAxis", new RectF(0, 0, 2, PlotH), Theme.MutedInk));
        plot.AddChild(Ui.Box($"{Name}.Plot.XAxis", new RectF(0, PlotH - 2, PlotW, 2), Theme.MutedInk));
        card.AddChild(plot);
        if (points.Count == 0)
        {
            plot.AddChild(Ui.Text($"{Name}.Plot.Empty", new RectF(0, 0, PlotW, PlotH), "No totals submitted yet.", TextRole.Small, align: TextAlign.Center));
            return;
        }

        var top = AxisTop(points.Max(p => p.Value));
        var usableW = PlotW - (2 * Dot);
        var usableH = PlotH - (2 * Dot);

        // Dots keep clear of the frame, so a value's height is measured from the inset, and the axis
        // labels and their guide lines sit at those same heights: a dot at the top total is on its line.
        float HeightOf(double fraction) => PlotH - Dot - (float)(fraction * usableH);
        foreach (var (suffix, fraction, text) in new[] { ("Y0", 0.0, "0"), ("YMid", 0.5, GamesText.Number(top / 2)), ("YMax", 1.0, GamesText.Number(top)) })
        {
            AxisLabel(card, suffix, plotY + HeightOf(fraction) - 10, text);
            plot.AddChild(Ui.Box($"{Name}.Plot.{suffix}Line", new RectF(2, HeightOf(fraction), PlotW - 2, 1), Theme.MutedInk.WithAlpha(60)));
        }

        var first = points[0].SubmittedUtc;
        var last = points[^1].SubmittedUtc;
        var span = (last - first).Ticks;
        foreach (var (tick, i) in TimeTicks(first, last).Select((t, i) => (t, i)))
        {
            var fx = span > 0 ? (double)(tick.At - first).Ticks / span : 0.5;
            var cx = PlotX + Dot + (float)(fx * usableW);
            var x = Math.Clamp(cx - (TickW / 2), PlotX - 8, PlotX + PlotW - TickW + 8);
            var suffix = i == 0 ? "XFirst" : tick.At == last && span > 0 ? "XLast" : $"X{i + 1}";
            card.AddChild(Ui.Text($"{Name}.Plot.{suffix}", new RectF(x, plotY + PlotH + 4, TickW, 20), tick.Text, TextRole.Caption, align: TextAlign.Center));
            plot.AddChild(Ui.Box($"{Name}.Plot.Tick{i + 1}", new RectF(cx - PlotX - 1, PlotH - 8, 2, 8), Theme.MutedInk));
        }

        for (var i = 0; i < points.Count; i++)
        {
            // Placed by time when the submissions span any; a lone one (or a burst at one instant) sits mid-axis.
            var fx = span > 0 ? (double)(points[i].SubmittedUtc - first).Ticks / span : 0.5;
            var fy = Math.Clamp((double)points[i].Value / top, 0, 1);
            var cx = Dot + (float)(fx * usableW);
            var cy = HeightOf(fy);
            plot.AddChild(Ui.Box($"{Name}.Plot.Dot{i + 1}", new RectF(cx - (Dot / 2), cy - (Dot / 2), Dot, Dot), Theme.Accent, Dot / 2));
        }
    }

    /// <summary>
    /// The submissions that changed the total: the best is sent again each time the board is opened,
    /// and a run of the same total is one point, at the moment it was first sent.
    /// </summary>
    internal static IReadOnlyList<ScoreSubmission> Changes(IReadOnlyList<ScoreSubmission> history) =>
        history.Where((s, i) => i == 0 || s.Value != history[i - 1].Value).ToList();

    /// <summary>
    /// Labels for the time axis: the first, middle and last moment, as times of day when they all fall
    /// on one local day and as dates otherwise; a label that would repeat its neighbour is left out.
    /// </summary>
    internal static IReadOnlyList<(DateTime At, string Text)> TimeTicks(DateTime firstUtc, DateTime lastUtc)
    {
        var firstLocal = DateTime.SpecifyKind(firstUtc, DateTimeKind.Utc).ToLocalTime();
        var lastLocal = DateTime.SpecifyKind(lastUtc, DateTimeKind.Utc).ToLocalTime();
        var oneDay = firstLocal.Date == lastLocal.Date;
        string Format(DateTime utc) => oneDay
            ? DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToLocalTime().ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture)
            : GamesText.Date(utc);

        var moments = new[] { firstUtc, firstUtc + ((lastUtc - firstUtc) / 2), lastUtc };
        var ticks = new List<(DateTime, string)>();
        foreach (var at in moments)
        {
            var text = Format(at);
            if (ticks.All(t => t.Item2 != text))
            {
                ticks.Add((at, text));
            }
        }

        // One moment alone reads better as a date than as a bare time.
        return oneDay && ticks.Count == 1 ? [(firstUtc, GamesText.Date(firstUtc))] : ticks;
    }

    private static void AxisLabel(GameObject card, string suffix, float y, string text) =>
        card.AddChild(Ui.Text($"{Name}.Plot.{suffix}", new RectF(PlotX - 56, y, 50, 20), text, TextRole.Caption, align: TextAlign.Right));
}
