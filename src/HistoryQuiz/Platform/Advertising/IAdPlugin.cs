namespace HistoryQuiz.Platform.Advertising;

/// <summary>
/// What the game asks of an advertising plug-in. Calls return at once; their effects, and the
/// interstitial events in <see cref="AdEvents"/>, arrive on a later frame on the main thread.
/// </summary>
public interface IAdPlugin
{
    /// <summary>
    /// Sets up this plug-in's banner (hidden until shown) and, when <paramref name="interstitialUnit"/>
    /// is not empty, its interstitial unit. A second call replaces the banner.
    /// </summary>
    void CreateBanner(string bannerUnit, AdSize size, bool top, string interstitialUnit, bool testDevice);

    /// <summary>Asks for an advert to fill the banner.</summary>
    void RequestAd();

    /// <summary>Shows the banner whenever it holds an advert, now or once one arrives.</summary>
    void ShowBanner();

    void HideBanner();

    /// <summary>Loads an interstitial; the answer is <see cref="AdEvents.InterstitialLoaded"/> or <see cref="AdEvents.InterstitialFailedToLoad"/>.</summary>
    void RequestInterstitial();

    /// <summary>Shows the loaded interstitial; does nothing when none is loaded or one is already up.</summary>
    void ShowInterstitial();
}
