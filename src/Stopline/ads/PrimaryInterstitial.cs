/*
 * Holds one interstitial object and splits its use into creating, loading and showing. The
 * instance lookup hands instantiateInterstitital to the holder registry as the set-up step, which
 * fills the field the other methods share. Loading is a separate call that must come before a
 * show. Until an ad has loaded, show turns to another ad source and show_simple only logs.
 */
using Stopline.Platform.Ads;
using Stopline.Platform.Scenes;

namespace Stopline.Ads;

/// <summary>
/// Keeps the primary network's interstitial for the whole run. It loads only when a scene asks
/// (<see cref="PreLoad_Interstitial"/>); <see cref="show"/> shows it when loaded, else falls back
/// along the chain its option selects.
/// </summary>
public sealed class PrimaryInterstitial : Behaviour
{
    /// <summary>
    /// Null until one of the two creating methods has run. The plain load calls then do nothing,
    /// and the show methods treat null like an ad that is not loaded.
    /// </summary>
    public IPrimaryInterstitial? interstitial;

    public static PrimaryInterstitial? instance => PersistentHolders.Lookup<PrimaryInterstitial>(h => h.instantiateInterstitital());

    protected override void OnLoad() => PersistentHolders.RemoveDuplicate(this);

    public void instantiateInterstitital()
    {
        Engine.Log.Line("PrimaryInterstitial: creating the interstitial");
        interstitial = AdNetwork.Networks.Primary.CreateInterstitial(AdNetwork.PRIMARY_INTERSTITIAL_ID);
    }

    public void PreLoad_Interstitial() => interstitial?.Load(createAdRequest());

    public PrimaryAdRequest createAdRequest() => PrimaryRequests.PlainInterstitial();

    /// <summary>
    /// Unlike PreLoad_Interstitial, this sends the request that names the emulator and a test
    /// device, with a different keyword.
    /// </summary>
    public void requestInterstitial()
    {
        Engine.Log.Line("PrimaryInterstitial: requesting a test interstitial");
        interstitial?.Load(PrimaryRequests.TestInterstitial());
    }

    /// <summary>
    /// Starts over with a new object and loads it at once, so it also works when the field is still
    /// null. Nothing here checks the platform.
    /// </summary>
    public void PreLoad_Interstitial_IOS_Only()
    {
        // Destroyed before the field is overwritten, since this class keeps no other reference to
        // the old object.
        interstitial?.Destroy();
        interstitial = AdNetwork.Networks.Primary.CreateInterstitial(AdNetwork.PRIMARY_INTERSTITIAL_ID);
        interstitial.Load(createAdRequest());
    }

    /// <summary>The interstitial if loaded (whatever the option), else the fallback <paramref name="opt_value"/> selects.</summary>
    public void show(int opt_value)
    {
        if (interstitial is { IsLoaded: true })
        {
            interstitial.Show();
            return;
        }
        // Reached when the field is null as well as when the ad is not loaded. A value outside 0
        // to 3 matches no case: show(4) logs nothing and shows nothing.
        switch (opt_value)
        {
            case 0:
                Engine.Log.Line("Interstitial is not ready yet.");
                break;
            case 1:
                Engine.Log.Line("Interstitial is not ready yet.Show_Cross_Promo");
                AdNetwork.Show_Cross_Promo();
                break;
            case 2:
                Engine.Log.Line("Interstitial is not ready yet: mediation rewarded video");
                AdNetwork.Mediation_Rewarded_Show(0);
                break;
            case 3:
                Engine.Log.Line("Interstitial is not ready yet: audience interstitial");
                AdNetwork.audience_ShowInterstitial(0);
                break;
        }
    }

    public void show_simple()
    {
        if (interstitial is { IsLoaded: true }) interstitial.Show();
        else Engine.Log.Line("Interstitial is not ready yet.");
    }

    public void HandleAdLoaded() => Engine.Log.Line("PrimaryInterstitial: HandleAdLoaded event received.");
    public void HandleAdFailedToLoad(string message) => Engine.Log.Line("PrimaryInterstitial: HandleAdFailedToLoad event received: " + message);
    public void HandleAdOpened() => Engine.Log.Line("PrimaryInterstitial: HandleAdOpened event received.");
    public void HandleAdClosing() => Engine.Log.Line("PrimaryInterstitial: HandleAdClosing event received.");
    public void HandleAdClosed() => Engine.Log.Line("PrimaryInterstitial: HandleAdClosed event received.");
    public void HandleAdLeftApplication() => Engine.Log.Line("PrimaryInterstitial: HandleAdLeftApplication event received.");
}
