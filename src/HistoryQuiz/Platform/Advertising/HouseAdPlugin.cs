using HistoryQuiz.Platform.Engine;
using HistoryQuiz.Platform.Storage;

namespace HistoryQuiz.Platform.Advertising;

/// <summary>
/// The offline advertising plug-in: the game's own adverts (the companion book, the website) in
/// place of a network's. Each plug-in component holds one banner of its own; interstitial results
/// go to the application-wide <see cref="AdEvents"/>. Like an SDK posting back to the main thread,
/// every call takes effect on a later frame, never inside the call.
/// </summary>
public sealed class HouseAdPlugin : Component, IAdPlugin
{
    /// <summary>The band, in layout units, that scenes keep free at the top and at the bottom.</summary>
    public const float BannerHeight = 56;

    public const double BannerFillSeconds = 0.5;

    public const double InterstitialLoadSeconds = 1.0;

    private IReadOnlyList<HouseAdvert>? inventory;
    private Layer? bannerLayer;
    private int bannerGeneration;
    private int bannerRotation;
    private int interstitialRotation;
    private bool testDevice;
    private bool interstitialLoading;
    private HouseAdvert? interstitialReady;
    private HouseAdvert? interstitialShowing;
    private Layer? card;
    private bool gone;

    public string? BannerUnit { get; private set; }

    public string InterstitialUnit { get; private set; } = "";

    /// <summary>Whether the banner was last asked to show; it appears once it also holds an advert.</summary>
    public bool BannerShown { get; private set; }

    public HouseAdvert? BannerAdvert { get; private set; }

    /// <summary>The strip, once a banner exists; hidden while it is not shown or holds no advert.</summary>
    public GameObject? BannerStrip => bannerLayer?.Root;

    public bool BannerVisible => bannerLayer is { IsOpen: true } layer && layer.Root.ActiveSelf;

    public bool InterstitialReady => interstitialReady is not null;

    public bool InterstitialShowing => card is not null;

    private string BannerName => $"{Owner.Name}.AdBanner";

    private string CardName => $"{Owner.Name}.Interstitial";

