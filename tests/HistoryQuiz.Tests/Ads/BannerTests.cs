using HistoryQuiz.Ads;
using HistoryQuiz.Platform.Advertising;
using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Tests.Ads;

[Collection(AdEventsCollection.Name)]
public sealed class BannerTests
{
    private static readonly RectF BottomBand = new(0, 744, 480, 56);
    private static readonly RectF TopBand = new(0, 0, 480, 56);

    [Theory]
    [InlineData("AdsHolders", true)]
    [InlineData("AdsShyBanner", false)]
    public void Banner_shows_its_strip_only_when_it_starts_hidden(string scene, bool expectShown)
    {
        var rig = new AdRig(scene);
        var banner = rig.Holder<Banner>("BannerAds");
        var plugin = rig.Plugin("BannerAds");

        Assert.False(banner.hidden);
        Assert.Equal(Banner.AD_UNIT_ID, plugin.BannerUnit);
        Assert.Equal("", plugin.InterstitialUnit);
        Assert.Equal(expectShown, plugin.BannerShown);
        Assert.False(plugin.BannerVisible); // nothing to show until the advert arrives

        rig.PastBannerFill();

        Assert.NotNull(plugin.BannerAdvert); // requested either way
        Assert.Equal(expectShown, plugin.BannerVisible);
        Assert.Equal(expectShown, rig.Host.IsShown("BannerAds.AdBanner"));
        Assert.Equal(AdRig.BookHeadline, rig.Host.Label("BannerAds.AdBanner.Text"));
        Assert.Equal(BottomBand, plugin.BannerStrip!.WorldRect);
        Assert.False(banner.hidden);
    }

    [Fact]
    public void The_top_banner_of_the_interstitial_holder_leaves_the_bottom_banner_alone_and_never_shows()
    {
        var rig = new AdRig("AdsHolders");
        rig.Host.Advance(5);

        var bottom = rig.Plugin("BannerAds");
        var top = rig.Plugin("BreakAds");
        Assert.True(bottom.BannerVisible);
        Assert.Equal(BottomBand, bottom.BannerStrip!.WorldRect);
        Assert.Equal(testGPGMenu.AD_UNIT_ID, top.BannerUnit);
        Assert.Equal(testGPGMenu.INTERSTITIAL_ID, top.InterstitialUnit);
        Assert.Equal(TopBand, top.BannerStrip!.WorldRect);
        Assert.False(top.BannerVisible);
        Assert.Null(top.BannerAdvert);
        Assert.NotEqual(Banner.AD_UNIT_ID, testGPGMenu.AD_UNIT_ID);
    }

    [Theory]
    [InlineData(false, AdSize.SmartBanner, 0, 744, 480, 56)]
    [InlineData(true, AdSize.SmartBanner, 0, 0, 480, 56)]
    [InlineData(false, AdSize.Standard, 80, 747, 320, 50)]
    [InlineData(true, AdSize.Standard, 80, 3, 320, 50)]
    public void The_strip_stays_inside_the_band_the_scenes_keep_free(bool top, AdSize size, float x, float y, float w, float h)
    {
        var rig = new AdRig("AdsBare");
        var plugin = rig.Plugin("Bare");
        plugin.CreateBanner("unit-under-test", size, top, "", testDevice: true);
        plugin.RequestAd();
        plugin.ShowBanner();
        rig.PastBannerFill();

        var band = top ? TopBand : BottomBand;
        var strip = plugin.BannerStrip!;
        Assert.True(plugin.BannerVisible);
        Assert.Equal(new RectF(x, y, w, h), strip.WorldRect);
        Assert.All(strip.SelfAndDescendants(), o => Assert.True(
            o.WorldRect.X >= band.X && o.WorldRect.Y >= band.Y && o.WorldRect.Right <= band.Right && o.WorldRect.Bottom <= band.Bottom,
            $"{o.Name} at {o.WorldRect} leaves the band {band}"));
        Assert.Equal("Test ad", rig.Host.Label("Bare.AdBanner.Badge"));
    }

