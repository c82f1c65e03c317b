/*
 * Drives the primary network's rewarded video through set-up, load and show, with handlers that
 * write each of its events to the log. The instance lookup hands instantiate_rewarded_primary to
 * the holder registry as the set-up step; it stores the video object and subscribes the handlers.
 * Load and show act on that stored object, so set-up has to come first, then a load, then a show.
 */
using System.Globalization;
using Stopline.Platform.Ads;
using Stopline.Platform.Scenes;

namespace Stopline.Ads;

/// <summary>
/// Keeps the primary network's single rewarded-video object. Complete, but no flow of the game asks
/// for it: its reward is only logged, never paid or announced.
/// </summary>
public sealed class Primary_Rewarded : Behaviour
{
    /// <summary>
    /// Taken from the network's own property, not created here. While it is null, loading and
    /// showing do nothing.
    /// </summary>
    public IPrimaryRewardedVideo? rewardBasedVideo;

    public static Primary_Rewarded? instance => PersistentHolders.Lookup<Primary_Rewarded>(h => h.instantiate_rewarded_primary());

    protected override void OnLoad() => PersistentHolders.RemoveDuplicate(this);

    public void instantiate_rewarded_primary()
    {
        var primary = AdNetwork.Networks.Primary;
        primary.Initialize(AdNetwork.AD_Rewarded_ID);
        rewardBasedVideo = primary.RewardedVideo;
        // Must follow the assignment above: the method subscribes to whatever the field holds and
        // returns silently on null, which would leave the events unlogged.
        Primary_Rewarded_Events();
    }

    /// <summary>
    /// Call once per video object. Each += adds a further subscription, so a second call on the
    /// same object would log every event twice.
    /// </summary>
    public void Primary_Rewarded_Events()
    {
        var v = rewardBasedVideo;
        if (v == null) return;
        v.Loaded += HandleRewardBasedVideoLoaded;
        v.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        v.Opening += HandleRewardBasedVideoOpened;
        v.Started += HandleRewardBasedVideoStarted;
        v.Rewarded += HandleRewardBasedVideoRewarded;
        v.Closed += HandleRewardBasedVideoClosed;
        v.LeftApplication += HandleRewardBasedVideoLeftApplication;
    }

    public void RequestRewardBasedVideo() => rewardBasedVideo?.Load(PrimaryRequests.Rewarded(), AdNetwork.AD_Rewarded_ID);

    public void Show_Primary_Rewarded()
    {
        // With no loaded video this does nothing: no log line and no fallback, unlike the
        // interstitial's show.
        if (rewardBasedVideo is { IsLoaded: true }) rewardBasedVideo.Show();
    }

    public void HandleRewardBasedVideoLoaded()
    {
        Engine.Log.Line("HandleRewardBasedVideoLoaded event received");
        Engine.Log.Line("HandleRewardBasedVideoLoaded loaaded");
    }

    public void HandleRewardBasedVideoFailedToLoad(string message) =>
        Engine.Log.Line("HandleRewardBasedVideoFailedToLoad event received with message: " + message);

    public void HandleRewardBasedVideoOpened() => Engine.Log.Line("HandleRewardBasedVideoOpened event received");
    public void HandleRewardBasedVideoStarted() => Engine.Log.Line("HandleRewardBasedVideoStarted event received");
    public void HandleRewardBasedVideoClosed() => Engine.Log.Line("HandleRewardBasedVideoClosed event received");
    public void HandleRewardBasedVideoLeftApplication() => Engine.Log.Line("HandleRewardBasedVideoLeftApplication event received");

    public void HandleRewardBasedVideoRewarded(PrimaryReward reward)
    {
        // The invariant culture keeps the amount's format the same whatever the device's language.
        Engine.Log.Line("HandleRewardBasedVideoRewarded event received for "
                        + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);
        Engine.Log.Line("Primary_Rewarded: the primary rewarded video pays nothing");
    }
}
