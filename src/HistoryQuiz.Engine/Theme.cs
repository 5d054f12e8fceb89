namespace HistoryQuiz.Platform.Engine;

/// <summary>
/// Every colour and text size the game draws with. Scene files name these entries (camelCase) and
/// code uses the fields, so a restyle is one change here and no screen carries a colour of its own.
/// </summary>
public static class Theme
{
    // The light cards: dialogs, the question card, the review's slots.
    public static readonly Rgba Card = new(0xFB, 0xF6, 0xEC);
    public static readonly Rgba Ink = new(0x22, 0x1E, 0x1A);
    public static readonly Rgba MutedInk = new(0x5A, 0x52, 0x48);
    public static readonly Rgba DetailInk = new(0x4A, 0x43, 0x3B);
    public static readonly Rgba PendingInk = new(0x7A, 0x6F, 0x60);
    public static readonly Rgba AnswerInk = new(0x2E, 0x6B, 0x45);
    public static readonly Rgba Accent = new(0x1F, 0x5C, 0x8C);
    public static readonly Rgba AccentHover = new(0x2A, 0x70, 0xA8);
    public static readonly Rgba AccentPressed = new(0x17, 0x48, 0x6E);
    public static readonly Rgba Danger = new(0xA8, 0x32, 0x2A);
    public static readonly Rgba DangerHover = new(0xC0, 0x40, 0x36);
    public static readonly Rgba DangerPressed = new(0x86, 0x26, 0x20);
    public static readonly Rgba Right = new(0x2E, 0x7D, 0x4F);
    public static readonly Rgba Neutral = new(0xE4, 0xDC, 0xCE);
    public static readonly Rgba NeutralHover = new(0xEE, 0xE7, 0xDB);
    public static readonly Rgba NeutralPressed = new(0xD2, 0xC8, 0xB8);
    public static readonly Rgba Dim = new(0, 0, 0, 150);
    public static readonly Rgba Curtain = new(0, 0, 0, 0xB4);
    public static readonly Rgba White = new(0xFF, 0xFF, 0xFF);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba KeyVeil = new(0xFF, 0xFF, 0xFF, 0x33);

    // The keyboard's focus ring, and the veils over a button under the pointer or held down.
    public static readonly Rgba FocusRing = new(0xFF, 0xC9, 0x4A);
    public static readonly Rgba FocusEdge = new(0x10, 0x0C, 0x08);
    public static readonly Rgba HoverVeil = new(0xFF, 0xFF, 0xFF, 28);
    public static readonly Rgba PressVeil = new(0, 0, 0, 40);

    // The dark screens behind them, and their buttons.
    public static readonly Rgba Night = new(0x15, 0x20, 0x2B);
    public static readonly Rgba Bars = new(0x0A, 0x0E, 0x13);
    public static readonly Rgba Panel = new(0x2B, 0x3A, 0x4A);
    public static readonly Rgba PanelHover = new(0x3A, 0x4D, 0x61);
    public static readonly Rgba PanelPressed = new(0x22, 0x30, 0x40);
    public static readonly Rgba PanelDeep = new(0x1F, 0x2B, 0x38);
    public static readonly Rgba PanelEdge = new(0x51, 0x66, 0x7C);
    public static readonly Rgba PanelInk = new(0xE9, 0xE1, 0xD0);
    public static readonly Rgba PanelInkFaded = new(0xE9, 0xE1, 0xD0, 0x66);
    public static readonly Rgba Parchment = new(0xF4, 0xEA, 0xD5);
    public static readonly Rgba ParchmentHover = new(0xFA, 0xF3, 0xE4);
    public static readonly Rgba Sand = new(0xC9, 0xBD, 0xA6);
    public static readonly Rgba Gold = new(0xF2, 0xC1, 0x4E);
    public static readonly Rgba Amber = new(0xC8, 0x89, 0x2B);
    public static readonly Rgba AmberHover = new(0xDC, 0x9C, 0x3A);
    public static readonly Rgba AmberPressed = new(0xA8, 0x6F, 0x1E);
    public static readonly Rgba AmberInk = new(0x1B, 0x14, 0x0C);
    public static readonly Rgba Banner = new(0xE3, 0xB3, 0x41);
    public static readonly Rgba BannerInk = new(0x2A, 0x1D, 0x05);
    public static readonly Rgba Reset = new(0x5A, 0x2A, 0x26);
    public static readonly Rgba ResetHover = new(0x6E, 0x35, 0x30);
    public static readonly Rgba ResetPressed = new(0x47, 0x20, 0x1D);
    public static readonly Rgba ResetInk = new(0xF4, 0xE3, 0xDF);

