namespace HistoryQuiz.Platform.Engine;

/// <summary>How prominent a piece of text is; each role has one size, in the theme.</summary>
public enum TextRole
{
    Hero,
    Masthead,
    Score,
    Marquee,
    Display,
    Prominent,
    Title,
    Headline,
    Lead,
    Action,
    Heading,
    Reading,
    Body,
    Control,
    Small,
    Hint,
    Caption,
}

/// <summary>The three kinds of code-built button: the main action, a plain one, and one that destroys.</summary>
public enum ButtonRole
{
    Primary,
    Neutral,
    Danger,
}

/// <summary>
/// The one builder for screens made in code (dialogs, the games service's screens, the advert views),
/// holding the theme's measures: a restyle or a new size is a change here, not in every file. Text
/// sizes never go below <see cref="SmallestText"/>, which stays readable on the smallest window.
/// </summary>
public static class Ui
{
    public const float SmallestText = 14;
    public const float Margin = 16;
    public const float CardRadius = 18;
    public const float ButtonRadius = 12;
    public const float ButtonHeight = 52;

    public static float Size(TextRole role) => Math.Max(SmallestText, Theme.TextSize(role));

    /// <summary>A line or block of text, without padding so its box is its text's box.</summary>
    public static GameObject Text(string name, RectF rect, string text, TextRole role, Rgba? colour = null, bool bold = false, TextAlign align = TextAlign.Left, bool wrap = false) => new(name)
    {
        Rect = rect,
        Label = new TextLabel
        {
            Text = text,
            Size = Size(role),
            Colour = colour ?? (role is TextRole.Small or TextRole.Caption ? Theme.MutedInk : Theme.Ink),
            Bold = bold || role is TextRole.Title or TextRole.Display,
            Align = align,
            Wrap = wrap,
            Padding = 0,
        },
    };

    /// <summary>Text in its role's size and, unless told otherwise, its role's ink.</summary>
    public static TextLabel Label(string text, TextRole role, Rgba? colour = null, bool bold = false, TextAlign align = TextAlign.Center, float padding = 6) => new()
    {
        Text = text,
        Size = Size(role),
        Colour = colour ?? Theme.Ink,
        Bold = bold,
        Align = align,
        Padding = padding,
    };

    public static GameObject Box(string name, RectF rect, Rgba fill, float radius = 0) => new(name)
    {
        Rect = rect,
        Fill = fill,
        CornerRadius = radius,
    };

    /// <summary>A button in the theme's colours for its role; <paramref name="isDefault"/> makes it the focus and Enter's choice.</summary>
    public static GameObject Button(string name, RectF rect, string text, ButtonRole role, Action onTap, bool isDefault = false)
    {
        var (fill, hover, pressed, ink) = role switch
        {
            ButtonRole.Primary => (Theme.Accent, Theme.AccentHover, Theme.AccentPressed, Theme.White),
            ButtonRole.Danger => (Theme.Danger, Theme.DangerHover, Theme.DangerPressed, Theme.White),
            _ => (Theme.Neutral, Theme.NeutralHover, Theme.NeutralPressed, Theme.Ink),
        };
        var button = new GameObject(name)
        {
            Rect = rect,
            Fill = fill,
            CornerRadius = ButtonRadius,
            Label = new TextLabel { Text = text, Size = Size(rect.H >= ButtonHeight ? TextRole.Action : TextRole.Heading), Bold = true, Colour = ink, Padding = 4 },
            Button = new Tappable { HoverFill = hover, PressedFill = pressed, IsDefault = isDefault },
        };
        if (isDefault)
        {
            button.Button.Keys.Add(KeyNames.Enter);
        }

        button.Button.Actions.Add(onTap);
        return button;
    }

    /// <summary>A full-screen root holding one card of the size given, in the layout's middle or <paramref name="lift"/> above it.</summary>
    public static (GameObject Root, GameObject Card) CentredCard(string name, float width, float height, float lift = 0) =>
        ModalCard(name, new RectF((GameLayout.Width - width) / 2, ((GameLayout.Height - height) / 2) - lift, width, height));

    /// <summary>
    /// A full-screen root holding one card of <paramref name="cardRect"/>, for a modal layer. In the
    /// landscape layout the card keeps its size and moves to the middle, or goes to <paramref name="wideCardRect"/>.
    /// </summary>
    public static (GameObject Root, GameObject Card) ModalCard(string name, RectF cardRect, RectF? wideCardRect = null)
    {
        var root = new GameObject(name) { Rect = new RectF(0, 0, GameLayout.Width, GameLayout.Height) };
        var card = Box($"{name}.Card", cardRect, Theme.Card, CardRadius);
        root.AddChild(card);
        Widen(root);
        card.WideRect = wideCardRect ?? card.WideRect;
        return (root, card);
    }

    /// <summary>
    /// Gives a card built for the portrait layout its landscape shape: <paramref name="width"/> by
    /// <paramref name="height"/>, in the middle of the landscape layout. Its parts keep their places
    /// inside it unless moved with <see cref="MoveInWide"/>.
    /// </summary>
    public static void CentreInWide(GameObject card, float width, float height) =>
        card.WideRect = new RectF((GameLayout.WideWidth - width) / 2, (GameLayout.WideHeight - height) / 2, width, height);

    /// <summary>Places <paramref name="parts"/> in the landscape layout where they stand in the portrait one, moved by (<paramref name="dx"/>, <paramref name="dy"/>).</summary>
    public static void MoveInWide(IEnumerable<GameObject> parts, float dx, float dy)
    {
        foreach (var part in parts)
        {
            var r = part.PortraitRect;
            part.WideRect = r with { X = r.X + dx, Y = r.Y + dy };
        }
    }

    /// <summary>
    /// Makes a full-screen root of the portrait layout fill the landscape one too, its children
    /// moved to the middle unless they have a place of their own there.
    /// </summary>
    public static void Widen(GameObject root)
    {
        root.WideRect = new RectF(0, 0, GameLayout.WideWidth, GameLayout.WideHeight);
        foreach (var child in root.Children)
        {
            child.WideRect ??= child.PortraitRect with { X = child.PortraitRect.X + GameLayout.WideShift };
        }
    }
}
