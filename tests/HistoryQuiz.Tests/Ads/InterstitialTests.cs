using HistoryQuiz.Ads;
using HistoryQuiz.Platform.Advertising;
using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Tests.Ads;

[Collection(AdEventsCollection.Name)]
public sealed class InterstitialTests
{
    private const string Card = "BreakAds.Interstitial";
    private const string CloseButton = "BreakAds.Interstitial.Close";

    [Fact]
    public void Every_interstitial_that_loads_is_shown_at_once_above_everything()
    {
        var rig = new AdRig("AdsHolders");
        rig.PastBannerFill();

        for (var round = 1; round <= 2; round++)
        {
            rig.Host.Tap("BreakButton");
            Assert.Null(rig.Game.TopModal); // asked to show before anything loaded: nothing yet
            Assert.Equal(round - 1, rig.Count("InterstitialOpened"));

            rig.PastInterstitialLoad();

            Assert.Equal(Card, rig.Game.TopModal?.Root.Name);
            Assert.Same(rig.Game.TopModal, rig.Game.Layers[^1]);
            Assert.True(rig.Game.TopModal!.KeepAcrossScenes);
            Assert.Equal(round, rig.Count("InterstitialOpened"));
            rig.Host.Tap(CloseButton);
        }
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("escape")]
    public void Closing_hides_the_curtain_logs_and_uses_the_interstitial_up(string how)
    {
        var rig = new AdRig("AdsHolders");
        var plugin = rig.Plugin("BreakAds");
        rig.Host.Tap("BreakButton");
        rig.PastInterstitialLoad();
        Assert.True(rig.Host.IsShown("Curtain"));
        Assert.Equal(0, rig.Count("InterstitialClosed"));

        if (how == "escape")
        {
            rig.Host.Back();
        }
        else
        {
            rig.Host.Tap(CloseButton);
        }

        Assert.False(rig.Host.IsShown("Curtain"));
        Assert.Equal(1, rig.Count("InterstitialClosed"));
        Assert.Null(rig.Game.TopModal);
        Assert.False(rig.Game.QuitRequested);

        plugin.ShowInterstitial();
        rig.Host.Advance(0.1);
        Assert.Null(rig.Game.TopModal);
        Assert.Equal(1, rig.Count("InterstitialOpened"));
    }

