using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Platform.Advertising;

/// <summary>The look of the house banner strip and the full-screen interstitial card.</summary>
internal static class HouseAdViews
{
    private const string TextSuffix = ".Text";
    private const float StandardWidth = 320;
    private const float StandardHeight = 50;

    /// <summary>Where a banner of <paramref name="size"/> sits: inside the band kept free at the top or bottom.</summary>
    public static RectF BannerRect(AdSize size, bool top)
    {
        var bandY = top ? 0 : GameLayout.Height - HouseAdPlugin.BannerHeight;
        return size switch
        {
            AdSize.SmartBanner => new RectF(0, bandY, GameLayout.Width, HouseAdPlugin.BannerHeight),
            AdSize.Standard => new RectF(
                (GameLayout.Width - StandardWidth) / 2,
                bandY + ((HouseAdPlugin.BannerHeight - StandardHeight) / 2),
                StandardWidth,
                StandardHeight),
            _ => throw new ArgumentOutOfRangeException(nameof(size), size, "Not a banner size."),
        };
    }

    /// <summary>Where a banner of <paramref name="size"/> sits in the landscape layout: the same band, across its whole width or in its middle.</summary>
    public static RectF WideBannerRect(AdSize size, bool top)
    {
        var portrait = BannerRect(size, top);
        return size == AdSize.SmartBanner
            ? portrait with { W = GameLayout.WideWidth }
            : portrait with { X = portrait.X + GameLayout.WideShift };
    }

    /// <summary>An empty strip; <see cref="ShowAdvert"/> writes its text once an advert arrives.</summary>
    public static GameObject Banner(string name, RectF rect, bool testDevice, Action onTap)
    {
        var strip = new GameObject(name)
        {
            Rect = rect,
            Fill = Theme.Parchment,
            Button = new Tappable { HoverFill = Theme.ParchmentHover },
        };
        strip.Button.Actions.Add(onTap);
        var badgeWidth = testDevice ? 64f : 36f;
        strip.AddChild(Badge($"{name}.Badge", new RectF(8, (rect.H - 24) / 2, badgeWidth, 24), testDevice, TextRole.Caption));
        var textX = 16 + badgeWidth;
        strip.AddChild(Ui.Text(name + TextSuffix, new RectF(textX, 0, rect.W - textX - 8, rect.H), "", TextRole.Heading, Theme.Ink, bold: true));
        return strip;
    }

    public static void ShowAdvert(GameObject strip, HouseAdvert advert)
    {
        var text = strip.Children.First(c => c.Name == strip.Name + TextSuffix);
        text.Label!.Text = advert.Headline;
    }

    /// <summary>A full-screen card: a tap anywhere but Close visits the advert's page.</summary>
    public static GameObject Card(string name, HouseAdvert advert, bool testDevice, Action onVisit, Action onClose)
    {
        var card = new GameObject(name)
        {
            Rect = new RectF(0, 0, GameLayout.Width, GameLayout.Height),
            Fill = Theme.Night,
            Button = new Tappable(),
        };
        card.Button.Actions.Add(onVisit);
        // Along the top: the badge on the left, Close on the right, each in from the corner.
        card.AddChild(Badge($"{name}.Badge", Column.Inside(card, 20, top: 26).Cell(testDevice ? 88 : 48, 30, TextAlign.Left), testDevice, TextRole.Body));
        card.AddChild(Ui.Button($"{name}.Close", Column.Inside(card, 16, top: 16).Cell(128, Ui.ButtonHeight, TextAlign.Right), "Close", ButtonRole.Neutral, onClose, isDefault: true));
        var rows = Column.Inside(card, 30, top: 240);
        rows.Text($"{name}.Headline", 130, advert.Headline, TextRole.Display, Theme.Parchment, align: TextAlign.Center, wrap: true);
        rows.Space(10).Text($"{name}.Detail", 110, advert.Detail, TextRole.Lead, Theme.Sand, align: TextAlign.Center, wrap: true);
        var visit = Ui.Box($"{name}.Visit", rows.Space(70).Cell(rows.Width - 120, 64), Theme.Amber, 16);
        visit.Label = new TextLabel { Text = "Open the page", Size = Ui.Size(TextRole.Lead), Bold = true, Colour = Theme.AmberInk };
        card.AddChild(visit);
        Ui.Widen(card);
        return card;
    }

    private static GameObject Badge(string name, RectF rect, bool testDevice, TextRole role)
    {
        var badge = Ui.Box(name, rect, Theme.Amber, 6);
        badge.Label = new TextLabel { Text = testDevice ? "Test ad" : "Ad", Size = Ui.Size(role), Bold = true, Colour = Theme.AmberInk, Padding = 2 };
        return badge;
    }
}
