namespace HistoryQuiz.Platform.Engine;

/// <summary>Modal confirmation and notice dialogs built in code, drawn as layers.</summary>
public static class Dialogs
{
    private const float Width = 400;
    private const float Height = 250;
    private const float ButtonInset = 24;
    private const float ButtonWidth = 168;

    /// <summary>
    /// Asks before doing something that cannot be undone. Cancel is the default (Enter) and Escape
    /// cancels; only the named action runs <paramref name="onConfirm"/>. A question kept across scenes
    /// stays open when the screen behind it moves on by itself.
    /// </summary>
    public static Layer Confirm(Game game, string name, string title, string message, string actionLabel, Action onConfirm, bool destructive = true, bool keepAcrossScenes = false)
    {
        Layer? layer = null;
        var (root, card) = Card(game, name, title, message);
        var buttons = Buttons(card).Cells(Ui.ButtonHeight, 2, gap: 16);
        var cancel = Ui.Button($"{name}.Cancel", buttons[0], "Cancel", ButtonRole.Neutral, () => game.CloseLayer(layer!), isDefault: true);
        var confirm = Ui.Button($"{name}.Confirm", buttons[1], actionLabel, destructive ? ButtonRole.Danger : ButtonRole.Primary, () =>
        {
            game.CloseLayer(layer!);
            onConfirm();
        });
        // The two choices are weighed side by side: a long action's name shrinks Cancel with it.
        var choices = new TextSizeGroup($"{name}.Choices");
        cancel.Label!.SizeGroup = choices;
        confirm.Label!.SizeGroup = choices;
        card.AddChild(cancel);
        card.AddChild(confirm);
        layer = new Layer(root) { KeepAcrossScenes = keepAcrossScenes };
        game.OpenLayer(layer);
        return layer;
    }

    /// <summary>Tells the player something they should not miss, with one OK button.</summary>
    public static Layer Notice(Game game, string name, string title, string message)
    {
        Layer? layer = null;
        var (root, card) = Card(game, name, title, message);
        card.AddChild(Ui.Button($"{name}.OK", Buttons(card).Cell(ButtonWidth, Ui.ButtonHeight), "OK", ButtonRole.Primary, () => game.CloseLayer(layer!), isDefault: true));
        layer = new Layer(root) { KeepAcrossScenes = true };
        game.OpenLayer(layer);
        return layer;
    }

    private static (GameObject Root, GameObject Card) Card(Game game, string name, string title, string message)
    {
        // A larger text size gets a larger card, as wide as the portrait layout allows, so the
        // message grows with the text rather than shrinking back into the card's usual room.
        const float Inset = Ui.Margin + 4, TitleHeight = 44, MessageHeight = 100;
        var grow = Math.Max(1, game.Services.Preferences.TextSize / 100f);
        var width = Math.Min(Width * grow, GameLayout.Width - (2 * Ui.Margin));
        // Lines grow with the text and are more of them where the card could not widen as much.
        var messageHeight = MessageHeight * grow * grow * (Width - (2 * Inset)) / (width - (2 * Inset));
        var height = Height + (TitleHeight * (grow - 1)) + (messageHeight - MessageHeight);
        var (root, card) = Ui.CentredCard(name, width, height);
        var rows = Column.Inside(card, Inset, top: 18);
        rows.Text($"{name}.Title", TitleHeight * grow, title, TextRole.Title, align: TextAlign.Center);
        rows.Space(4).Text($"{name}.Message", messageHeight, message, TextRole.Body, Theme.MutedInk, align: TextAlign.Center, wrap: true);
        return (root, card);
    }

    /// <summary>The buttons' row along the card's foot.</summary>
    private static Column Buttons(GameObject card) => Column.Inside(card, ButtonInset).Footer(Ui.ButtonHeight, margin: 22);
}
