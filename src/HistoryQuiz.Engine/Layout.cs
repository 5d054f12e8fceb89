namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// Places a parent's shown children by their order, so moving a child to the end of the order
/// moves it on screen. Hidden children take no place.
/// </summary>
public sealed class Layout
{
    public LayoutKind Kind { get; set; } = LayoutKind.None;

    public float Spacing { get; set; }

    public float Padding { get; set; }

    public int Columns { get; set; } = 1;

    /// <summary>Top-left of <paramref name="child"/> relative to the parent's top-left.</summary>
    public (float X, float Y) Place(GameObject parent, GameObject child)
    {
        if (Kind == LayoutKind.None)
        {
            return (child.Rect.X, child.Rect.Y);
        }

        var slot = 0;
        float y = Padding;
        // Indexed: every drawn frame asks this of every laid-out element, and an interface's enumerator is garbage.
        var siblings = parent.Children;
        for (var i = 0; i < siblings.Count; i++)
        {
            var sibling = siblings[i];
            if (!sibling.ActiveSelf)
            {
                continue;
            }

            if (ReferenceEquals(sibling, child))
            {
                break;
            }

            slot++;
            y += sibling.Rect.H + Spacing;
        }

        if (Kind == LayoutKind.Vertical)
        {
            return (Padding + child.Rect.X, y);
        }

        var columns = Math.Max(1, Columns);
        var column = slot % columns;
        var row = slot / columns;
        return (Padding + column * (child.Rect.W + Spacing), Padding + row * (child.Rect.H + Spacing));
    }
}
