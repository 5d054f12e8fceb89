using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Platform.Games;

/// <summary>
/// "Achievement unlocked" notes, one at a time for a few seconds each; unlocks that arrive together
/// share one note that lists them. They hold no button and are not modal, so taps reach whatever
/// lies below. Drawn above everything, where they hide the fewest buttons and titles, so that
/// they never cover a panel's title or the controls the player is about to use.
/// </summary>
internal sealed class UnlockToasts
{
    public const string Name = "GamesToast";

    public static readonly TimeSpan Shown = TimeSpan.FromSeconds(3);

    private const float Width = 300;
    private const float Margin = 16;
    private const float OneLine = 26;
    private const float LineHeight = 24;

    private readonly Game game;
    private readonly Queue<Batch> waiting = new();
    private Batch? showingBatch;

    public UnlockToasts(Game game)
    {
        this.game = game;
        game.LayersChanged += Place;
    }

    public Layer? Showing { get; private set; }

    public void Show(AchievementInfo achievement)
    {
        var now = game.Scheduler.Now;
        game.Sound.Play(SoundCue.Unlock);
        if (showingBatch is { } current && current.At == now)
        {
            current.Items.Add(achievement);
            Fill(current);
            return;
        }

        if (waiting.Count > 0 && waiting.Last() is { } last && last.At == now)
        {
            last.Items.Add(achievement);
            return;
        }

        waiting.Enqueue(new Batch(now, [achievement]));
        if (Showing is null)
        {
            ShowNext();
        }
    }

    private void ShowNext()
    {
        if (!waiting.TryDequeue(out var next))
        {
            return;
        }

        var root = new GameObject(Name)
        {
            // Opaque: a toast may lie over a dialog's text, which would show through.
            Fill = Theme.Ink,
            CornerRadius = 12,
            Border = Theme.AccentHover,
        };
        var layer = new Layer(root) { Modal = false, Dim = false, KeepAcrossScenes = true, OnTop = true, Appear = MotionKind.Slide };
        Showing = layer;
        showingBatch = next with { Root = root };
        Fill(showingBatch);
        game.OpenLayer(layer);
        game.Scheduler.Start(HideLater(layer), owner: null);
    }

    private void Fill(Batch batch)
    {
        if (batch.Root is not { } root)
        {
            return;
        }

        var count = batch.Items.Count;
        if (root.Children.Count == 0)
        {
            var lines = new Column(root, 10, Width - 20, top: 6);
            lines.Text($"{Name}.Heading", 20, "", TextRole.Caption, Theme.Parchment.WithAlpha(200));
            lines.Text($"{Name}.Title", OneLine, "", TextRole.Body, Theme.Parchment, bold: true, wrap: true);
        }

        root.Children[0].Label!.Text = count == 1 ? "Achievement unlocked" : $"{count} achievements unlocked";
        root.Children[1].Label!.Text = string.Join('\n', batch.Items.Select(a => a.Title));
        // A line for each title, so that a note listing many stays as readable as one listing a few.
        root.Children[1].Rect = root.Children[1].Rect with { H = count == 1 ? OneLine : LineHeight * count };
        root.Rect = new RectF(0, 0, Width, 26 + root.Children[1].Rect.H + 6);
        Place();
    }

    /// <summary>
    /// Finds the place where the note hides the least: first the top-right corner, else wherever it
    /// covers the fewest buttons and titles of what is in front (the open panel, or else the screen).
    /// </summary>
    private void Place()
    {
        if (showingBatch?.Root is not { } root)
        {
            return;
        }

        var size = root.Rect;
        root.Rect = NotePlacement.Find(game, size.W, size.H, root, new RectF(game.LayoutWidth - Margin - size.W, Margin, size.W, size.H));
    }

    private IEnumerator<Wait> HideLater(Layer layer)
    {
        yield return new Wait(Shown);
        game.CloseLayer(layer);
        Showing = null;
        showingBatch = null;
        ShowNext();
    }

    private sealed record Batch(TimeSpan At, List<AchievementInfo> Items)
    {
        public GameObject? Root { get; init; }
    }
}
