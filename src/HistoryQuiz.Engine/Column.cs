namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// Builds a screen in code the way a scene file reads: rows stacked top to bottom inside a parent,
/// each as wide as the column and as tall as it says, its text in a theme role. No row names a
/// position; each follows the rows above it, so a row added, dropped or made taller moves the rest.
/// </summary>
public sealed class Column
{
    private readonly GameObject parent;

    /// <param name="parent">What the rows are added to; positions are relative to it.</param>
    /// <param name="x">The column's left edge inside the parent.</param>
    /// <param name="width">The column's width; rows take all of it unless told otherwise.</param>
    /// <param name="top">The space above the first row.</param>
    public Column(GameObject parent, float x, float width, float top = 0)
    {
        this.parent = parent;
        X = x;
        Width = width;
        Y = top;
    }

    /// <summary>A column over the whole width of <paramref name="parent"/> less <paramref name="inset"/> on each side.</summary>
    public static Column Inside(GameObject parent, float inset, float top = 0) => new(parent, inset, parent.Rect.W - (2 * inset), top);

    public float X { get; }

    public float Width { get; }

    /// <summary>Where the next row starts, from the parent's top.</summary>
    public float Y { get; private set; }

    /// <summary>Leaves <paramref name="height"/> free before the next row.</summary>
    public Column Space(float height)
    {
        Y += height;
        return this;
    }

    /// <summary>A line or block of text as the next row, in its role's size.</summary>
    public GameObject Text(string name, float height, string text, TextRole role, Rgba? colour = null, bool bold = false, TextAlign align = TextAlign.Left, bool wrap = false) =>
        Add(Ui.Text(name, default, text, role, colour, bold, align, wrap), height);

    /// <summary>Adds <paramref name="row"/> as the next row, across the column.</summary>
    public GameObject Add(GameObject row, float height)
    {
        row.Rect = new RectF(X, Y, Width, height);
        parent.AddChild(row);
        Y += height;
        return row;
    }

    /// <summary>The next row's rectangle, across the column, for a part made elsewhere (a text field).</summary>
    public RectF Next(float height) => Cell(Width, height, TextAlign.Left);

    /// <summary>The next row, <paramref name="height"/> tall, cut into <paramref name="count"/> equal cells <paramref name="gap"/> apart.</summary>
    public RectF[] Cells(float height, int count, float gap)
    {
        var w = (Width - (gap * (count - 1))) / count;
        var cells = Enumerable.Range(0, count).Select(i => new RectF(X + (i * (w + gap)), Y, w, height)).ToArray();
        Y += height;
        return cells;
    }

    /// <summary>The next row cut in two: a right cell <paramref name="rightWidth"/> wide, and a left one taking the rest less <paramref name="gap"/>.</summary>
    public (RectF Left, RectF Right) Split(float height, float rightWidth, float gap)
    {
        var split = (new RectF(X, Y, Width - rightWidth - gap, height), new RectF(X + Width - rightWidth, Y, rightWidth, height));
        Y += height;
        return split;
    }

    /// <summary>The next row as a cell <paramref name="width"/> wide, at the column's centre, its left edge or its right edge.</summary>
    public RectF Cell(float width, float height, TextAlign align = TextAlign.Center)
    {
        var x = align switch
        {
            TextAlign.Left => X,
            TextAlign.Right => X + Width - width,
            _ => X + ((Width - width) / 2),
        };
        var cell = new RectF(x, Y, width, height);
        Y += height;
        return cell;
    }

    /// <summary>The next row as a cell <paramref name="width"/> wide, <paramref name="left"/> in from the column's left edge.</summary>
    public RectF Cell(float left, float width, float height)
    {
        var cell = new RectF(X + left, Y, width, height);
        Y += height;
        return cell;
    }

    /// <summary>A column over this one's next <paramref name="height"/>, for rows that must not move what follows (a list of any length above a chart).</summary>
    public Column Block(float height)
    {
        var block = new Column(parent, X, Width, Y);
        Y += height;
        return block;
    }

    /// <summary>A row of its own <paramref name="height"/> tall, <paramref name="margin"/> above the parent's bottom edge: where a panel keeps its buttons.</summary>
    public Column Footer(float height, float margin) => new(parent, X, Width, parent.Rect.H - margin - height);

    /// <summary>A column inside this one's next <paramref name="height"/>: its own rows start at this row's top, with <paramref name="inset"/> on the left.</summary>
    public Column Nested(GameObject row, float height, float inset = 0)
    {
        Add(row, height);
        return new Column(row, inset, Width - inset);
    }
}
