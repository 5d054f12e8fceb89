using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Platform.Games;

/// <summary>
/// The achievements overlay: one row each, saying in words whether it is unlocked (and when) or
/// what it takes, so nothing depends on telling colours apart.
/// </summary>
internal static class AchievementsScreen
{
    public const string Name = "GamesAchievements";

    private const float CardW = 448;
    private const float RowTop = 112;
    private const float RowH = 92;

    public static Layer Open(Game game, IReadOnlyList<AchievementState> states, string status)
    {
        var (layer, card) = GamesUi.ModalCard(Name, new RectF(16, 20, CardW, 760));
        var unlocked = states.Count(s => s.Unlocked);
        card.AddChild(GamesUi.Text($"{Name}.Title", new RectF(16, 10, 416, 44), "Achievements", 28, Theme.Ink, bold: true));
        card.AddChild(GamesUi.Text($"{Name}.Summary", new RectF(16, 54, 416, 24), $"{GamesText.Number(unlocked)} of {GamesText.Number(states.Count)} unlocked", 16, Theme.Ink));
        card.AddChild(GamesUi.Text($"{Name}.Status", new RectF(16, 78, 416, 24), status, 15, Theme.MutedInk));
        for (var i = 0; i < states.Count; i++)
        {
            card.AddChild(Row(i + 1, states[i]));
        }

        card.AddChild(GamesUi.CloseButton(game, $"{Name}.Close", () => layer, new RectF((CardW - 160) / 2, 672, 160, 52)));
        game.OpenLayer(layer);
        return layer;
    }

    internal static string StateLine(AchievementState s)
    {
        if (s.UnlockedUtc is { } when)
        {
            return "✓ Unlocked " + GamesText.Date(when);
        }

        var soFar = s.Percent > 0 ? $" ({GamesText.Number((long)Math.Floor(s.Percent))}% so far)" : "";
        return "Locked — " + s.Info.Requirement + soFar;
    }

    private static GameObject Row(int number, AchievementState s)
    {
        var name = $"{Name}.Row{number}";
        var row = GamesUi.Box(name, new RectF(16, RowTop + (number - 1) * RowH, 416, RowH - 6), s.Unlocked ? Rgba.White : Theme.Neutral, 10);
        row.Border = s.Unlocked ? Theme.Accent : null;
        row.AddChild(GamesUi.Box($"{name}.Stripe", new RectF(0, 0, 6, RowH - 6), s.Unlocked ? Theme.Accent : Theme.MutedInk.WithAlpha(90), 3));
        row.AddChild(GamesUi.Text($"{name}.Title", new RectF(14, 4, 396, 28), s.Info.Title, 20, Theme.Ink, bold: true));
        row.AddChild(GamesUi.Text($"{name}.Description", new RectF(14, 30, 396, 24), s.Info.Description, 15, Theme.MutedInk));
        row.AddChild(GamesUi.Text($"{name}.State", new RectF(14, 54, 396, 28), StateLine(s), 16, s.Unlocked ? Theme.Accent : Theme.Ink, bold: s.Unlocked));
        return row;
    }
}
