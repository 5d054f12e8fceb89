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
