using HistoryQuiz.Platform.Advertising;
using HistoryQuiz.Platform.Engine;

namespace HistoryQuiz.Ads;

/// <summary>The bottom banner that stays with the player from the first scene on.</summary>
public sealed class Banner : Component
{
    public const string AD_UNIT_ID = "ca-app-pub-6817302945518437/2740519836";

    private IAdPlugin? plugin;

    public bool hidden = true;

    protected internal override void Awake() => Game.DontDestroyOnLoad(Owner);

    protected internal override void Start()
    {
        plugin = GetComponent<IAdPlugin>();
        if (plugin is null)
        {
            Game.Services.Log.Line($"Banner on \"{Owner.Name}\": there is no advert plug-in (such as HouseAdPlugin) on the same object, so no banner is shown.");
            return;
        }

        plugin.CreateBanner(AD_UNIT_ID, AdSize.SmartBanner, top: false, interstitialUnit: "", testDevice: false);
        plugin.RequestAd();
        plugin.HideBanner();
        if (hidden)
        {
            plugin.ShowBanner();
            hidden = false;
        }
    }
}