    [Fact]
    public void Calls_take_effect_on_a_later_frame_never_inside_the_call()
    {
        var rig = new AdRig("AdsBare");
        var plugin = rig.Plugin("Bare");
        var layersBefore = rig.Game.Layers.Count;

        plugin.CreateBanner("unit-under-test", AdSize.SmartBanner, false, "", false);
        plugin.ShowBanner();
        plugin.RequestAd();
        Assert.Null(plugin.BannerStrip);
        Assert.False(plugin.BannerShown);
        Assert.Equal(layersBefore, rig.Game.Layers.Count);

        rig.Host.Advance(0.01);
        Assert.NotNull(plugin.BannerStrip);
        Assert.True(plugin.BannerShown);
        Assert.Null(plugin.BannerAdvert);

        rig.Host.Advance(HouseAdPlugin.BannerFillSeconds - 0.05);
        Assert.Null(plugin.BannerAdvert);
        rig.Host.Advance(0.1);
        Assert.True(plugin.BannerVisible);
    }

    [Theory]
    [InlineData("show,hide", "", false)]
    [InlineData("hide,show", "", true)]
    [InlineData("", "show", true)]
    [InlineData("show", "hide", false)]
    [InlineData("show", "hide,show", true)]
    [InlineData("hide", "", false)]
    public void Show_and_hide_hold_whatever_the_banner_is_doing(string beforeFill, string afterFill, bool visible)
    {
        var rig = new AdRig("AdsBare");
        var plugin = rig.Plugin("Bare");
        plugin.CreateBanner("unit-under-test", AdSize.SmartBanner, false, "", false);
        plugin.RequestAd();
        Apply(plugin, beforeFill);
        rig.PastBannerFill();
        Apply(plugin, afterFill);
        rig.Host.Advance(0.02);

        Assert.NotNull(plugin.BannerAdvert);
        Assert.Equal(visible, plugin.BannerVisible);
        Assert.Equal(visible, rig.Host.IsShown("Bare.AdBanner"));
    }

    [Fact]
    public void A_tap_on_the_banner_opens_its_page_and_each_request_brings_the_other_advert()
    {
        var rig = new AdRig("AdsHolders");
        rig.PastBannerFill();

        rig.Host.Tap("BannerAds.AdBanner");
        Assert.Equal(AdRig.BookHeadline, rig.Host.Label("BannerAds.AdBanner.Text"));

        var plugin = rig.Plugin("BannerAds");
        plugin.RequestAd();
        rig.PastBannerFill();
        Assert.Equal(AdRig.WebsiteHeadline, rig.Host.Label("BannerAds.AdBanner.Text"));
        rig.Host.Tap("BannerAds.AdBanner");

        plugin.RequestAd();
        rig.PastBannerFill();
        Assert.Equal(AdRig.BookHeadline, rig.Host.Label("BannerAds.AdBanner.Text"));
        var settings = rig.Game.Services.Settings;
        Assert.Equal([settings.BookAddress, settings.WebsiteAddress], rig.Web.Opened);
    }

    [Fact]
    public void The_strip_is_a_tap_target_where_the_scene_has_none()
    {
        var rig = new AdRig("AdsHolders");
        rig.PastBannerFill();

        Assert.Equal("BannerAds.AdBanner", rig.Game.HitTest(240, 780)?.Name);
        Assert.Equal("BreakButton", rig.Game.HitTest(240, 400)?.Name);
        Assert.Null(rig.Game.HitTest(240, 20)); // the hidden top banner takes no taps
    }

    [Theory]
    [InlineData(true, "the game is offline")]
    [InlineData(false, "no house advert has a usable web address")]
    public void Without_adverts_the_banner_never_appears_and_the_log_says_why(bool offline, string reason)
    {
        var rig = new AdRig("AdsHolders", offline ? AdRig.Offline : AdRig.NoInventory);
        rig.Host.Advance(3);

        var plugin = rig.Plugin("BannerAds");
        Assert.True(plugin.BannerShown);
        Assert.Null(plugin.BannerAdvert);
        Assert.False(plugin.BannerVisible);
        Assert.Null(rig.Game.HitTest(240, 780));
        Assert.Contains($"Banner on \"BannerAds\" got no advert: {reason}.", rig.Log.Lines);
    }

