using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Platform.Games;

/// <summary>Small builders for the service's code-built screens.</summary>
internal static class GamesUi
{
    public static GameObject Text(string name, RectF rect, string text, float size, Rgba colour, bool bold = false, TextAlign align = TextAlign.Left) => new(name)
    {
        Rect = rect,
        Label = new TextLabel { Text = text, Size = size, Colour = colour, Bold = bold, Align = align, Wrap = false },
    };

    public static GameObject Box(string name, RectF rect, Rgba fill, float radius = 0) => new(name)
    {
        Rect = rect,
        Fill = fill,
        CornerRadius = radius,
    };

    /// <summary>A full-screen modal root holding one card; Escape closes it like the Close button.</summary>
    public static (Layer Layer, GameObject Card) ModalCard(string name, RectF cardRect)
    {
        var root = new GameObject(name) { Rect = new RectF(0, 0, GameLayout.Width, GameLayout.Height) };
        var card = Box($"{name}.Card", cardRect, Theme.Card, 18);
        root.AddChild(card);
        return (new Layer(root), card);
    }

    public static GameObject CloseButton(Game game, string name, Func<Layer> layer, RectF rect)
    {
        var close = new GameObject(name)
        {
            Rect = rect,
            Fill = Theme.Accent,
            CornerRadius = 12,
            Label = new TextLabel { Text = "Close", Size = 22, Bold = true, Colour = Rgba.White },
            Button = new Tappable { HoverFill = Theme.AccentHover, PressedFill = Theme.AccentPressed, IsDefault = true },
        };
        close.Button.Keys.Add(KeyNames.Enter);
        close.Button.Actions.Add(() => game.CloseLayer(layer()));
        return close;
    }
}
