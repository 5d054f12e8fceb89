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
    private const float RowTop = 112;
    private const float RowH = 92;
    private const float InnerW = 396;

    public static Layer Open(Game game, IReadOnlyList<AchievementState> states, string status, long bestTotal)
    {
        Layer? layer = null;
        var (root, card) = Ui.ModalCard(Name, new RectF(16, 20, CardW, 760));
        var unlocked = states.Count(s => s.Unlocked);
        card.AddChild(Ui.Text($"{Name}.Title", new RectF(Ui.Margin, 10, 416, 44), "Achievements", TextRole.Title));
        card.AddChild(Ui.Text($"{Name}.Summary", new RectF(Ui.Margin, 54, 416, 24), $"{GamesText.Number(unlocked)} of {GamesText.Number(states.Count)} unlocked", TextRole.Small, Theme.Ink));
        card.AddChild(Ui.Text($"{Name}.Status", new RectF(Ui.Margin, 78, 416, 24), status, TextRole.Caption));
        for (var i = 0; i < states.Count; i++)
        {
            card.AddChild(Row(i + 1, states[i], bestTotal));
        }

        card.AddChild(Ui.Button($"{Name}.Close", new RectF((CardW - 160) / 2, 672, 160, Ui.ButtonHeight), "Close", ButtonRole.Primary, () => game.CloseLayer(layer!), isDefault: true));
        layer = new Layer(root);
        game.OpenLayer(layer);
        return layer;
    }

    /// <summary>How far along a locked achievement is: the best total, or the progress the service holds if that is further.</summary>
    internal static long Reached(AchievementState s, long bestTotal) =>
        Math.Clamp(Math.Max(bestTotal, (long)Math.Floor(s.Percent / 100 * s.Info.Goal)), 0, s.Info.Goal);

    internal static string StateLine(AchievementState s, long bestTotal) => s.UnlockedUtc is { } when
        ? "✓ Unlocked " + GamesText.Date(when)
        : $"Locked — {GamesText.Number(Reached(s, bestTotal))} / {GamesText.Number(s.Info.Goal)}";

    private static GameObject Row(int number, AchievementState s, long bestTotal)
    {
        var name = $"{Name}.Row{number}";
        var row = Ui.Box(name, new RectF(Ui.Margin, RowTop + ((number - 1) * RowH), 416, RowH - 6), s.Unlocked ? Rgba.White : Theme.Neutral, 10);
        row.Border = s.Unlocked ? Theme.Accent : null;
        row.AddChild(Ui.Box($"{name}.Stripe", new RectF(0, 0, 6, RowH - 6), s.Unlocked ? Theme.Accent : Theme.MutedInk.WithAlpha(90), 3));
        row.AddChild(Ui.Text($"{name}.Title", new RectF(14, 4, InnerW, 26), s.Info.Title, TextRole.Heading, bold: true));
        row.AddChild(Ui.Text($"{name}.Description", new RectF(14, 30, InnerW, 22), s.Info.Description, TextRole.Small));
        row.AddChild(Ui.Text($"{name}.State", new RectF(14, 54, 220, 24), StateLine(s, bestTotal), TextRole.Small, s.Unlocked ? Theme.Accent : Theme.Ink, bold: true));
        if (!s.Unlocked && s.Info.Goal > 0)
        {
            var track = Ui.Box($"{name}.Track", new RectF(244, 60, 160, 12), Theme.MutedInk.WithAlpha(60), 6);
            var share = (float)Reached(s, bestTotal) / s.Info.Goal;
            track.AddChild(Ui.Box($"{name}.Bar", new RectF(0, 0, 160 * share, 12), Theme.Accent, 6));
            row.AddChild(track);
        }

        return row;
    }
}
