namespace HistoryQuiz.Platform.Engine;

/// <summary>Which button a point of the reference layout lands on: the topmost shown one, unless a modal layer stops it.</summary>
internal static class HitTest
{
    public static GameObject? At(Game game, float x, float y)
    {
        var layers = game.Layers;
        for (var i = layers.Count - 1; i >= 0; i--)
        {
            if (In(layers[i].Root, x, y) is { } hit)
            {
                return hit;
            }

            if (layers[i].Modal)
            {
                return null;
            }
        }

        // Kept roots are drawn over the scene's, so they are tried first; no list is built per pointer move.
        return InLast(game.KeptRoots, x, y) ?? InLast(game.SceneRoots, x, y);
    }

    private static GameObject? InLast(IReadOnlyList<GameObject> roots, float x, float y)
    {
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (In(roots[i], x, y) is { } hit)
            {
                return hit;
            }
        }

        return null;
    }

    private static GameObject? In(GameObject obj, float x, float y)
    {
        if (!obj.ActiveSelf)
        {
            return null;
        }

        for (var i = obj.Children.Count - 1; i >= 0; i--)
        {
            if (In(obj.Children[i], x, y) is { } hit)
            {
                return hit;
            }
        }

        return obj.Button is not null && obj.WorldRect.Contains(x, y) ? obj : null;
    }
}
