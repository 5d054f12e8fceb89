using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Quiz;

/// <summary>
/// With study pace on, the pause after each answer: the question, its right answer and why, until
/// the player goes on. Going on runs the next turn setup exactly once.
/// </summary>
public static class StudyPanel
{
    public const string Name = "StudyPanel";
    public const string NextLabel = "Next ›";

    private const float WideWidth = 1000;
    private const float WideHeight = 560;

    public static Layer? Open(Game game, wordsPics quiz, int index, bool right, bool completedQuiz)
    {
        if (game.Layers.Any(l => l.Root.Name == Name))
        {
            return null;
        }

        var row = quiz.Rows[index];
        Layer? layer = null;
        var done = false;
        void GoOn()
        {
            if (done)
            {
                return;
            }

            done = true;
            game.CloseLayer(layer!);
            quiz.NextTurn(completedQuiz);
        }

        // Landscape: what was asked and why on the left, where and when on the right.
        var wide = game.Wide;
        var (root, card) = wide ? QuizPanels.WideFrame(Name, WideWidth, WideHeight) : QuizPanels.Frame(Name, 500, lift: 20);
        var rows = wide ? new Column(card, 32, 520, top: 24) : QuizPanels.Rows(card, top: 20);
        rows.Text($"{Name}.Verdict", wide ? 40 : 36, right ? "✓ Right" : "✗ Not this time", TextRole.Lead, right ? Theme.Right : Theme.Danger, bold: true, wrap: true);
        rows.Space(wide ? 8 : 6).Text($"{Name}.Question", wide ? 150 : 120, row.Question, TextRole.Heading, Theme.Ink, bold: true, wrap: true);
        rows.Space(10).Text($"{Name}.AnswerCaption", 22, "The answer", TextRole.Hint, Theme.MutedInk, wrap: true);
        rows.Text($"{Name}.Answer", wide ? 48 : 44, row.Options[0], TextRole.Headline, Theme.Right, bold: true, wrap: true);
        rows.Space(10).Text($"{Name}.Explanation", wide ? 170 : 140, row.Explanation, TextRole.Reading, Theme.Ink, wrap: true);
        if (wide)
        {
            // Named places for the timeline and the map, which draw themselves into them.
            var side = new Column(card, 576, WideWidth - 576 - 32, top: 24);
            side.Add(new GameObject($"{Name}.Timeline"), 64);
            side.Space(12).Add(new GameObject($"{Name}.Map"), 360);
        }

        var footer = wide ? Column.Inside(card, QuizPanels.Inset) : rows;
        var next = QuizPanels.Button($"{Name}.Next", NextLabel, footer.Footer(Ui.ButtonHeight, margin: QuizPanels.Inset).Cell(176, Ui.ButtonHeight, TextAlign.Right), primary: true, GoOn, KeyNames.Enter, KeyNames.Space, "N");
        card.AddChild(next);
        layer = new Layer(root) { OnBack = GoOn };
        game.OpenLayer(layer);
        QuizPanels.FollowShape(game, layer, () => Open(game, quiz, index, right, completedQuiz));
        return layer;
    }
}
