namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// The keyboard and gamepad focus: one button at a time, among those a tap could reach now (the top
/// modal overlay's, or the scene's when none is open). It starts on the screen's default button (in
/// an overlay without one, on its first button), moves in reading order (Tab) or towards a side
/// (arrows), and each overlay remembers its own, so closing a dialog puts the focus back where it was.
/// </summary>
public sealed class Focus(Game game)
{
    /// <summary>Stands for the scene in the memory of focus per overlay.</summary>
    private static readonly GameObject RootOfScene = new("(scene)");

    private readonly Dictionary<GameObject, GameObject> remembered = [];
    private GameObject? current;

    /// <summary>Raised when the focus is put on a button by Tab, an arrow, a click or <see cref="Set"/>.</summary>
    public event Action? Moved;

    /// <summary>The focused button, checked against the screen as it is now; null when there is none to focus.</summary>
    public GameObject? Current
    {
        get
        {
            // Asked every frame: a focus that can still rest where it is needs no sorted list of all buttons.
            if (current is not null && CanRest(current))
            {
                return current;
            }

            var reachable = Reachable();
            var context = Context();
            current = remembered.TryGetValue(context, out var kept) && reachable.Contains(kept)
                ? kept
                : DefaultOf(reachable) ?? (game.TopModal is not null ? reachable.FirstOrDefault() : null);
            return current;
        }
    }

    /// <summary>Buttons the focus can rest on now, in reading order: top to bottom, then left to right.</summary>
    public IReadOnlyList<GameObject> Reachable()
    {
        IEnumerable<GameObject> candidates;
        if (game.TopModal is { } modal)
        {
            var from = game.Layers.ToList().IndexOf(modal);
            candidates = game.Layers.Skip(from).SelectMany(l => l.Root.SelfAndDescendants());
        }
        else
        {
            candidates = game.AllRoots().Concat(game.Layers.Select(l => l.Root)).SelectMany(r => r.SelfAndDescendants());
        }

        return candidates
            .Where(Restable)
            .OrderBy(o => MathF.Round(o.WorldRect.Y))
            .ThenBy(o => o.WorldRect.X)
            .ToList();
    }

    private static bool Restable(GameObject o) => o.Button is { Actions.Count: > 0, Focusable: true } && o.ActiveInHierarchy && !o.Destroyed && o.Rect.W > 0 && o.Rect.H > 0;

    /// <summary>Whether <paramref name="button"/> is among <see cref="Reachable"/>: restable, under one of the roots searched there.</summary>
    private bool CanRest(GameObject button)
    {
        if (!Restable(button))
        {
            return false;
        }

        var layers = game.Layers;
        // As in Reachable, a modal that is not among the layers hides none of them.
        var from = game.TopModal is { } modal ? Math.Max(0, IndexOf(layers, modal)) : 0;
        for (var o = button; o is not null; o = o.Parent)
        {
            for (var i = from; i < layers.Count; i++)
            {
                if (layers[i].Root == o)
                {
                    return true;
                }
            }

            if (game.TopModal is null && (game.SceneRoots.Contains(o) || game.KeptRoots.Contains(o)))
            {
                return true;
            }
        }

        return false;
    }

    private static int IndexOf(IReadOnlyList<Layer> layers, Layer layer)
    {
        for (var i = 0; i < layers.Count; i++)
        {
            if (layers[i] == layer)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Puts the focus on <paramref name="button"/> if it can be reached; false otherwise.</summary>
    public bool Set(GameObject button)
    {
        if (!Reachable().Contains(button))
        {
            return false;
        }

        Place(button);
        return true;
    }

    /// <summary>Tab and Shift+Tab: the next or previous button in reading order, wrapping round.</summary>
    public void Step(bool forward)
    {
        var reachable = Reachable();
        if (reachable.Count == 0)
        {
            return;
        }

        var at = Current is { } c ? reachable.ToList().IndexOf(c) : -1;
        var next = at < 0
            ? (forward ? 0 : reachable.Count - 1)
            : (at + (forward ? 1 : reachable.Count - 1)) % reachable.Count;
        Place(reachable[next]);
    }

    /// <summary>
    /// An arrow: among the buttons lying past this one on that side, those in line with it (their
    /// extents overlap across the movement) come first, then the nearest edge; stays put at the edge.
    /// </summary>
    public void Move(int dx, int dy)
    {
        var reachable = Reachable();
        if (Current is not { } from)
        {
            if (reachable.Count > 0)
            {
                Place(dx + dy > 0 ? reachable[0] : reachable[^1]);
            }

            return;
        }

        var a = from.WorldRect;
        var (fx, fy) = Centre(from);
        GameObject? best = null;
        var bestScore = float.MaxValue;
        foreach (var o in reachable)
        {
            if (ReferenceEquals(o, from))
            {
                continue;
            }

            var b = o.WorldRect;
            var (ox, oy) = Centre(o);
            var beyond = dx != 0 ? (ox - fx) * dx : (oy - fy) * dy;
            if (beyond <= 1)
            {
                continue;
            }

            var gap = dx > 0 ? b.X - (a.X + a.W) : dx < 0 ? a.X - (b.X + b.W) : dy > 0 ? b.Y - (a.Y + a.H) : a.Y - (b.Y + b.H);
            var inLine = dx != 0 ? b.Y < a.Y + a.H && a.Y < b.Y + b.H : b.X < a.X + a.W && a.X < b.X + b.W;
            var across = dx != 0 ? MathF.Abs(oy - fy) : MathF.Abs(ox - fx);
            var score = Math.Max(gap, 0) + (inLine ? across * 0.1f : 100_000 + (2 * across));
            if (score < bestScore)
            {
                bestScore = score;
                best = o;
            }
        }

        if (best is not null)
        {
            Place(best);
        }
    }

    private static (float X, float Y) Centre(GameObject o)
    {
        var r = o.WorldRect;
        return (r.X + (r.W / 2), r.Y + (r.H / 2));
    }

    /// <summary>A dialog's marked default (its safe choice), else the button Enter is bound to, else none.</summary>
    private static GameObject? DefaultOf(IReadOnlyList<GameObject> reachable) =>
        reachable.FirstOrDefault(o => o.Button!.IsDefault)
        ?? reachable.FirstOrDefault(o => o.Button!.Keys.Contains(KeyNames.Enter));

    private GameObject Context() => game.TopModal?.Root ?? RootOfScene;

    private void Place(GameObject button)
    {
        current = button;
        foreach (var gone in remembered.Keys.Where(k => k.Destroyed || (k != RootOfScene && !game.Layers.Any(l => l.Root == k))).ToList())
        {
            remembered.Remove(gone);
        }

        remembered[Context()] = button;
        game.Changes.Mark();
        Moved?.Invoke();
    }
}
