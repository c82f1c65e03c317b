using Stopline.Platform.Scenes;

namespace Stopline.Platform.Ads;

/// <summary>The audience network: banners, interstitials and rewarded videos by placement.</summary>
public interface IAudienceAdNetwork
{
    bool IsInitialized { get; }
    void Initialize();

    /// <summary>A banner view of the network's standard size, <paramref name="height"/> units high.</summary>
    IAudienceBanner CreateBanner(string placementId, int height);
    IAudienceInterstitial CreateInterstitial(string placementId);
    IAudienceRewardedVideo CreateRewardedVideo(string placementId, AudienceRewardData reward);
}

/// <summary>What every audience ad has: an owning scene object, a load, hooks and disposal.</summary>
public interface IAudienceAd
{
    /// <summary>Ties the ad to the scene object that keeps it; the ad goes when that object is destroyed.</summary>
    void Register(SceneObject owner);
    void Load();
    void Dispose();
    event Action? Loaded;
    event Action<string>? LoadFailed;
    event Action? Impression;
    event Action? Clicked;
}

public interface IAudienceBanner : IAudienceAd
{
    /// <summary>Shows the loaded banner at a position in reference units from the top-left corner.</summary>
    void Show(float x, float y);
}

public interface IAudienceInterstitial : IAudienceAd
{
    bool IsLoaded { get; }
    void Show();
    event Action? Closed;
    event Action? ScreenDestroyedBeforeClose;
}

public interface IAudienceRewardedVideo : IAudienceAd
{
    bool IsLoaded { get; }
    void Show();
    event Action? Closed;
    event Action? ScreenDestroyedBeforeClose;
    event Action? ServerValidated;
    event Action? ServerValidationFailed;
}
