using Stopline.Platform.Ads;
using Stopline.Platform.Scenes;

namespace Stopline.Ads;

/// <summary>
/// Starts the ad networks for a scene that can be the first one (the ad test panel), as the loading
/// scene does at launch: the facade, the holders, and where the phone SDKs are present the
/// mediation network's event-dispatch object. Does nothing once the networks are started.
/// </summary>
public sealed class AdNetworkStartUp : Behaviour
{
    protected override void OnLoad()
    {
        if (AdNetwork.Networks.Primary.IsInitialized) return;
        AdNetwork.loadAdNetwork();
        _ = PrimaryBanner.instance;
        _ = PrimaryInterstitial.instance;
        _ = AudienceBanner.instance;
        _ = AudienceInterstitial.instance;
        _ = AudienceRewarded.instance;
        if (AdNetwork.PhoneAdSdksPresent) Scene.Create("Mediation Events").Add<MediationEventDispatch>();
    }
}
