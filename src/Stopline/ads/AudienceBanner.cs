using Stopline.Platform.Ads;
using Stopline.Platform.Scenes;

namespace Stopline.Ads;

/// <summary>Keeps the audience network's banner: each load replaces the banner, which shows itself at (0, 100) once loaded.</summary>
public sealed class AudienceBanner : Behaviour
{
    /// <summary>The network's standard banner height.</summary>
    public const int BannerHeight = 50;


    public IAudienceBanner? adView;

    /// <summary>The screen's orientation when the banner last loaded.</summary>
    public ScreenOrientation orientation;

    public static AudienceBanner? instance => PersistentHolders.Lookup<AudienceBanner>(AudienceNetworkStart.Ensure);

    protected override void OnLoad() => PersistentHolders.RemoveDuplicate(this);

    public void LoadBanner()
    {
        adView?.Dispose();
        var banner = AdNetwork.Networks.Audience.CreateBanner(AdNetwork.AUDIENCE_BANNER_ID, BannerHeight);
        adView = banner;
        banner.Register(Owner);
        banner.Loaded += () =>
        {
            var input = Engine.Input;
            orientation = input.ScreenWidth >= input.ScreenHeight ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;
            banner.Show(0f, 100f);
        };
        banner.LoadFailed += error => Engine.Log.Line("Audience banner failed to load: " + error);
        banner.Impression += () => Engine.Log.Line("Audience banner impression");
        banner.Clicked += () => Engine.Log.Line("Audience banner clicked");
        banner.Load();
    }
}
