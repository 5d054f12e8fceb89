using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Platform.Desktop;

/// <summary>One thing a frame draws: who draws it, what it looks like, and every pixel it may touch.</summary>
public readonly record struct DrawnItem<TLook>(object Key, TLook Look, RectF Bounds);

/// <summary>
/// Which parts of the window changed since the last frame, found by comparing what the two frames
/// draw item by item. Software GL pays for every pixel it shades, so a frame that only moves a
/// marker repaints the marker's rectangles, not the window.
/// An item counts as changed when it appears, goes, looks different or moves; both its old and new
/// places are repainted. Anything the comparison cannot vouch for repaints the whole window.
/// </summary>
public sealed class DamageTracker<TLook>
    where TLook : IEquatable<TLook>
{
    /// <summary>More changed area than this share of the window is repainted whole: cheaper than many scissored passes.</summary>
    public const float WholeShare = 0.6f;

    /// <summary>Past this many separate rectangles they are joined into one.</summary>
    public const int MostRects = 6;

    private Dictionary<object, (int Order, TLook Look, RectF Bounds)>? last;
    private Dictionary<object, (int Order, TLook Look, RectF Bounds)> spare = new(ReferenceEqualityComparer.Instance);
    private object? lastFrame;
    private readonly List<RectF> damage = [];
    private readonly List<RectF> rects = [];

    /// <summary>
    /// The window rectangles to repaint this frame, or null for the whole window: the first frame,
    /// a change of <paramref name="frame"/> (window size, letterbox, background), a change of the
    /// items' drawing order, or too much change to be worth cutting up. The list is reused: it holds
    /// until the next call.
    /// </summary>
    public IReadOnlyList<RectF>? Next(object frame, IReadOnlyList<DrawnItem<TLook>> items, RectF window)
    {
        // Two dictionaries take turns, so a frame allocates nothing here.
        var previous = last;
        var sameFrame = Equals(frame, lastFrame);
        last = spare;
        last.Clear();
        spare = previous ?? new(ReferenceEqualityComparer.Instance);
        lastFrame = frame;
        var whole = previous is null || !sameFrame;
        damage.Clear();
        var lastOrder = -1;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!last.TryAdd(item.Key, (i, item.Look, item.Bounds)))
            {
                // The same thing drawn twice in one frame: nothing to match it against safely.
                whole = true;
                continue;
            }

            if (whole)
            {
                continue;
            }

            if (previous!.Remove(item.Key, out var before))
            {
                // Two items that swapped places in the drawing order may swap which covers which.
                whole |= before.Order < lastOrder;
                lastOrder = before.Order;
                if (!before.Look.Equals(item.Look) || before.Bounds != item.Bounds)
                {
                    damage.Add(before.Bounds);
                    damage.Add(item.Bounds);
                }
            }
            else
            {
                damage.Add(item.Bounds);
            }
        }

        if (whole)
        {
            return null;
        }

        foreach (var gone in previous!.Values)
        {
            damage.Add(gone.Bounds);
        }

        Merge(damage, window, rects);
        var area = 0f;
        foreach (var r in rects)
        {
            area += r.W * r.H;
        }

        return area > WholeShare * window.W * window.H ? null : rects;
    }

    /// <summary>Forgets the last frame, so the next is repainted whole (the window's pixels were lost or resized).</summary>
    public void Reset() => last = null;

    /// <summary>
    /// Clips to the window, rounds out to whole pixels, and joins rectangles that overlap or lie so
    /// close that one pass over both costs little more than two.
    /// </summary>
    public static List<RectF> Merge(IEnumerable<RectF> damage, RectF window) => Merge([.. damage], window, []);

    private static List<RectF> Merge(List<RectF> damage, RectF window, List<RectF> rects)
    {
        rects.Clear();
        foreach (var d in damage)
        {
            if (Clip(d, window) is { } r)
            {
                rects.Add(r);
            }
        }

        var joined = true;
        while (joined)
        {
            joined = false;
            for (var i = 0; i < rects.Count && !joined; i++)
            {
                for (var j = i + 1; j < rects.Count; j++)
                {
                    var union = rects[i].Union(rects[j]);
                    if (Area(union) <= 1.25f * (Area(rects[i]) + Area(rects[j])))
                    {
                        rects[i] = union;
                        rects.RemoveAt(j);
                        joined = true;
                        break;
                    }
                }
            }
        }

        if (rects.Count > MostRects)
        {
            var all = rects[0];
            foreach (var r in rects)
            {
                all = all.Union(r);
            }

            rects.Clear();
            rects.Add(all);
        }

        return rects;
    }

    private static RectF? Clip(RectF r, RectF window)
    {
        var left = MathF.Floor(Math.Max(r.X, window.X));
        var top = MathF.Floor(Math.Max(r.Y, window.Y));
        var right = MathF.Ceiling(Math.Min(r.Right, window.Right));
        var bottom = MathF.Ceiling(Math.Min(r.Bottom, window.Bottom));
        return right > left && bottom > top ? new RectF(left, top, right - left, bottom - top) : null;
    }

    private static float Area(RectF r) => r.W * r.H;
}
