using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Quiz;

/// <summary>
/// In Quick play the answers flash past; the first miss of a session says once, in passing, that
/// study pace shows the right answer. The note goes with the next answer, so it holds no timer
/// of its own beside the turn's.
/// </summary>
public static class QuickNote
{
    public const string Name = "QuickNote";
    public const string Text = "Missed it? Press S (or turn on Study pace in Settings) to see the right answer and why after each answer.";

    private const float Height = 54;

    // The quiz scene's objects the note keeps clear of.
    private const string AnswersName = "Answers";
    private const string QuestionCardName = "QuestionCard";

    public static void AfterMiss(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (game.Services.TryGet<Said>() is not null)
        {
            return;
        }

        game.Services.Add(new Said());
        // The note stays up while the next question is answered, so it covers none of it: in
        // portrait it sits just under the answers (above the advert strip), in landscape at the
        // foot of the question card, below the question's centred lines.
        var root = new GameObject(Name) { Rect = new RectF(0, 0, GameLayout.Width, GameLayout.Height) };
        var width = GameLayout.Width - (2 * Ui.Margin);
        var answers = game.Find(AnswersName)?.PortraitRect;
        var card = game.Find(QuestionCardName)?.WideRect;
        // The landscape card has room for a note as wide as itself, as tall as a larger text needs.
        var grow = Math.Max(1, game.Services.Preferences.TextSize / 100f);
        var (wideWidth, wideHeight) = card is { } w ? (w.W - (2 * Ui.Margin), Height * grow) : (width, Height);
        var note = new GameObject($"{Name}.Note")
        {
            Rect = new RectF(Ui.Margin, answers is { } a ? a.Bottom + 2 : GameLayout.Height - 150, width, Height),
            WideRect = card is { } c ? new RectF(c.X + Ui.Margin, c.Bottom - Ui.Margin - wideHeight, wideWidth, wideHeight) : null,
            Fill = Theme.Ink,
            CornerRadius = 12,
            Border = Theme.AccentHover,
        };
        var text = Column.Inside(note, 12, top: 4).Text($"{Name}.Text", Height - 8, Text, TextRole.Small, Theme.Card, wrap: true);
        text.WideRect = new RectF(12, 4, wideWidth - 24, wideHeight - 8);
        root.AddChild(note);
        Ui.Widen(root);
        game.OpenLayer(new Layer(root) { Modal = false, Dim = false, OnTop = true });
    }

    /// <summary>Takes the note away, if it is showing.</summary>
    public static void Close(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (game.Layers.FirstOrDefault(l => l.Root.Name == Name) is { } layer)
        {
            game.CloseLayer(layer);
        }
    }

    // Marks the session in which the note has been shown.
    private sealed class Said;
}