    // The four answer tiles, each its own colour so a choice is easy to point at.
    public static readonly Rgba Answer1 = Accent;
    public static readonly Rgba Answer1Hover = AccentHover;
    public static readonly Rgba Answer1Pressed = new(0x17, 0x4A, 0x70);
    public static readonly Rgba Answer2 = new(0x6D, 0x3A, 0x80);
    public static readonly Rgba Answer2Hover = new(0x82, 0x48, 0x98);
    public static readonly Rgba Answer2Pressed = new(0x56, 0x2C, 0x66);
    public static readonly Rgba Answer3 = new(0x2B, 0x6E, 0x62);
    public static readonly Rgba Answer3Hover = new(0x35, 0x84, 0x76);
    public static readonly Rgba Answer3Pressed = new(0x21, 0x57, 0x50);
    public static readonly Rgba Answer4 = new(0x8F, 0x54, 0x18);
    public static readonly Rgba Answer4Hover = new(0xA8, 0x64, 0x20);
    public static readonly Rgba Answer4Pressed = new(0x74, 0x43, 0x12);

    // The timeline's era bands, oldest first, muted so the marker over them stands out.
    public static readonly Rgba Era1 = new(0xB8, 0x8E, 0x5E);
    public static readonly Rgba Era2 = new(0xC9, 0xA8, 0x62);
    public static readonly Rgba Era3 = new(0x8F, 0xA8, 0x74);
    public static readonly Rgba Era4 = new(0x6F, 0x9C, 0x9A);
    public static readonly Rgba Era5 = new(0x7F, 0x94, 0xB8);
    public static readonly Rgba Era6 = new(0x9E, 0x86, 0xB0);
    public static readonly Rgba Era7 = new(0xB8, 0x84, 0x8E);
    public static readonly IReadOnlyList<Rgba> EraBands = [Era1, Era2, Era3, Era4, Era5, Era6, Era7];
    public static readonly Rgba TimelineMarker = Ink;

    // The chapters' path: the way still ahead, the way already walked, and the stop the player is at.
    public static readonly Rgba PathAhead = PanelEdge;
    public static readonly Rgba PathWalked = Sand;
    public static readonly Rgba PathHere = Gold;

    // The regional map: light lines on paper, the rivers in blue, the pin in red.
    public static readonly Rgba MapPaper = new(0xF3, 0xEE, 0xE2);
    public static readonly Rgba MapEdge = new(0xD8, 0xCF, 0xBE);
    public static readonly Rgba MapCoast = new(0x8C, 0x9A, 0xA6);
    public static readonly Rgba MapBorder = new(0xC8, 0xBC, 0xA8);
    public static readonly Rgba MapRiver = new(0x5B, 0x8D, 0xBF);
    public static readonly Rgba MapCountryInk = new(0x9A, 0x8E, 0x7E);
    public static readonly Rgba MapPin = Danger;
    public static readonly Rgba MapPinEdge = White;

