using Stopline.Platform.Logging;

namespace Stopline.Platform.Ads;

/// <summary>
/// The networks of a machine that no ad network serves: nothing is ever ready, and every request
/// only leaves a diagnostic line.
/// </summary>
public sealed class NoAdNetworks : IAdNetworks, IPrimaryAdNetwork, IMediationAdNetwork, IVideoAdNetwork, IAudienceAdNetwork
{
    private readonly ILog _log;

    /// <param name="log">Where each request leaves its line.</param>
    public NoAdNetworks(ILog log) => _log = log ?? throw new ArgumentNullException(nameof(log));

    public IPrimaryAdNetwork Primary => this;
    public IMediationAdNetwork Mediation => this;
    public IVideoAdNetwork Video => this;
    public IAudienceAdNetwork Audience => this;

    private void Say(string request) => _log.Line(request + ": no ad network serves this machine");

    void IPrimaryAdNetwork.Initialize() => Say("primary network start");
    bool IPrimaryAdNetwork.BannerLoaded => false;
    void IPrimaryAdNetwork.LoadBanner() => Say("primary banner load");
    void IPrimaryAdNetwork.ShowBanner() => Say("primary banner show");
    void IPrimaryAdNetwork.HideBanner() => Say("primary banner hide");
    bool IPrimaryAdNetwork.InterstitialLoaded => false;
    void IPrimaryAdNetwork.LoadInterstitial() => Say("primary interstitial load");
    void IPrimaryAdNetwork.ShowInterstitial() => Say("primary interstitial show");

    void IMediationAdNetwork.Initialize(string appKey) => Say("mediation agent start");
    void IMediationAdNetwork.ValidateIntegration() => Say("mediation integration check");
    bool IMediationAdNetwork.RewardedVideoAvailable => false;
    void IMediationAdNetwork.ShowRewardedVideo(string? placement) => Say("mediation rewarded video show");
    void IMediationAdNetwork.LoadBanner() => Say("mediation banner load");
    void IMediationAdNetwork.DisplayBanner() => Say("mediation banner display");
    void IMediationAdNetwork.HideBanner() => Say("mediation banner hide");
    void IMediationAdNetwork.LoadInterstitial() => Say("mediation interstitial load");
    bool IMediationAdNetwork.InterstitialReady => false;
    void IMediationAdNetwork.ShowInterstitial() => Say("mediation interstitial show");
    void IMediationAdNetwork.ShowOfferWall() => Say("mediation offer wall show");

    // Nothing here ever raises a hook, so subscriptions need not be kept.
    event Action? IMediationAdNetwork.RewardedVideoOpened { add { } remove { } }
    event Action? IMediationAdNetwork.RewardedVideoClosed { add { } remove { } }
    event Action<bool>? IMediationAdNetwork.RewardedVideoAvailabilityChanged { add { } remove { } }
    event Action? IMediationAdNetwork.RewardedVideoStarted { add { } remove { } }
    event Action? IMediationAdNetwork.RewardedVideoEnded { add { } remove { } }
    event Action<MediationPlacement>? IMediationAdNetwork.RewardedVideoRewarded { add { } remove { } }
    event Action<MediationError>? IMediationAdNetwork.RewardedVideoShowFailed { add { } remove { } }

    bool IVideoAdNetwork.IsReady(string? placement) => false;
    void IVideoAdNetwork.Show(string? placement, Action<VideoAdResult>? onResult) => Say("video network show");

    void IAudienceAdNetwork.LoadBanner() => Say("audience banner load");
    void IAudienceAdNetwork.LoadInterstitial() => Say("audience interstitial load");
    bool IAudienceAdNetwork.InterstitialLoaded => false;
    void IAudienceAdNetwork.ShowInterstitial() => Say("audience interstitial show");
    void IAudienceAdNetwork.LoadRewardedVideo() => Say("audience rewarded video load");
    bool IAudienceAdNetwork.RewardedVideoLoaded => false;
    void IAudienceAdNetwork.ShowRewardedVideo() => Say("audience rewarded video show");
}