    [Fact]
    public void Unusable_advert_addresses_are_named_in_the_log()
    {
        var rig = new AdRig("AdsHolders", AdRig.NoInventory);
        rig.Host.Advance(0.1);

        Assert.Contains(rig.Log.Lines, l => l.StartsWith("Adverts on \"BannerAds\": GameSettings.BookAddress \"\" is not usable (it is empty)", StringComparison.Ordinal));
        Assert.Contains(rig.Log.Lines, l => l.StartsWith("Adverts on \"BannerAds\": GameSettings.WebsiteAddress \"file:///etc/passwd\" is not usable (its scheme 'file' is not http or https)", StringComparison.Ordinal));
    }

    [Fact]
    public void The_holders_and_their_banner_outlive_a_scene_change()
    {
        var rig = new AdRig("AdsHolders");
        rig.PastBannerFill();

        rig.Game.LoadScene("AdsLater");
        rig.Host.Advance(0.1);

        Assert.Equal("AdsLater", rig.Game.SceneName);
        Assert.Equal(["BannerAds", "BreakAds"], rig.Game.KeptRoots.Select(r => r.Name));
        Assert.True(rig.Plugin("BannerAds").BannerVisible);
        Assert.False(rig.Host.IsShown("Curtain"));
    }

    [Fact]
    public void A_plug_in_whose_object_is_unloaded_takes_its_banner_with_it()
    {
        var rig = new AdRig("AdsBare");
        var plugin = rig.Plugin("Bare");
        plugin.CreateBanner("unit-under-test", AdSize.SmartBanner, false, "", false);
        plugin.RequestAd();
        plugin.ShowBanner();
        rig.PastBannerFill();
        var strip = plugin.BannerStrip!;
        Assert.True(plugin.BannerVisible);

        plugin.RequestAd(); // still pending when the object goes
        rig.Game.LoadScene("AdsLater");
        rig.Host.Advance(2);

        Assert.DoesNotContain(rig.Game.Layers, l => l.Root == strip);
        Assert.Null(rig.Game.HitTest(240, 780));
    }

    [Fact]
    public void Hiding_the_plug_in_object_leaves_its_banner_on_screen()
    {
        var rig = new AdRig("AdsHolders");
        rig.PastBannerFill();

        rig.Host.Find("BannerAds").SetActive(false);
        rig.Host.Advance(0.1);

        Assert.True(rig.Plugin("BannerAds").BannerVisible);
    }

    [Fact]
    public void Holders_without_a_plug_in_say_so_and_the_game_goes_on()
    {
        var rig = new AdRig("AdsNoPlugin");
        rig.Host.Advance(2);
        rig.Holder<testGPGMenu>("LonelyBreak").showInterstitial();
        rig.Holder<testGPGMenu>("LonelyBreak").bannerHide();
        rig.Host.Advance(2);

        Assert.Contains("Banner on \"LonelyBanner\": there is no advert plug-in (such as HouseAdPlugin) on the same object, so no banner is shown.", rig.Log.Lines);
        Assert.Contains("testGPGMenu on \"LonelyBreak\": there is no advert plug-in (such as HouseAdPlugin) on the same object, so no interstitial is shown.", rig.Log.Lines);
        Assert.Empty(rig.Game.Layers);
    }

    [Fact]
    public void Banner_calls_before_a_banner_exists_are_ignored_with_a_note()
    {
        var rig = new AdRig("AdsBare");
        var plugin = rig.Plugin("Bare");
        plugin.ShowBanner();
        plugin.RequestAd();
        rig.PastBannerFill();

        Assert.Null(plugin.BannerStrip);
        Assert.False(plugin.BannerShown);
        Assert.Contains("ShowBanner on \"Bare\" was ignored: no banner has been created there yet.", rig.Log.Lines);
        Assert.Contains("RequestAd on \"Bare\" was ignored: no banner has been created there yet.", rig.Log.Lines);
    }

    private static void Apply(HouseAdPlugin plugin, string calls)
    {
        foreach (var call in calls.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (call == "show")
            {
                plugin.ShowBanner();
            }
            else
            {
                plugin.HideBanner();
            }
        }
    }
}
