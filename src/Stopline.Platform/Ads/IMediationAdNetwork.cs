namespace Stopline.Platform.Ads;

/// <summary>
/// The mediation network: an agent started with the application key. Its hooks are queued by the
/// network and delivered on the main thread by its event-dispatch object
/// (<see cref="MediationEventDispatch"/>); while no such object runs, none arrive.
/// </summary>
public interface IMediationAdNetwork
{
    bool IsInitialized { get; }
    void Initialize(string appKey);

    /// <summary>The network's own check of its integration; it only logs what it finds.</summary>
    void ValidateIntegration();

    bool RewardedVideoAvailable { get; }

    /// <summary>Shows the rewarded video for a placement (null: the default placement).</summary>
    void ShowRewardedVideo(string? placement);

    /// <summary>Loads a banner of the network's standard size on a screen edge.</summary>
    void LoadBanner(BannerEdge edge);
    void DisplayBanner();
    void HideBanner();

    void LoadInterstitial();
    bool InterstitialReady { get; }
    void ShowInterstitial();

    void ShowOfferWall();

    /// <summary>Delivers the hooks queued since the last call; run by the event-dispatch object once a frame.</summary>
    void DeliverQueuedHooks();

    event Action? RewardedVideoOpened;
    event Action? RewardedVideoClosed;
    event Action<bool>? RewardedVideoAvailabilityChanged;
    event Action? RewardedVideoStarted;
    event Action? RewardedVideoEnded;
    event Action<MediationPlacement>? RewardedVideoRewarded;
    event Action<MediationError>? RewardedVideoShowFailed;

    event Action? InterstitialReadyHook;
    event Action<MediationError>? InterstitialLoadFailed;
    event Action? InterstitialShowSucceeded;
    event Action<MediationError>? InterstitialShowFailed;
    event Action? InterstitialClicked;
    event Action? InterstitialOpened;
    event Action? InterstitialClosed;
}