    public void CreateBanner(string bannerUnit, AdSize size, bool top, string interstitialUnit, bool testDevice)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(bannerUnit);
        ArgumentNullException.ThrowIfNull(interstitialUnit);
        if (!Enum.IsDefined(size))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, $"Not a banner size (on \"{Owner.Name}\").");
        }

        Later(() => BuildBanner(bannerUnit, size, top, interstitialUnit, testDevice));
    }

    public void RequestAd() => Later(() =>
    {
        if (RefuseWithoutBanner(nameof(RequestAd)))
        {
            return;
        }

        var generation = bannerGeneration;
        After(BannerFillSeconds, () => FillBanner(generation));
    });

    public void ShowBanner() => Later(() => SetBannerShown(true, nameof(ShowBanner)));

    public void HideBanner() => Later(() => SetBannerShown(false, nameof(HideBanner)));

    public void RequestInterstitial() => Later(() =>
    {
        // One load at a time: its answer serves every request made while it runs.
        if (interstitialLoading)
        {
            return;
        }

        interstitialLoading = true;
        After(InterstitialLoadSeconds, FinishInterstitialLoad);
    });

    public void ShowInterstitial() => Later(() =>
    {
        if (card is not null || interstitialReady is not { } advert)
        {
            return;
        }

        interstitialReady = null;
        interstitialShowing = advert;
        card = new Layer(HouseAdViews.Card(CardName, advert, testDevice, VisitInterstitial, CloseInterstitial))
        {
            Modal = true,
            Dim = true,
            KeepAcrossScenes = true,
            OnBack = CloseInterstitial,
            Closed = OnCardClosed,
        };
        Game.OpenLayer(card);
        AdEvents.RaiseOpened(Game.Services.Log);
    });

    /// <summary>Closes the interstitial on screen (the Close button and Escape do this).</summary>
    public void CloseInterstitial()
    {
        if (card is not null)
        {
            Game.CloseLayer(card);
        }
    }

    protected internal override void Awake() => Game.Services.Preferences.Changed += OnPreferenceChanged;

    protected internal override void OnDisable()
    {
        // Hiding the object leaves the adverts alone, as a phone's ad views are not part of the scene;
        // but a plug-in whose object is unloaded takes its adverts with it.
        if (!StillInGame())
        {
            gone = true;
            if (bannerLayer is not null)
            {
                Game.CloseLayer(bannerLayer);
                bannerLayer = null;
            }

            CloseInterstitial();
        }
    }

    private void BuildBanner(string bannerUnit, AdSize size, bool top, string interstitialUnit, bool test)
    {
        if (bannerLayer is not null)
        {
            Game.CloseLayer(bannerLayer);
        }

        inventory ??= HouseAdInventory.From(Game.Services.Settings, Game.Services.Log, Owner.Name);
        bannerGeneration++;
        BannerUnit = bannerUnit;
        InterstitialUnit = interstitialUnit;
        testDevice = test;
        BannerShown = false;
        BannerAdvert = null;
        var strip = HouseAdViews.Banner(BannerName, HouseAdViews.BannerRect(size, top), test, VisitBanner);
        strip.WideRect = HouseAdViews.WideBannerRect(size, top);
        strip.SetActive(false);

        // Opened now and only ever shown or hidden, so an interstitial opened later stays above it.
        bannerLayer = new Layer(strip) { Modal = false, Dim = false, KeepAcrossScenes = true, BelowModals = true };
        Game.OpenLayer(bannerLayer);
    }

    private void FillBanner(int generation)
    {
        if (generation != bannerGeneration || bannerLayer is null)
        {
            return;
        }

        if (WhyNoAdvert() is { } reason)
        {
            Game.Services.Log.Line($"Banner on \"{Owner.Name}\" got no advert: {reason}.");
            return;
        }

        var advert = inventory![bannerRotation++ % inventory.Count];
        BannerAdvert = advert;
        HouseAdViews.ShowAdvert(bannerLayer.Root, advert);
        RefreshBanner();
    }

    private void SetBannerShown(bool shown, string call)
    {
        if (RefuseWithoutBanner(call))
        {
            return;
        }

        BannerShown = shown;
        RefreshBanner();
    }

    /// <summary>On screen only when asked to show, holding an advert, and not hidden by the player's preference.</summary>
    private void RefreshBanner() => bannerLayer?.Root.SetActive(BannerShown && BannerAdvert is not null && Game.Services.Preferences.ShowBanner);

    private void OnPreferenceChanged(string key)
    {
        if (!gone && key == Preferences.ShowBannerKey)
        {
            RefreshBanner();
        }
    }

    private bool RefuseWithoutBanner(string call)
    {
        if (bannerLayer is not null)
        {
            return false;
        }

        Game.Services.Log.Line($"{call} on \"{Owner.Name}\" was ignored: no banner has been created there yet.");
        return true;
    }

    private void FinishInterstitialLoad()
    {
        interstitialLoading = false;
        var reason = InterstitialUnit.Length == 0 ? "no interstitial unit was set up there" : WhyNoAdvert();
        if (reason is not null)
        {
            Game.Services.Log.Line($"Interstitial on \"{Owner.Name}\" failed to load: {reason}.");
            AdEvents.RaiseFailedToLoad(Game.Services.Log);
            return;
        }

        interstitialReady ??= inventory![interstitialRotation++ % inventory.Count];
        AdEvents.RaiseLoaded(Game.Services.Log);
    }

    private string? WhyNoAdvert()
    {
        if (Game.Services.Settings.Offline)
        {
            return "the game is offline";
        }

        return inventory is null or { Count: 0 } ? "no house advert has a usable web address" : null;
    }

    private void VisitBanner()
    {
        if (BannerAdvert is { } advert)
        {
            OpenPage(advert);
        }
    }

    private void VisitInterstitial()
    {
        if (interstitialShowing is { } advert && OpenPage(advert))
        {
            AdEvents.RaiseLeftApplication(Game.Services.Log);
        }
    }

    private bool OpenPage(HouseAdvert advert)
    {
        if (Game.Services.Web.Open(advert.Address))
        {
            return true;
        }

        Game.Services.Log.Line($"The advert's page {advert.Address} could not be opened.");
        return false;
    }

    private void OnCardClosed()
    {
        card = null;
        interstitialShowing = null;
        AdEvents.RaiseClosed(Game.Services.Log);
    }

    private bool StillInGame()
    {
        var root = Owner;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        return Game.SceneRoots.Contains(root) || Game.KeptRoots.Contains(root);
    }

    private void Later(Action step) => Game.Scheduler.Start(Run(Wait.NextFrame, step), owner: null);

    private void After(double seconds, Action step) => Game.Scheduler.Start(Run(Wait.Seconds(seconds), step), owner: null);

    // Platform-owned, as an SDK's callbacks do not stop with a scene; a plug-in that went is skipped.
    private IEnumerator<Wait> Run(Wait wait, Action step)
    {
        yield return wait;
        if (!gone)
        {
            step();
        }
    }
}
