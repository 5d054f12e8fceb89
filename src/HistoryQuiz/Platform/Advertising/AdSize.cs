namespace HistoryQuiz.Platform.Advertising;

/// <summary>Banner sizes a plug-in knows.</summary>
public enum AdSize
{
    /// <summary>Full width of the layout, one band high: what the game always asks for.</summary>
    SmartBanner,

    /// <summary>The classic fixed 320×50 banner, centred in the band.</summary>
    Standard,
}
