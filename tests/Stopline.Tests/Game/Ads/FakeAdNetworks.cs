using Stopline.Platform.Ads;

namespace Stopline.Tests.Game.Ads;

/// <summary>Networks whose readiness a test sets; every request is written down in order.</summary>
public sealed class FakeAdNetworks : IAdNetworks, IPrimaryAdNetwork, IMediationAdNetwork, IVideoAdNetwork, IAudienceAdNetwork
{
    public readonly List<string> Calls = new();
    public bool PrimaryInterstitialReady, MediationRewardedReady, VideoReady;
    public Action<VideoAdResult>? LastVideoHandler;

    public IPrimaryAdNetwork Primary => this;
    public IMediationAdNetwork Mediation => this;
    public IVideoAdNetwork Video => this;
    public IAudienceAdNetwork Audience => this;

    void IPrimaryAdNetwork.Initialize() => Calls.Add("primary.init");
    bool IPrimaryAdNetwork.BannerLoaded => false;
    void IPrimaryAdNetwork.LoadBanner() => Calls.Add("primary.banner.load");
    void IPrimaryAdNetwork.ShowBanner() => Calls.Add("primary.banner.show");
    void IPrimaryAdNetwork.HideBanner() => Calls.Add("primary.banner.hide");
    bool IPrimaryAdNetwork.InterstitialLoaded => PrimaryInterstitialReady;
    void IPrimaryAdNetwork.LoadInterstitial() => Calls.Add("primary.interstitial.load");
    void IPrimaryAdNetwork.ShowInterstitial() => Calls.Add("primary.interstitial.show");

    void IMediationAdNetwork.Initialize(string appKey) => Calls.Add("mediation.init " + appKey);
    void IMediationAdNetwork.ValidateIntegration() => Calls.Add("mediation.validate");
    bool IMediationAdNetwork.RewardedVideoAvailable => MediationRewardedReady;
    void IMediationAdNetwork.ShowRewardedVideo(string? placement) => Calls.Add("mediation.rewarded.show " + (placement ?? "default"));
    void IMediationAdNetwork.LoadBanner() => Calls.Add("mediation.banner.load");
    void IMediationAdNetwork.DisplayBanner() => Calls.Add("mediation.banner.display");
    void IMediationAdNetwork.HideBanner() => Calls.Add("mediation.banner.hide");
    void IMediationAdNetwork.LoadInterstitial() => Calls.Add("mediation.interstitial.load");
    bool IMediationAdNetwork.InterstitialReady => false;
    void IMediationAdNetwork.ShowInterstitial() => Calls.Add("mediation.interstitial.show");
    void IMediationAdNetwork.ShowOfferWall() => Calls.Add("mediation.offerwall.show");

    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoStarted;
    public event Action? RewardedVideoEnded;
    public event Action<MediationPlacement>? RewardedVideoRewarded;
    public event Action<MediationError>? RewardedVideoShowFailed;

    public void RaiseReward(string name, int amount) => RewardedVideoRewarded?.Invoke(new MediationPlacement(name, amount));
    public void RaiseAvailability(bool available) => RewardedVideoAvailabilityChanged?.Invoke(available);

    public int HookCount =>
        (RewardedVideoOpened?.GetInvocationList().Length ?? 0) + (RewardedVideoClosed?.GetInvocationList().Length ?? 0)
        + (RewardedVideoAvailabilityChanged?.GetInvocationList().Length ?? 0) + (RewardedVideoStarted?.GetInvocationList().Length ?? 0)
        + (RewardedVideoEnded?.GetInvocationList().Length ?? 0) + (RewardedVideoRewarded?.GetInvocationList().Length ?? 0)
        + (RewardedVideoShowFailed?.GetInvocationList().Length ?? 0);

    bool IVideoAdNetwork.IsReady(string? placement) => VideoReady;

    void IVideoAdNetwork.Show(string? placement, Action<VideoAdResult>? onResult)
    {
        Calls.Add("video.show " + (placement ?? "default") + (onResult == null ? "" : " with result"));
        LastVideoHandler = onResult;
    }

    void IAudienceAdNetwork.LoadBanner() => Calls.Add("audience.banner.load");
    void IAudienceAdNetwork.LoadInterstitial() => Calls.Add("audience.interstitial.load");
    bool IAudienceAdNetwork.InterstitialLoaded => false;
    void IAudienceAdNetwork.ShowInterstitial() => Calls.Add("audience.interstitial.show");
    void IAudienceAdNetwork.LoadRewardedVideo() => Calls.Add("audience.rewarded.load");
    bool IAudienceAdNetwork.RewardedVideoLoaded => false;
    void IAudienceAdNetwork.ShowRewardedVideo() => Calls.Add("audience.rewarded.show");
}
