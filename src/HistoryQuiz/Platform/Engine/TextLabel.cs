namespace HistoryQuiz.Platform.Engine;

/// <summary>The text shown by a screen element, read and written as a whole string.</summary>
public sealed class TextLabel
{
    private string text = "";
    private Rgba colour = Rgba.White;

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
    public float Size { get; set; } = 24;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public TextVAlign VAlign { get; set; } = TextVAlign.Middle;

    public bool Wrap { get; set; } = true;

    public bool ShrinkToFit { get; set; } = true;

    public bool Bold { get; set; }

    /// <summary>Inner margin between the element's edge and the text.</summary>
    public float Padding { get; set; } = 6;
}
