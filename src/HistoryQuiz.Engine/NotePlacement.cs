namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// Where a passing note (an unlock, the sound switch) hides least: its preferred spot when that
/// covers nothing, else wherever it covers the fewest buttons and titles, then the least text, of
/// what is in front (the open panel, or else the screen).
/// </summary>
public static class NotePlacement
{
    private const float Margin = 16;

    // Hiding a button or a title for a moment is far worse than hiding some text.
    private const float ControlWeight = 20;
    private const float TextWeight = 1;

    public static RectF Find(Game game, float width, float height, GameObject note, RectF preferred)
    {
        var avoid = new List<(RectF Rect, float Weight)>();
        IEnumerable<GameObject> front = game.TopModal is { } modal ? modal.Root.SelfAndDescendants() : game.AllRoots().SelectMany(r => r.SelfAndDescendants());
        foreach (var o in front)
        {
            if (!o.ActiveInHierarchy || ReferenceEquals(o, note))
            {
                continue;
            }

            if (o.Button is not null || o.Name.EndsWith("Title", StringComparison.Ordinal))
            {
                avoid.Add((o.WorldRect, ControlWeight));
            }
            else if (o.Label is { Text.Length: > 0 })
            {
                avoid.Add((o.WorldRect, TextWeight));
            }
        }

        var best = preferred;
        var bestCost = Cost(best, avoid);
        float[] columns = [game.LayoutWidth - Margin - width, (game.LayoutWidth - width) / 2, Margin];
        for (var y = 4f; bestCost > 0 && y + height <= game.LayoutHeight - 2; y += 2)
        {
            foreach (var x in columns)
            {
                var candidate = new RectF(x, y, width, height);
                var cost = Cost(candidate, avoid);
                if (cost < bestCost)
                {
                    (best, bestCost) = (candidate, cost);
                }
            }
        }

        return best;
    }

    /// <summary>
    /// A spot, <paramref name="preferred"/> first, where the note covers nothing that is read or
    /// pressed of what is in front: no text, no button and no row of a list; null when there is none.
    /// </summary>
    public static RectF? Clear(Game game, float width, float height, GameObject note, RectF preferred)
    {
        ArgumentNullException.ThrowIfNull(game);
        var content = Content(game, note);
        if (OnScreen(game, preferred) && !content.Any(preferred.Intersects))
        {
            return preferred;
        }

        for (var y = 4f; y + height <= game.LayoutHeight - 2; y += 2)
        {
            for (var x = game.LayoutWidth - Margin - width; x >= Margin - 0.5f; x -= 4)
            {
                var candidate = new RectF(x, y, width, height);
                if (!content.Any(candidate.Intersects))
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    private static bool OnScreen(Game game, RectF r) => r.X >= 0 && r.Y >= 0 && r.Right <= game.LayoutWidth && r.Bottom <= game.LayoutHeight;

    private static List<RectF> Content(Game game, GameObject note)
    {
        var mine = note.SelfAndDescendants().ToHashSet();
        IEnumerable<GameObject> front = game.TopModal is { } modal ? modal.Root.SelfAndDescendants() : game.AllRoots().SelectMany(r => r.SelfAndDescendants());
        var rects = new List<RectF>();
        foreach (var o in front)
        {
            if (!o.ActiveInHierarchy || mine.Contains(o))
            {
                continue;
            }

            if (o.Button is not null || o.Label is { Text.Length: > 0 } || IsRow(o))
            {
                rects.Add(o.WorldRect);
            }
        }

        return rects;
    }

    /// <summary>
    /// A row of a list, or any box of its own colour holding text and no such box within: half
    /// covered it reads as a row cut off, even where its text is clear. Panels and screens hold
    /// such boxes (buttons, rows), so they are not rows themselves.
    /// </summary>
    private static bool IsRow(GameObject o) =>
        o.Parent is not null && o.Fill is { A: > 0 } && HoldsText(o) && !o.Children.Any(c => c.SelfAndDescendants().Any(d => d.Fill is { A: > 0 } && HoldsText(d)));

    private static bool HoldsText(GameObject o) => o.SelfAndDescendants().Any(d => d.ActiveInHierarchy && d.Label is { Text.Length: > 0 });

    private static float Cost(RectF place, List<(RectF Rect, float Weight)> avoid)
    {
        var cost = 0f;
        foreach (var (rect, weight) in avoid)
        {
            var w = Math.Min(place.Right, rect.Right) - Math.Max(place.X, rect.X);
            var h = Math.Min(place.Bottom, rect.Bottom) - Math.Max(place.Y, rect.Y);
            if (w > 0 && h > 0)
            {
                cost += w * h * weight;
            }
        }

        return cost;
    }
}
