namespace Stopline.Platform.Ads;

/// <summary>The primary network: banner views, interstitials and its one rewarded-video object.</summary>
public interface IPrimaryAdNetwork
{
    bool IsInitialized { get; }

    /// <summary>Starts the network; <paramref name="onComplete"/> runs once it is up.</summary>
    void Initialize(Action? onComplete);

    /// <summary>Starts the network for an application or unit identifier.</summary>
    void Initialize(string identifier);

    /// <summary>A banner view of the network's smart size (the full screen width) on a screen edge.</summary>
    IPrimaryBannerView CreateBannerView(string unitId, BannerEdge edge);

    IPrimaryInterstitial CreateInterstitial(string unitId);

    /// <summary>The network's single rewarded-video object.</summary>
    IPrimaryRewardedVideo RewardedVideo { get; }
}

/// <summary>The hooks every primary-network ad raises.</summary>
public interface IPrimaryAdHooks
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action? Closed;
    event Action? LeftApplication;
}

public interface IPrimaryBannerView : IPrimaryAdHooks
{
    void Load(PrimaryAdRequest request);
    void Show();
    void Hide();
    void Destroy();
}

public interface IPrimaryInterstitial : IPrimaryAdHooks
{
    void Load(PrimaryAdRequest request);
    bool IsLoaded { get; }
    void Show();
    void Destroy();
}

public interface IPrimaryRewardedVideo : IPrimaryAdHooks
{
    void Load(PrimaryAdRequest request, string unitId);
    bool IsLoaded { get; }
    void Show();
    event Action? Started;
    event Action<PrimaryReward>? Rewarded;
}
