namespace HistoryQuiz.Platform.Engine;

/// <summary>Modal confirmation and notice dialogs built in code, drawn as layers.</summary>
public static class Dialogs
{
    private const float Width = 400;
    private const float Height = 250;

    /// <summary>
    /// Asks before doing something that cannot be undone. Cancel is the default (Enter) and Escape
    /// cancels; only the named action runs <paramref name="onConfirm"/>. A question kept across scenes
    /// stays open when the screen behind it moves on by itself.
    /// </summary>
    public static Layer Confirm(Game game, string name, string title, string message, string actionLabel, Action onConfirm, bool destructive = true, bool keepAcrossScenes = false)
    {
        Layer? layer = null;
        var (root, card) = Card(name, title, message);
        card.AddChild(Ui.Button($"{name}.Cancel", ButtonRect(24), "Cancel", ButtonRole.Neutral, () => game.CloseLayer(layer!), isDefault: true));
        card.AddChild(Ui.Button($"{name}.Confirm", ButtonRect(208), actionLabel, destructive ? ButtonRole.Danger : ButtonRole.Primary, () =>
        {
            game.CloseLayer(layer!);
            onConfirm();
        }));
        layer = new Layer(root) { KeepAcrossScenes = keepAcrossScenes };
        game.OpenLayer(layer);
        return layer;
    }

    /// <summary>Tells the player something they should not miss, with one OK button.</summary>
    public static Layer Notice(Game game, string name, string title, string message)
    {
        Layer? layer = null;
        var (root, card) = Card(name, title, message);
        card.AddChild(Ui.Button($"{name}.OK", ButtonRect(116), "OK", ButtonRole.Primary, () => game.CloseLayer(layer!), isDefault: true));
        layer = new Layer(root) { KeepAcrossScenes = true };
        game.OpenLayer(layer);
        return layer;
    }

    private static (GameObject Root, GameObject Card) Card(string name, string title, string message)
    {
        var (root, card) = Ui.ModalCard(name, new RectF((GameLayout.Width - Width) / 2, (GameLayout.Height - Height) / 2, Width, Height));
        card.AddChild(Ui.Text($"{name}.Title", new RectF(Ui.Margin + 4, 18, Width - 40, 44), title, TextRole.Title, align: TextAlign.Center));
        card.AddChild(Ui.Text($"{name}.Message", new RectF(Ui.Margin + 4, 66, Width - 40, 100), message, TextRole.Body, Theme.MutedInk, align: TextAlign.Center, wrap: true));
        return (root, card);
    }

    private static RectF ButtonRect(float x) => new(x, Height - 74, 168, Ui.ButtonHeight);
}
