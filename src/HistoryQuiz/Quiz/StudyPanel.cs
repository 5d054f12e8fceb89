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

    public static Layer? Open(Game game, wordsPics quiz, int index, bool right, bool completedQuiz, bool completedChapter = false)
    {
        ArgumentNullException.ThrowIfNull(quiz);
        return Open(game, quiz.Rows[index], right, () => quiz.NextTurn(completedQuiz, completedChapter));
    }

    /// <summary>The panel for <paramref name="row"/>; going on runs <paramref name="goOn"/> exactly once.</summary>
    public static Layer? Open(Game game, QuestionRow row, bool right, Action goOn)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(goOn);
        if (game.Layers.Any(l => l.Root.Name == Name))
        {
            return null;
        }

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
            goOn();
        }

        var (root, card) = QuizPanels.Frame(Name, 130, 500);
        card.AddChild(QuizPanels.Text($"{Name}.Verdict", 20, 36, right ? "✓ Right" : "✗ Not this time", 24, right ? QuizPanels.RightInk : QuizPanels.WrongInk, bold: true));
        card.AddChild(QuizPanels.Text($"{Name}.Question", 62, 120, row.Question, 20, Theme.Ink, bold: true));
        card.AddChild(QuizPanels.Text($"{Name}.AnswerCaption", 192, 22, "The answer", 15, Theme.MutedInk));
        card.AddChild(QuizPanels.Text($"{Name}.Answer", 214, 44, row.Options[0], 26, QuizPanels.RightInk, bold: true));
        card.AddChild(QuizPanels.Text($"{Name}.Explanation", 268, 140, row.Explanation, 19, Theme.Ink));
        var next = QuizPanels.Button($"{Name}.Next", NextLabel, new RectF(QuizPanels.CardWidth - QuizPanels.Inset - 176, 424, 176, 52), primary: true, GoOn, KeyNames.Enter, KeyNames.Space, "N");
        card.AddChild(next);
        layer = new Layer(root) { OnBack = GoOn };
        game.OpenLayer(layer);
        return layer;
    }
}
