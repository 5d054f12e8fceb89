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

    public static void AfterMiss(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (game.Services.TryGet<Said>() is not null)
        {
            return;
        }

        game.Services.Add(new Said());
        // Low on the screen, over the last answers rather than the question being read.
        var root = new GameObject(Name) { Rect = new RectF(0, 0, GameLayout.Width, GameLayout.Height) };
        var note = new GameObject($"{Name}.Note")
        {
            Rect = new RectF(Ui.Margin, GameLayout.Height - 150, GameLayout.Width - (2 * Ui.Margin), 64),
            Fill = Theme.Ink,
            CornerRadius = 12,
            Border = Theme.AccentHover,
        };
        Column.Inside(note, 12, top: 6).Text($"{Name}.Text", 52, Text, TextRole.Small, Theme.Card, wrap: true);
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
