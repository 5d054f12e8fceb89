using System.Globalization;
using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Quiz;

/// <summary>The way on from a practice session: more practice while cards are due, or the menu.</summary>
public static class PracticeDone
{
    public const string Name = Practice.DoneName;

    public static Layer Open(Game game, int due)
    {
        ArgumentNullException.ThrowIfNull(game);
        Layer? layer = null;
        var (root, card) = QuizPanels.Frame(Name, 560, 100);
        var width = due > 0 ? (QuizPanels.CardWidth - 48 - 12) / 2 : QuizPanels.CardWidth - 48;
        card.AddChild(QuizPanels.Button($"{Name}.Menu", "Menu", new RectF(24, 24, width, Ui.ButtonHeight), primary: due == 0, () =>
        {
            game.CloseLayer(layer!);
            game.LoadScene(FinishPanel.MenuScene);
        }));
        if (due > 0)
        {
            card.AddChild(QuizPanels.Button($"{Name}.More", $"More · {due.ToString(CultureInfo.InvariantCulture)} due", new RectF(24 + width + 12, 24, width, Ui.ButtonHeight), primary: true, () =>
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
