using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Platform.Games;

/// <summary>
/// "Achievement unlocked" notes, one at a time for a few seconds each; unlocks that arrive together
/// share one note that lists them. They hold no button and are not modal, so taps reach whatever
/// lies below. Drawn above everything, but only where they hide nothing of what is in front: no
/// text, no button, no row of a list. Where there is no such place the note waits, and one already
/// up that a new panel would cover is taken down to wait, until the screen leaves it room.
/// </summary>
internal sealed class UnlockToasts
{
    public const string Name = "GamesToast";

    public static readonly TimeSpan Shown = TimeSpan.FromSeconds(3);

    private const float Width = 300;
    private const float Margin = 16;
    private const float OneLine = 26;
    private const float LineHeight = 24;

    /// <summary>How often a waiting note looks for room again; screens change without a layer opening.</summary>
    private static readonly TimeSpan Retry = TimeSpan.FromSeconds(0.25);

    private readonly Game game;
    private readonly LinkedList<Batch> waiting = new();
    private Batch? showingBatch;
    private Sequence? hiding;
    private Sequence? retrying;

    public UnlockToasts(Game game)
    {
        this.game = game;
        // A panel that opens may leave a note up no room; one that closes may make room for one waiting.
        game.LayersChanged += () =>
        {
            if (Showing is null)
            {
                ShowNext();
            }
            else
            {
                Place();
            }
        };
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

        if (waiting.Last is { } last && last.Value.At == now)
        {
            last.Value.Items.Add(achievement);
            return;
        }

        waiting.AddLast(new Batch(now, [achievement]));
        if (Showing is null)
        {
            ShowNext();
        }
    }

    private void ShowNext()
    {
        if (Showing is not null || waiting.First is not { } first)
        {
            return;
        }

        // Unlocks that came together share a note where the screen has room for the whole list;
        // where it has not, the first few go now and the rest follow in notes of their own.
        var batch = first.Value;
        for (var take = batch.Items.Count; take >= 1; take--)
        {
            var root = new GameObject(Name)
            {
                // Opaque, so nothing below shows through its text.
                Fill = Theme.Ink,
                CornerRadius = 12,
                Border = Theme.AccentHover,
            };
            var next = new Batch(batch.At, batch.Items.Take(take).ToList()) { Root = root };
            Fill(next);
            if (SpotFor(root) is not { } spot)
            {
                continue;
            }

            if (take == batch.Items.Count)
            {
                waiting.RemoveFirst();
            }
            else
            {
                batch.Items.RemoveRange(0, take);
            }

            Open(next, spot);
            return;
        }

        WaitForRoom();
    }

    private void Open(Batch next, RectF spot)
    {
        var root = next.Root!;
        root.Rect = spot;
        var layer = new Layer(root) { Modal = false, Dim = false, KeepAcrossScenes = true, OnTop = true, Appear = MotionKind.Slide };
        Showing = layer;
        showingBatch = next;
        game.OpenLayer(layer);
        hiding = game.Scheduler.Start(HideLater(layer), owner: null);
    }

    private void WaitForRoom()
    {
        if (retrying is { Finished: false })
        {
            return;
        }

        retrying = game.Scheduler.Start(RetryLater(), owner: null);
    }

    private IEnumerator<Wait> RetryLater()
    {
        yield return new Wait(Retry);
        retrying = null;
        if (Showing is null)
        {
            ShowNext();
        }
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

    /// <summary>The top-right corner, else the first place where the note hides nothing; null when there is none.</summary>
    private RectF? SpotFor(GameObject root)
    {
        var size = root.Rect;
        return NotePlacement.Clear(game, size.W, size.H, root, new RectF(game.LayoutWidth - Margin - size.W, Margin, size.W, size.H));
    }

    /// <summary>
    /// Keeps the note up clear of what is in front now; when nothing is clear any more it is taken
    /// down and waits, first in line, to be shown afresh for its full time.
    /// </summary>
    private void Place()
    {
        if (showingBatch?.Root is not { } root || Showing is not { } layer)
        {
            return;
        }

        if (SpotFor(root) is { } spot)
        {
            root.Rect = spot;
            return;
        }

        hiding?.Stop();
        waiting.AddFirst(showingBatch with { Root = null });
        Hide(layer);
        WaitForRoom();
    }

    private void Hide(Layer layer)
    {
        Showing = null;
        showingBatch = null;
        hiding = null;
        game.CloseLayer(layer);
    }

    private IEnumerator<Wait> HideLater(Layer layer)
    {
        yield return new Wait(Shown);
        Hide(layer);
        ShowNext();
    }

    private sealed record Batch(TimeSpan At, List<AchievementInfo> Items)
    {
        public GameObject? Root { get; init; }
    }
}
