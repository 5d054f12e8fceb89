namespace HistoryQuiz.Platform.Engine;

/// <summary>How prominent a piece of code-built text is; each role has one size.</summary>
public enum TextRole
{
    Display,
    Title,
    Lead,
    Heading,
    Body,
    Small,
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

    public static float Size(TextRole role) => role switch
    {
        TextRole.Display => 36,
        TextRole.Title => 28,
        TextRole.Lead => 24,
        TextRole.Heading => 20,
        TextRole.Body => 18,
        TextRole.Small => 16,
        _ => SmallestText,
    };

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
            ButtonRole.Primary => (Theme.Accent, Theme.AccentHover, Theme.AccentPressed, Rgba.White),
            ButtonRole.Danger => (Theme.Danger, Theme.DangerHover, Theme.DangerPressed, Rgba.White),
            _ => (Theme.Neutral, Theme.NeutralHover, Theme.NeutralPressed, Theme.Ink),
        };
        var button = new GameObject(name)
        {
            Rect = rect,
            Fill = fill,
            CornerRadius = ButtonRadius,
            Label = new TextLabel { Text = text, Size = rect.H >= ButtonHeight ? 22 : Size(TextRole.Heading), Bold = true, Colour = ink, Padding = 4 },
            Button = new Tappable { HoverFill = hover, PressedFill = pressed, IsDefault = isDefault },
        };
        if (isDefault)
        {
            button.Button.Keys.Add(KeyNames.Enter);
        }

        button.Button.Actions.Add(onTap);
        return button;
    }

    /// <summary>A full-screen root holding one card of <paramref name="cardRect"/>, for a modal layer.</summary>
    public static (GameObject Root, GameObject Card) ModalCard(string name, RectF cardRect)
    {
        var root = new GameObject(name) { Rect = new RectF(0, 0, GameLayout.Width, GameLayout.Height) };
        var card = Box($"{name}.Card", cardRect, Theme.Card, CardRadius);
        root.AddChild(card);
        return (root, card);
    }
}
