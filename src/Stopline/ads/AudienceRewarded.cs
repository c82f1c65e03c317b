/*
 * Loads and shows the audience network's rewarded video from an object kept across scenes. Loading
 * wires the ad's events to two flags and the log, and showing uses up the loaded state, so each
 * showing needs its own load. Server validation results are only logged, so nothing here pays the
 * player.
 */
using Stopline.Platform.Ads;
using Stopline.Platform.Scenes;

namespace Stopline.Ads;

/// <summary>Keeps the audience network's rewarded video. It never raises the rewarded announcement.</summary>
public sealed class AudienceRewarded : Behaviour
{
    public static readonly AudienceRewardData RewardData = new("USER_ID", "REWARD_ID");


    public IAudienceRewardedVideo? rewardedVideoAd;
    public bool isLoaded;
    public bool didClose;

    public static AudienceRewarded? instance => PersistentHolders.Lookup<AudienceRewarded>(AudienceNetworkStart.Ensure);

    protected override void OnLoad() => PersistentHolders.RemoveDuplicate(this);

    public void LoadRewardedVideo()
    {
        var ad = AdNetwork.Networks.Audience.CreateRewardedVideo(AdNetwork.AUDIENCE_REWARDED_ID, RewardData);
        rewardedVideoAd = ad;
        ad.Register(Owner);
        // Handlers are attached before Load is called, so an event raised during that call is not
        // missed. A new load also clears the previous ad's closed mark.
        ad.Loaded += () => { isLoaded = true; didClose = false; };
        ad.Closed += () => { didClose = true; ad.Dispose(); };
        ad.LoadFailed += error => Engine.Log.Line("Audience rewarded video failed to load: " + error);
        ad.Impression += () => Engine.Log.Line("Audience rewarded video impression");
        ad.Clicked += () => Engine.Log.Line("Audience rewarded video clicked");
        ad.ServerValidated += () => Engine.Log.Line("Audience rewarded video: server validation passed");
        ad.ServerValidationFailed += () => Engine.Log.Line("Audience rewarded video: server validation failed");
        ad.ScreenDestroyedBeforeClose += () => Engine.Log.Line("Audience rewarded video screen destroyed before it was closed");
        ad.Load();
    }

    public void ShowRewardedVideo()
    {
        // Unlike the interstitial, there is no fallback: without a loaded video the call returns
        // silently.
        if (!isLoaded || rewardedVideoAd == null) return;
        rewardedVideoAd.Show();
        isLoaded = false;
    }
}
