namespace HistoryQuiz.Platform.Engine;

public enum LayoutKind
{
    /// <summary>Children sit where their own rectangles say.</summary>
    None,

    /// <summary>Children stacked top to bottom in child order.</summary>
    Vertical,

    /// <summary>Children in rows of <see cref="Layout.Columns"/>, left to right, then top to bottom.</summary>
    Grid,
}
