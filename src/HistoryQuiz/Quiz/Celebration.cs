using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Quiz;

/// <summary>
/// A short burst for a moment worth marking (a finished quiz, the daily goal, an achievement):
/// confetti falling over a star and its line, with a fanfare, gone after <see cref="Length"/>.
/// With reduce motion the star stands still; muted, the sound board plays nothing. Taps pass
/// through, and the screen is still again once it closes.
/// </summary>
public static class Celebration
{
    public const string Name = "Celebration";

    public static readonly TimeSpan Length = TimeSpan.FromSeconds(1.2);

    private const int Pieces = 28;
    private const float BadgeHeight = 120;
    private static readonly TimeSpan Step = TimeSpan.FromSeconds(1.0 / 30);

    public static Layer Play(Game game, string text)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (game.Layers.FirstOrDefault(l => l.Root.Name == Name) is { } playing)
        {
            game.CloseLayer(playing);
        }

        var root = new GameObject(Name) { Rect = new RectF(0, 0, GameLayout.Width, GameLayout.Height) };
        // The badge sits a little above the middle, where the pieces are thrown from.
        var badge = Ui.Box($"{Name}.Badge", new RectF(Ui.Margin * 2, ((GameLayout.Height - BadgeHeight) / 2) - 90, GameLayout.Width - (Ui.Margin * 4), BadgeHeight), Theme.Card, Ui.CardRadius);
        badge.Border = Theme.Accent;
        var rows = Column.Inside(badge, 12, top: 8);
        rows.Text($"{Name}.Star", 56, "★", TextRole.Display, Theme.Accent, align: TextAlign.Center);
        rows.Space(2).Text($"{Name}.Text", 46, text, TextRole.Body, Theme.Ink, bold: true, align: TextAlign.Center, wrap: true);
        root.AddChild(badge);
        var still = game.Services.Preferences.ReduceMotion;
        var pieces = new List<(GameObject Piece, float X, float Vx, float Vy)>();
        if (!still)
        {
            Rgba[] colours = [Theme.Accent, Theme.Danger, Theme.AccentHover, Theme.Neutral];
            for (var i = 0; i < Pieces; i++)
            {
                // A fixed spread, so a celebration never draws on the game's random numbers.
                var x = (GameLayout.Width / 2) + (float)(Math.Sin(i * 2.39996) * 40);
                var vx = (float)(Math.Cos(i * 2.39996) * (120 + (i % 5 * 40)));
                var vy = -420f - (i % 7 * 45);
                var piece = Ui.Box($"{Name}.Piece{i}", new RectF(x, 300, 8, 12), colours[i % colours.Length], 2);
                root.AddChild(piece);
                pieces.Add((piece, x, vx, vy));
            }
        }

        Ui.Widen(root);
        var layer = new Layer(root) { Modal = false, Dim = false, OnTop = true };
        game.OpenLayer(layer);
        // Over a panel the badge keeps clear of what is read there: the answer, the stars, the score.
        badge.Rect = NotePlacement.Find(game, badge.Rect.W, badge.Rect.H, badge, badge.Rect);
        game.Sound.Play(SoundCue.Fanfare);
        game.Scheduler.Start(Run(game, layer, pieces), owner: null);
        return layer;
    }

    private static IEnumerator<Wait> Run(Game game, Layer layer, List<(GameObject Piece, float X, float Vx, float Vy)> pieces)
    {
        var start = game.Scheduler.Now;
        while (layer.IsOpen)
        {
            var elapsed = game.Scheduler.Now - start;
            var left = Length - elapsed;
            if (left <= TimeSpan.Zero)
            {
                break;
            }

            var t = (float)elapsed.TotalSeconds;
            foreach (var (piece, x, vx, vy) in pieces)
            {
                // Thrown up from the badge, falling back under gravity.
                piece.Rect = piece.Rect with { X = x + (vx * t), Y = 300 + (vy * t) + (700 * t * t) };
            }

            // A still star needs no frames between; the last wait ends on the length exactly.
            yield return new Wait(pieces.Count == 0 || left < Step ? left : Step);
        }

        if (layer.IsOpen)
        {
            game.CloseLayer(layer);
        }
    }
}
