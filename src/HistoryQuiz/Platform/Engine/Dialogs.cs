namespace HistoryQuiz.Platform.Engine;

/// <summary>Modal confirmation and notice dialogs built in code, drawn as layers.</summary>
public static class Dialogs
{
    private const float Width = 400;
    private const float Height = 250;

    /// <summary>
    /// Asks before doing something that cannot be undone. Cancel is the default (Enter) and Escape
    /// cancels; only the named action runs <paramref name="onConfirm"/>.
    /// </summary>
    public static Layer Confirm(Game game, string name, string title, string message, string actionLabel, Action onConfirm, bool destructive = true)
    {
        Layer? layer = null;
        var card = Card(name, title, message);
        var cancel = DialogButton($"{name}.Cancel", "Cancel", 24, Theme.Neutral, Theme.NeutralHover, Theme.NeutralPressed, Theme.Ink);
        cancel.Button!.IsDefault = true;
        cancel.Button.Keys.Add(KeyNames.Enter);
        cancel.Button.Actions.Add(() => game.CloseLayer(layer!));
        var confirm = destructive
            ? DialogButton($"{name}.Confirm", actionLabel, 208, Theme.Danger, Theme.DangerHover, Theme.DangerPressed, Rgba.White)
            : DialogButton($"{name}.Confirm", actionLabel, 208, Theme.Accent, Theme.AccentHover, Theme.AccentPressed, Rgba.White);
        confirm.Button!.Actions.Add(() =>
        {
            game.CloseLayer(layer!);
            onConfirm();
        });
        card.AddChild(cancel);
        card.AddChild(confirm);
        layer = new Layer(Backdrop(name, card));
        game.OpenLayer(layer);
        return layer;
    }

    /// <summary>Tells the player something they should not miss, with one OK button.</summary>
    public static Layer Notice(Game game, string name, string title, string message)
    {
        Layer? layer = null;
        var card = Card(name, title, message);
        var ok = DialogButton($"{name}.OK", "OK", 116, Theme.Accent, Theme.AccentHover, Theme.AccentPressed, Rgba.White);
        ok.Button!.IsDefault = true;
        ok.Button.Keys.Add(KeyNames.Enter);
        ok.Button.Actions.Add(() => game.CloseLayer(layer!));
        card.AddChild(ok);
        layer = new Layer(Backdrop(name, card)) { KeepAcrossScenes = true };
        game.OpenLayer(layer);
        return layer;
    }

    private static GameObject Backdrop(string name, GameObject card)
    {
        var root = new GameObject(name) { Rect = new RectF(0, 0, GameLayout.Width, GameLayout.Height) };
        root.AddChild(card);
        return root;
    }

    private static GameObject Card(string name, string title, string message)
    {
        var card = new GameObject($"{name}.Card")
        {
            Rect = new RectF((GameLayout.Width - Width) / 2, (GameLayout.Height - Height) / 2, Width, Height),
            Fill = Theme.Card,
            CornerRadius = 18,
        };
        card.AddChild(new GameObject($"{name}.Title")
        {
            Rect = new RectF(20, 18, Width - 40, 44),
            Label = new TextLabel { Text = title, Size = 26, Bold = true, Colour = Theme.Ink },
        });
        card.AddChild(new GameObject($"{name}.Message")
        {
            Rect = new RectF(20, 66, Width - 40, 96),
            Label = new TextLabel { Text = message, Size = 20, Colour = Theme.MutedInk },
        });
        return card;
    }

    private static GameObject DialogButton(string name, string text, float x, Rgba fill, Rgba hover, Rgba pressed, Rgba ink) => new(name)
    {
        Rect = new RectF(x, Height - 74, 168, 52),
        Fill = fill,
        CornerRadius = 12,
        Label = new TextLabel { Text = text, Size = 22, Bold = true, Colour = ink },
        Button = new Tappable { HoverFill = hover, PressedFill = pressed },
    };
}
