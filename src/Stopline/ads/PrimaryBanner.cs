using Stopline.Platform.Ads;
using Stopline.Platform.Scenes;

namespace Stopline.Ads;

/// <summary>
/// Keeps the primary network's banner view for the whole run. Created by its lookup, it creates a
/// top banner of full screen width and asks for its first load at once; <see cref="show"/> shows
/// it once a load has succeeded, and asks for another load until then.
/// </summary>
public sealed class PrimaryBanner : Behaviour
{
    public IPrimaryBannerView? bannerView;

    /// <summary>True once the banner view has reported a successful load; never set back.</summary>
    public bool adLoaded;

    public static PrimaryBanner? instance => PersistentHolders.Lookup<PrimaryBanner>(h => h.InstentiateBanner());

    protected override void OnLoad() => PersistentHolders.RemoveDuplicate(this);

    public void InstentiateBanner()
    {
        Engine.Log.Line("PrimaryBanner: creating the banner view");
        bannerView = AdNetwork.Networks.Primary.CreateBannerView(AdNetwork.PRIMARY_ID, BannerEdge.Top);
        bannerView.Load(PrimaryRequests.Banner());
        bannerView.Loaded += HandleAdLoaded;
        bannerView.FailedToLoad += HandleAdFailedToLoad;
        bannerView.Opening += HandleAdOpened;
        bannerView.Closed += HandleAdClosing;
        bannerView.Closed += HandleAdClosed;
        bannerView.LeftApplication += HandleAdLeftApplication;
    }

    public void show()
    {
        Engine.Log.Line("PrimaryBanner: show");
        if (bannerView == null)
        {
            Engine.Log.Line("PrimaryBanner: this holder has no banner view");
            return;
        }
        if (adLoaded) bannerView.Show();
        else bannerView.Load(PrimaryRequests.Banner());
    }

    public void hide()
    {
        Engine.Log.Line("PrimaryBanner: hide");
        bannerView?.Hide();
    }

    public void HandleAdLoaded()
    {
        Engine.Log.Line("HandleAdLoaded event received.");
        adLoaded = true;
    }

    public void HandleAdFailedToLoad(string message) => Engine.Log.Line("HandleAdFailedToLoad event received.");
    public void HandleAdOpened() => Engine.Log.Line("HandleAdOpened event received.");
    public void HandleAdClosing() => Engine.Log.Line("HandleAdClosing event received.");
    public void HandleAdClosed() => Engine.Log.Line("HandleAdClosed event received.");
    public void HandleAdLeftApplication() => Engine.Log.Line("HandleAdLeftApplication event received.");
}