    [Fact]
    public void Without_a_curtain_closing_only_logs()
    {
        var rig = new AdRig("AdsNoCurtain");
        rig.Holder<testGPGMenu>("BreakAds").showInterstitial();
        rig.PastInterstitialLoad();
        rig.Host.Tap(CloseButton);

        Assert.Null(rig.Game.TopModal);
        Assert.Equal(1, rig.Count("InterstitialClosed"));
        Assert.DoesNotContain(rig.Log.Lines, l => l.Contains("failed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    public void Disable_then_enable_leaves_each_handler_attached_once(string what)
    {
        var rig = new AdRig("AdsHolders");
        var menu = rig.Holder<testGPGMenu>("BreakAds");
        Assert.Equal((1, 1, 1, 1, 1), AdEvents.HandlerCounts());

        Toggle(rig, menu, what, false);
        Assert.Equal((0, 0, 0, 0, 0), AdEvents.HandlerCounts());
        Toggle(rig, menu, what, true);
        Assert.Equal((1, 1, 1, 1, 1), AdEvents.HandlerCounts());

        rig.Host.Tap("BreakButton");
        rig.PastInterstitialLoad();
        rig.Host.Tap(Card);
        rig.Host.Tap(CloseButton);

        // The bottom banner's plug-in has no interstitial unit; its failure reaches every handler too.
        rig.Plugin("BannerAds").RequestInterstitial();
        rig.PastInterstitialLoad();

        Assert.Equal(1, rig.Count("InterstitialOpened"));
        Assert.Equal(1, rig.Count("InterstitialLeftApplication"));
        Assert.Equal(1, rig.Count("InterstitialClosed"));
        Assert.Equal(1, rig.Count("InterstitialFailedToLoad"));
        Assert.Contains("Interstitial on \"BannerAds\" failed to load: no interstitial unit was set up there.", rig.Log.Lines);
    }

    [Fact]
    public void While_disabled_a_loaded_interstitial_is_not_shown()
    {
        var rig = new AdRig("AdsHolders");
        var menu = rig.Holder<testGPGMenu>("BreakAds");
        menu.showInterstitial();
        menu.Enabled = false;
        rig.PastInterstitialLoad();

        Assert.Null(rig.Game.TopModal);
        Assert.True(rig.Plugin("BreakAds").InterstitialReady);

        menu.Enabled = true;
        menu.showInterstitial(); // already loaded: shown without waiting
        rig.Host.Advance(0.02);
        Assert.Equal(Card, rig.Game.TopModal?.Root.Name);
    }

    [Theory]
    [InlineData(true, "the game is offline")]
    [InlineData(false, "no house advert has a usable web address")]
    public void A_request_without_adverts_fails_after_the_delay_not_inside_the_call(bool offline, string reason)
    {
        var rig = new AdRig("AdsHolders", offline ? AdRig.Offline : AdRig.NoInventory);
        var menu = rig.Holder<testGPGMenu>("BreakAds");

        menu.showInterstitial();
        Assert.Equal(0, rig.Count("InterstitialFailedToLoad"));
        rig.Host.Advance(HouseAdPlugin.InterstitialLoadSeconds - 0.1);
        Assert.Equal(0, rig.Count("InterstitialFailedToLoad"));
        rig.Host.Advance(0.15);

        Assert.Equal(1, rig.Count("InterstitialFailedToLoad"));
        Assert.Contains($"Interstitial on \"BreakAds\" failed to load: {reason}.", rig.Log.Lines);
        Assert.Null(rig.Game.TopModal);
        Assert.Equal(0, rig.Count("InterstitialOpened"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_click_on_the_card_opens_its_page_and_leaves_the_game_only_if_the_page_opened(bool browserOpens)
    {
        var rig = new AdRig("AdsHolders", webOpens: browserOpens);
        rig.Host.Tap("BreakButton");
        rig.PastInterstitialLoad();

        rig.Host.Tap(Card);

        var book = rig.Game.Services.Settings.BookAddress;
        Assert.Equal([book], rig.Web.Opened);
        Assert.Equal(browserOpens ? 1 : 0, rig.Count("InterstitialLeftApplication"));
        Assert.Equal(!browserOpens, rig.Log.Lines.Contains($"The advert's page {book} could not be opened."));
        Assert.Equal(Card, rig.Game.TopModal?.Root.Name); // back from the browser, the player still closes it
    }

    [Fact]
    public void A_tap_on_the_card_reaches_the_close_button_before_the_card()
    {
        var rig = new AdRig("AdsHolders");
        rig.Host.Tap("BreakButton");
        rig.PastInterstitialLoad();

        Assert.Equal(CloseButton, rig.Game.HitTest(420, 40)?.Name);
        Assert.Equal(Card, rig.Game.HitTest(240, 600)?.Name);
        Assert.Equal(Card, rig.Game.HitTest(240, 780)?.Name); // over the banner, the card wins
    }

    [Fact]
    public void An_open_interstitial_stays_through_a_scene_change()
    {
        var rig = new AdRig("AdsHolders");
        rig.Host.Tap("BreakButton");
        rig.PastInterstitialLoad();

        rig.Game.LoadScene("AdsLater");
        rig.Host.Advance(0.1);
        Assert.Equal(Card, rig.Game.TopModal?.Root.Name);

        rig.Host.Back();
        Assert.Equal(1, rig.Count("InterstitialClosed"));
        Assert.Null(rig.Game.TopModal);
    }

    [Fact]
    public void Requests_while_one_is_loading_bring_a_single_answer()
    {
        var loaded = 0;
        var rig = new AdRig("AdsHolders", beforeBoot: () => AdEvents.InterstitialLoaded += () => loaded++);
        var plugin = rig.Plugin("BreakAds");
        plugin.RequestInterstitial();
        rig.Host.Advance(0.5);
        plugin.RequestInterstitial();
        rig.PastInterstitialLoad();

        Assert.Equal(1, loaded);
        Assert.Equal(1, rig.Count("InterstitialOpened"));
    }

    [Fact]
    public void A_failing_handler_does_not_keep_the_others_from_the_event()
    {
        var rig = new AdRig("AdsHolders", beforeBoot: () => AdEvents.InterstitialOpened += Throw);
        rig.Host.Tap("BreakButton");
        rig.PastInterstitialLoad();

        Assert.Equal(1, rig.Count("InterstitialOpened"));
        Assert.Contains(rig.Log.Lines, l => l.StartsWith("A handler of InterstitialOpened (InterstitialTests.Throw) failed: InvalidOperationException: broken on purpose", StringComparison.Ordinal));
    }

    private static void Throw() => throw new InvalidOperationException("broken on purpose");

    private static void Toggle(AdRig rig, testGPGMenu menu, string what, bool on)
    {
        if (what == "component")
        {
            menu.Enabled = on;
        }
        else
        {
            rig.Host.Find("BreakAds").SetActive(on);
        }

        rig.Host.Advance(0.02);
    }
}
