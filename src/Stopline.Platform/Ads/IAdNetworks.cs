namespace Stopline.Platform.Ads;

/// <summary>
/// The four ad networks as the facade sees them. The facade asks whether an ad is ready before it
/// shows one, so a network only shows what it has reported ready.
/// </summary>
public interface IAdNetworks
{
    IPrimaryAdNetwork Primary { get; }
    IMediationAdNetwork Mediation { get; }
    IVideoAdNetwork Video { get; }
    IAudienceAdNetwork Audience { get; }
}

/// <summary>The primary network: a banner view and an interstitial.</summary>
public interface IPrimaryAdNetwork
{
    void Initialize();
    bool BannerLoaded { get; }
    void LoadBanner();
    void ShowBanner();
    void HideBanner();
    bool InterstitialLoaded { get; }
    void LoadInterstitial();
    void ShowInterstitial();
}

/// <summary>The mediation network: an agent started with the application key, and its hooks.</summary>
public interface IMediationAdNetwork
{
    void Initialize(string appKey);
    void ValidateIntegration();
    bool RewardedVideoAvailable { get; }

    /// <summary>Shows the rewarded video for a placement (null: the default placement).</summary>
    void ShowRewardedVideo(string? placement);

    /// <summary>Loads a banner of the network's standard size at the top of the screen.</summary>
    void LoadBanner();
    void DisplayBanner();
    void HideBanner();
    void LoadInterstitial();
    bool InterstitialReady { get; }
    void ShowInterstitial();
    void ShowOfferWall();

    event Action? RewardedVideoOpened;
    event Action? RewardedVideoClosed;
    event Action<bool>? RewardedVideoAvailabilityChanged;
    event Action? RewardedVideoStarted;
    event Action? RewardedVideoEnded;
    event Action<MediationPlacement>? RewardedVideoRewarded;
    event Action<MediationError>? RewardedVideoShowFailed;
}

/// <summary>The video network: full-screen videos by placement (null: the default placement).</summary>
public interface IVideoAdNetwork
{
    bool IsReady(string? placement);
    void Show(string? placement, Action<VideoAdResult>? onResult);
}

/// <summary>The audience network's banner, interstitial and rewarded-video holders.</summary>
public interface IAudienceAdNetwork
{
    void LoadBanner();
    void LoadInterstitial();
    bool InterstitialLoaded { get; }
    void ShowInterstitial();
    void LoadRewardedVideo();
    bool RewardedVideoLoaded { get; }
    void ShowRewardedVideo();
}
