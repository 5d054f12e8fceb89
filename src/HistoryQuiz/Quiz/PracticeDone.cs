using System.Globalization;
using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Quiz;

/// <summary>The way on from a practice session: more practice while cards are due, or the menu.</summary>
public static class PracticeDone
{
    public const string Name = Practice.DoneName;

    /// <summary>Opens the way on; in the landscape layout it stands in <paramref name="wideArea"/>, where the answers were, beside the result.</summary>
    public static Layer Open(Game game, int due, RectF? wideArea = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        Layer? layer = null;
        // Low on the screen, under the session's result on the question card.
        var (root, card) = QuizPanels.Frame(Name, Ui.ButtonHeight + 48, lift: -210);
        if (wideArea is { } area)
        {
            var size = card.PortraitRect;
            card.WideRect = new RectF(area.X + ((area.W - size.W) / 2), area.Y + ((area.H - size.H) / 2), size.W, size.H);
        }

        var cells = QuizPanels.Rows(card, top: 24).Cells(Ui.ButtonHeight, due > 0 ? 2 : 1, gap: 12);
        card.AddChild(QuizPanels.Button($"{Name}.Menu", "Menu", cells[0], primary: due == 0, () =>
        {
            game.CloseLayer(layer!);
            game.LoadScene(FinishPanel.MenuScene);
        }));
        if (due > 0)
        {
            card.AddChild(QuizPanels.Button($"{Name}.More", $"More · {due.ToString(CultureInfo.InvariantCulture)} due", cells[1], primary: true, () =>
            {
                game.CloseLayer(layer!);
                game.LoadScene(Practice.SceneName);
            }, "P"));
        }

        layer = new Layer(root)
        {
            Dim = false,
            OnBack = () =>
            {
                game.CloseLayer(layer!);
                game.LoadScene(FinishPanel.MenuScene);
            },
        };
        game.OpenLayer(layer);
        return layer;
    }
}
