using HistoryQuiz.Platform.Advertising;
using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Ads;

/// <summary>
/// Shows an interstitial at a break in play. Its own top banner only carries the interstitial unit:
/// it is never filled or shown.
/// </summary>
#pragma warning disable CS8981 // the game's components keep their established lower-case names
public sealed class testGPGMenu : Component
#pragma warning restore CS8981
{
    public const string AD_UNIT_ID = "ca-app-pub-6817302945518437/9153860427";

    public const string INTERSTITIAL_ID = "ca-app-pub-6817302945518437/5502974318";

    private IAdPlugin? plugin;

    public void HandleInterstitialLoaded() => plugin?.ShowInterstitial();

    /// <summary>Asks for an interstitial and shows one at once if it is already there; otherwise the loaded handler shows it.</summary>
    public void showInterstitial()
    {
        plugin?.RequestInterstitial();
        plugin?.ShowInterstitial();
    }

    public void bannerHide() => plugin?.HideBanner();

    protected internal override void Awake() => Game.DontDestroyOnLoad(Owner);

    protected internal override void Start()
    {
        plugin = GetComponent<IAdPlugin>();
        if (plugin is null)
        {
            Game.Services.Log.Line($"testGPGMenu on \"{Owner.Name}\": there is no advert plug-in (such as HouseAdPlugin) on the same object, so no interstitial is shown.");
            return;
        }

        plugin.CreateBanner(AD_UNIT_ID, AdSize.SmartBanner, top: true, interstitialUnit: INTERSTITIAL_ID, testDevice: false);
    }

    protected internal override void OnEnable()
    {
        AdEvents.InterstitialClosed += OnInterstitialClosed;
        AdEvents.InterstitialFailedToLoad += OnInterstitialFailedToLoad;
        AdEvents.InterstitialLeftApplication += OnInterstitialLeftApplication;
        AdEvents.InterstitialOpened += OnInterstitialOpened;
        AdEvents.InterstitialLoaded += HandleInterstitialLoaded;
    }

    protected internal override void OnDisable()
    {
        // All five: detaching only the loaded handler left the others attached twice after a re-enable.
        AdEvents.InterstitialClosed -= OnInterstitialClosed;
        AdEvents.InterstitialFailedToLoad -= OnInterstitialFailedToLoad;
        AdEvents.InterstitialLeftApplication -= OnInterstitialLeftApplication;
        AdEvents.InterstitialOpened -= OnInterstitialOpened;
        AdEvents.InterstitialLoaded -= HandleInterstitialLoaded;
    }

    private void OnInterstitialClosed()
    {
        Game.FindWithTag("black")?.SetActive(false);
        Game.Services.Log.Line("InterstitialClosed");
    }

    private void OnInterstitialFailedToLoad() => Game.Services.Log.Line("InterstitialFailedToLoad");

    private void OnInterstitialLeftApplication() => Game.Services.Log.Line("InterstitialLeftApplication");

    private void OnInterstitialOpened() => Game.Services.Log.Line("InterstitialOpened");
}
