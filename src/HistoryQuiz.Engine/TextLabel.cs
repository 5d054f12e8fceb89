namespace HistoryQuiz.Platform.Engine;

/// <summary>The text shown by a screen element, read and written as a whole string.</summary>
public sealed class TextLabel
{
    private string text = "";
    private Rgba colour = Theme.White;
    private float size = 24;
    private TextAlign align = TextAlign.Center;
    private TextVAlign vAlign = TextVAlign.Middle;
    private bool wrap = true;
    private bool shrinkToFit = true;
    private bool bold;
    private float padding = 6;
    private TextSizeGroup? sizeGroup;

    internal GameObject? Owner { get; set; }

    public string Text
    {
        get => text;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (text != value)
            {
                text = value;
                Owner?.MarkChanged();
            }
        }
    }

    public Rgba Colour
    {
        get => colour;
        set
        {
            if (colour != value)
            {
                colour = value;
                Owner?.MarkChanged();
            }
        }
    }

    /// <summary>Largest font size in layout units; the renderer shrinks it until the text fits.</summary>
    public float Size
    {
        get => size;
        set => Set(ref size, value);
    }

    public TextAlign Align
    {
        get => align;
        set => Set(ref align, value);
    }

    public TextVAlign VAlign
    {
        get => vAlign;
        set => Set(ref vAlign, value);
    }

    public bool Wrap
    {
        get => wrap;
        set => Set(ref wrap, value);
    }

    public bool ShrinkToFit
    {
        get => shrinkToFit;
        set => Set(ref shrinkToFit, value);
    }

    public bool Bold
    {
        get => bold;
        set => Set(ref bold, value);
    }

    /// <summary>Inner margin between the element's edge and the text.</summary>
    public float Padding
    {
        get => padding;
        set => Set(ref padding, value);
    }

    /// <summary>The labels this one is drawn at one size with; null fits it on its own.</summary>
    public TextSizeGroup? SizeGroup
    {
        get => sizeGroup;
        set => Set(ref sizeGroup, value);
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Owner?.MarkChanged();
        }
    }
}
