/*
 * Holds one audience interstitial at a time on an object kept across scenes. A load creates a new
 * ad whose events set the flags; showing needs a load that has already reported success, and
 * otherwise takes the fallback the caller chose. Each load serves one showing, so callers must
 * load again afterwards.
 */
using Stopline.Platform.Ads;
using Stopline.Platform.Scenes;

namespace Stopline.Ads;

/// <summary>Keeps the audience network's interstitial: loaded on request, shown once, disposed when closed.</summary>
public sealed class AudienceInterstitial : Behaviour
{
    public IAudienceInterstitial? interstitialAd;
    public bool isLoaded;
    public bool didClose;

    public static AudienceInterstitial? instance => PersistentHolders.Lookup<AudienceInterstitial>(AudienceNetworkStart.Ensure);

    protected override void OnLoad() => PersistentHolders.RemoveDuplicate(this);

    public void LoadInterstitial()
    {
        var ad = AdNetwork.Networks.Audience.CreateInterstitial(AdNetwork.AUDIENCE_INTERSTITIAL_ID);
        interstitialAd = ad;
        ad.Register(Owner);
        ad.Loaded += () => { isLoaded = true; didClose = false; };
        // The handler captures its own ad, so closing disposes that one even if a later load has
        // replaced the field.
        ad.Closed += () => { didClose = true; ad.Dispose(); };
        ad.LoadFailed += error => Engine.Log.Line("Audience interstitial failed to load: " + error);
        ad.Impression += () => Engine.Log.Line("Audience interstitial impression");
        ad.Clicked += () => Engine.Log.Line("Audience interstitial clicked");
        ad.ScreenDestroyedBeforeClose += () => Engine.Log.Line("Audience interstitial screen destroyed before it was closed");
        ad.Load();
    }

    /// <summary>The loaded interstitial, else the fallback <paramref name="option"/> selects.</summary>
    public void ShowInterstitial(int option)
    {
        if (isLoaded && interstitialAd != null)
        {
            interstitialAd.Show();
            // Cleared on showing, so a second call goes to the fallback until another Loaded event
            // arrives.
            isLoaded = false;
            return;
        }
        // Only 1 starts another ad; a value other than 0 or 1 does nothing and logs nothing.
        switch (option)
        {
            case 1:
                Engine.Log.Line("Audience interstitial not loaded: mediation rewarded video");
                AdNetwork.Mediation_Rewarded_Show(0);
                break;
            case 0:
                Engine.Log.Line("Audience interstitial not loaded: nothing is done");
                break;
        }
    }
}