    /// <summary>The colours scene files may name, by their camelCase names.</summary>
    public static readonly IReadOnlyDictionary<string, Rgba> Colours = new Dictionary<string, Rgba>(StringComparer.Ordinal)
    {
        ["card"] = Card,
        ["ink"] = Ink,
        ["mutedInk"] = MutedInk,
        ["detailInk"] = DetailInk,
        ["pendingInk"] = PendingInk,
        ["answerInk"] = AnswerInk,
        ["accent"] = Accent,
        ["accentHover"] = AccentHover,
        ["accentPressed"] = AccentPressed,
        ["danger"] = Danger,
        ["dangerHover"] = DangerHover,
        ["dangerPressed"] = DangerPressed,
        ["right"] = Right,
        ["neutral"] = Neutral,
        ["neutralHover"] = NeutralHover,
        ["neutralPressed"] = NeutralPressed,
        ["dim"] = Dim,
        ["curtain"] = Curtain,
        ["white"] = White,
        ["black"] = Black,
        ["keyVeil"] = KeyVeil,
        ["night"] = Night,
        ["panel"] = Panel,
        ["panelHover"] = PanelHover,
        ["panelPressed"] = PanelPressed,
        ["panelDeep"] = PanelDeep,
        ["panelEdge"] = PanelEdge,
        ["panelInk"] = PanelInk,
        ["panelInkFaded"] = PanelInkFaded,
        ["parchment"] = Parchment,
        ["parchmentHover"] = ParchmentHover,
        ["sand"] = Sand,
        ["gold"] = Gold,
        ["amber"] = Amber,
        ["amberHover"] = AmberHover,
        ["amberPressed"] = AmberPressed,
        ["amberInk"] = AmberInk,
        ["banner"] = Banner,
        ["bannerInk"] = BannerInk,
        ["reset"] = Reset,
        ["resetHover"] = ResetHover,
        ["resetPressed"] = ResetPressed,
        ["resetInk"] = ResetInk,
        ["answer1"] = Answer1,
        ["answer1Hover"] = Answer1Hover,
        ["answer1Pressed"] = Answer1Pressed,
        ["answer2"] = Answer2,
        ["answer2Hover"] = Answer2Hover,
        ["answer2Pressed"] = Answer2Pressed,
        ["answer3"] = Answer3,
        ["answer3Hover"] = Answer3Hover,
        ["answer3Pressed"] = Answer3Pressed,
        ["answer4"] = Answer4,
        ["answer4Hover"] = Answer4Hover,
        ["answer4Pressed"] = Answer4Pressed,
        ["era1"] = Era1,
        ["era2"] = Era2,
        ["era3"] = Era3,
        ["era4"] = Era4,
        ["era5"] = Era5,
        ["era6"] = Era6,
        ["era7"] = Era7,
        ["timelineMarker"] = TimelineMarker,
        ["pathAhead"] = PathAhead,
        ["pathWalked"] = PathWalked,
        ["pathHere"] = PathHere,
        ["mapPaper"] = MapPaper,
        ["mapEdge"] = MapEdge,
        ["mapCoast"] = MapCoast,
        ["mapBorder"] = MapBorder,
        ["mapRiver"] = MapRiver,
        ["mapCountryInk"] = MapCountryInk,
        ["mapPin"] = MapPin,
        ["mapPinEdge"] = MapPinEdge,
    };

    /// <summary>The one size of each text role, in layout units at 100% text.</summary>
    public static float TextSize(TextRole role) => role switch
    {
        TextRole.Hero => 60,
        TextRole.Masthead => 50,
        TextRole.Score => 44,
        TextRole.Marquee => 40,
        TextRole.Display => 36,
        TextRole.Prominent => 30,
        TextRole.Title => 28,
        TextRole.Headline => 26,
        TextRole.Lead => 24,
        TextRole.Action => 22,
        TextRole.Heading => 20,
        TextRole.Reading => 19,
        TextRole.Body => 18,
        TextRole.Control => 17,
        TextRole.Small => 16,
        TextRole.Hint => 15,
        _ => 14,
    };

    /// <summary>The text roles scene files may name, by their camelCase names.</summary>
    public static readonly IReadOnlyDictionary<string, TextRole> TextRoles = new Dictionary<string, TextRole>(StringComparer.Ordinal)
    {
        ["hero"] = TextRole.Hero,
        ["masthead"] = TextRole.Masthead,
        ["score"] = TextRole.Score,
        ["marquee"] = TextRole.Marquee,
        ["display"] = TextRole.Display,
        ["prominent"] = TextRole.Prominent,
        ["title"] = TextRole.Title,
        ["headline"] = TextRole.Headline,
        ["lead"] = TextRole.Lead,
        ["action"] = TextRole.Action,
        ["heading"] = TextRole.Heading,
        ["reading"] = TextRole.Reading,
        ["body"] = TextRole.Body,
        ["control"] = TextRole.Control,
        ["small"] = TextRole.Small,
        ["hint"] = TextRole.Hint,
        ["caption"] = TextRole.Caption,
    };
}
