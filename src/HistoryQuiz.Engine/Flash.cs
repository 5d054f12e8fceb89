namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// A one-line note at the top of the screen for a moment, for a key whose effect is otherwise
/// invisible (M for the sound). Not modal; a second note replaces the first.
/// </summary>
public static class Flash
{
    public static readonly TimeSpan Shown = TimeSpan.FromSeconds(1.2);

    private const float Width = 220;
    private const float Height = 44;

    public static void Show(Game game, string name, string text)
    {
        if (game.Layers.FirstOrDefault(l => l.Root.Name == name) is { } old)
        {
            game.CloseLayer(old);
        }

        var root = new GameObject(name)
        {
            Rect = new RectF((game.LayoutWidth - Width) / 2, 64, Width, Height),
            Fill = Theme.Ink.WithAlpha(235),
            CornerRadius = 12,
            Label = new TextLabel { Text = text, Size = Ui.Size(TextRole.Body), Bold = true, Colour = Theme.Card, Padding = 0 },
        };
        var layer = new Layer(root) { Modal = false, Dim = false, KeepAcrossScenes = true, OnTop = true };
        root.Rect = NotePlacement.Find(game, Width, Height, root, root.Rect);
        game.OpenLayer(layer);
        game.Scheduler.Start(CloseLater(game, layer), owner: null);
    }

    private static IEnumerator<Wait> CloseLater(Game game, Layer layer)
    {
        yield return new Wait(Shown);
        game.CloseLayer(layer);
    }
}
