using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Platform.Games;

/// <summary>
/// The achievements overlay: one card each, naming its goal once and showing how far the player is
/// towards it ("300 / 500", with a bar), or when it was unlocked; nothing depends on telling colours apart.
/// </summary>
internal static class AchievementsScreen
{
    public const string Name = "GamesAchievements";

    private const float CardW = 448;
    private const float RowH = 92;
    private const float InnerW = 396;
    private const int WideColumns = 2;
    private const float GridGap = 16;

    // How much wider a card is in a landscape window: room for the longest goal at the larger text sizes.
    private const float WideExtra = 124;

    public static Layer Open(Game game, IReadOnlyList<AchievementState> states, string status, long bestTotal)
    {
        Layer? layer = null;
        var (root, card) = Ui.CentredCard(Name, CardW, 760);
        var unlocked = states.Count(s => s.Unlocked);
        var rows = Column.Inside(card, Ui.Margin, top: 10);
        rows.Text($"{Name}.Title", 44, "Achievements", TextRole.Title);
        rows.Text($"{Name}.Summary", 24, $"{GamesText.Number(unlocked)} of {GamesText.Number(states.Count)} unlocked", TextRole.Small, Theme.Ink);
        rows.Text($"{Name}.Status", 24, status, TextRole.Caption);
        rows.Space(10);
        var gridTop = rows.Y;
        var cards = new List<GameObject>();
        // The cards' lines read as one list: a long one shrinking alone would stand out a size smaller.
        var sizes = new Lines(new TextSizeGroup($"{Name}.Titles"), new TextSizeGroup($"{Name}.Descriptions"), new TextSizeGroup($"{Name}.States"));
        for (var i = 0; i < states.Count; i++)
        {
            cards.Add(rows.Add(Row(i + 1, states[i], bestTotal, sizes), RowH - 6));
            rows.Space(6);
        }

        var close = Ui.Button($"{Name}.Close", rows.Footer(Ui.ButtonHeight, margin: 36).Cell(160, Ui.ButtonHeight), "Close", ButtonRole.Primary, () => game.CloseLayer(layer!), isDefault: true);
        card.AddChild(close);
        Landscape(card, cards, gridTop, close);
        layer = new Layer(root);
        game.OpenLayer(layer);
        return layer;
    }

    /// <summary>In a landscape window the cards stand in a grid, left to right and then down, under the same heading.</summary>
    private static void Landscape(GameObject card, IReadOnlyList<GameObject> cards, float gridTop, GameObject close)
    {
        var cardW = cards.Count == 0 ? 0 : cards[0].PortraitRect.W + WideExtra;
        var width = (WideColumns * cardW) + ((WideColumns - 1) * GridGap) + (2 * Ui.Margin);
        for (var i = 0; i < cards.Count; i++)
        {
            var r = cards[i].PortraitRect;
            cards[i].WideRect = r with { X = Ui.Margin + (i % WideColumns * (cardW + GridGap)), Y = gridTop + (i / WideColumns * RowH), W = cardW };
        }

        var bands = (cards.Count + WideColumns - 1) / WideColumns;
        var height = gridTop + (bands * RowH) + 24 + Ui.ButtonHeight + 30;
        Ui.CentreInWide(card, width, height);
        close.WideRect = close.PortraitRect with { X = (width - close.PortraitRect.W) / 2, Y = height - 30 - Ui.ButtonHeight };
    }

    /// <summary>How far along a locked achievement is: the best total, or the progress the service holds if that is further.</summary>
    internal static long Reached(AchievementState s, long bestTotal) =>
        Math.Clamp(Math.Max(bestTotal, (long)Math.Floor(s.Percent / 100 * s.Info.Goal)), 0, s.Info.Goal);

    internal static string StateLine(AchievementState s, long bestTotal) => s.UnlockedUtc is { } when
        ? "✓ Unlocked " + GamesText.Date(when)
        : $"Locked — {GamesText.Number(Reached(s, bestTotal))} / {GamesText.Number(s.Info.Goal)}";

    private static GameObject Row(int number, AchievementState s, long bestTotal, Lines sizes)
    {
        var name = $"{Name}.Row{number}";
        var row = Ui.Box(name, new RectF(0, 0, 416, RowH - 6), s.Unlocked ? Theme.White : Theme.Neutral, 10);
        row.Border = s.Unlocked ? Theme.Accent : null;
        row.AddChild(Ui.Box($"{name}.Stripe", new RectF(0, 0, 6, RowH - 6), s.Unlocked ? Theme.Accent : Theme.MutedInk.WithAlpha(90), 3));
        var lines = new Column(row, 14, InnerW, top: 4);
        // A landscape card is wider, and its title and goal take the extra room.
        foreach (var (part, h, text, role) in new[] { ("Title", 26f, s.Info.Title, TextRole.Heading), ("Description", 22f, s.Info.Description, TextRole.Small) })
        {
            var line = lines.Text($"{name}.{part}", h, text, role, bold: role == TextRole.Heading);
            line.Label!.SizeGroup = part == "Title" ? sizes.Title : sizes.Description;
            line.WideRect = line.PortraitRect with { W = line.PortraitRect.W + WideExtra };
        }

        var state = Ui.Text($"{name}.State", lines.Space(2).Cell(220, 24, TextAlign.Left), StateLine(s, bestTotal), TextRole.Small, s.Unlocked ? Theme.Accent : Theme.Ink, bold: true);
        state.Label!.SizeGroup = sizes.State;
        row.AddChild(state);
        if (!s.Unlocked && s.Info.Goal > 0)
        {
            // The bar sits beside the state line, on its middle.
            var track = Ui.Box($"{name}.Track", new RectF(244, state.Rect.Y + 6, 160, 12), Theme.MutedInk.WithAlpha(60), 6);
            var share = (float)Reached(s, bestTotal) / s.Info.Goal;
            track.AddChild(Ui.Box($"{name}.Bar", new RectF(0, 0, 160 * share, 12), Theme.Accent, 6));
            track.WideRect = track.PortraitRect with { X = track.PortraitRect.X + WideExtra };
            row.AddChild(track);
        }

        return row;
    }

    /// <summary>The size groups of the cards' three lines.</summary>
    private sealed record Lines(TextSizeGroup Title, TextSizeGroup Description, TextSizeGroup State);
}
