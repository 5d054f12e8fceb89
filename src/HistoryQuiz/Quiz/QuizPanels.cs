using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Quiz;

/// <summary>The quiz's own panels: the shared builder's card, its column of rows, and its buttons.</summary>
internal static class QuizPanels
{
    public const float CardX = 20;
    public const float CardWidth = GameLayout.Width - (2 * CardX);
    public const float Inset = 24;
    public const float InnerWidth = CardWidth - (2 * Inset);

    /// <summary>A modal card <paramref name="height"/> tall, centred on the layout, or <paramref name="lift"/> above the centre.</summary>
    public static (GameObject Root, GameObject Card) Frame(string name, float height, float lift = 0) =>
        Ui.CentredCard(name, CardWidth, height, lift);

    /// <summary>The card's column of rows, inset from its edges, starting <paramref name="top"/> down.</summary>
    public static Column Rows(GameObject card, float top) => Column.Inside(card, Inset, top);

    /// <summary>
    /// A panel's card in the landscape layout: wider, in the middle, with room for two columns.
    /// Built for the layout in use; <see cref="FollowShape"/> builds it again when that changes.
    /// </summary>
    public static (GameObject Root, GameObject Card) WideFrame(string name, float width, float height)
    {
        var rect = new RectF((GameLayout.WideWidth - width) / 2, (GameLayout.WideHeight - height) / 2, width, height);
        return Ui.ModalCard(name, rect, rect);
    }

    /// <summary>Closes an open panel and opens it again through <paramref name="reopen"/> when the window's shape changes the layout.</summary>
    public static void FollowShape(Game game, Layer layer, Action reopen)
    {
        void Changed()
        {
            game.ShapeChanged -= Changed;
            if (layer.IsOpen)
            {
                game.CloseLayer(layer);
                reopen();
            }
        }

        game.ShapeChanged += Changed;
    }

    public static GameObject Button(string name, string text, RectF rect, bool primary, Action onTap, params string[] keys)
    {
        var button = Ui.Button(name, rect, text, primary ? ButtonRole.Primary : ButtonRole.Neutral, onTap, isDefault: primary);
        button.Button!.Keys.AddRange(keys.Except(button.Button.Keys).ToList());
        return button;
    }
}
