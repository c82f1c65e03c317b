/*
 * Serves the primary, mediation, video and audience interfaces from a single object: the network
 * properties return the instance itself, and the factories hand out one shared NoAd. Start, load
 * and show requests go through Say, which writes one log line, while readiness queries answer
 * false. Callbacks handed in are not invoked and the event accessors are empty, so control returns
 * to the caller with nothing to follow later. The only state is the log and the shared ad, both
 * set in the constructor, so calls may come in any order.
 */
using Stopline.Platform.Logging;
using Stopline.Platform.Scenes;

namespace Stopline.Platform.Ads;

/// <summary>
/// The networks of a machine that no ad network serves: every ad object it hands out never loads,
/// nothing is ever ready, and every request only leaves a diagnostic line.
/// </summary>
public sealed class NoAdNetworks : IAdNetworks, IPrimaryAdNetwork, IMediationAdNetwork, IVideoAdNetwork, IAudienceAdNetwork
{
    private readonly ILog _log;
    /// <summary>
    /// One instance can stand for every banner, interstitial and rewarded video because it holds
    /// nothing but its owner.
    /// </summary>
    private readonly NoAd _ad;

    /// <param name="log">Where each request leaves its line.</param>
    public NoAdNetworks(ILog log)
    {
        // Rejecting null here lets Say use the log without a check. The NoAd built next receives
        // this object before the constructor has returned, which works because it only stores the
        // reference.
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _ad = new NoAd(this);
    }

    /// <summary>
    /// The network members below are explicit interface implementations, so that IsInitialized and
    /// Initialize can exist once per network. They are reachable through these properties or an
    /// interface-typed reference, not on a NoAdNetworks variable.
    /// </summary>
    public IPrimaryAdNetwork Primary => this;
    public IMediationAdNetwork Mediation => this;
    public IVideoAdNetwork Video => this;
    public IAudienceAdNetwork Audience => this;
    public bool StandsInForPhoneSdks => false;

    /// <summary>
    /// The request text is a fixed phrase, so unit ids, placements and keys do not reach the log.
    /// LoadBanner, for example, leaves "mediation banner load: no ad network serves this machine".
    /// </summary>
    private void Say(string request) => _log.Line(request + ": no ad network serves this machine");

    /// <summary>
    /// Stays false after Initialize too, so a caller must not wait for it to turn true.
    /// </summary>
    bool IPrimaryAdNetwork.IsInitialized => false;
    /// <summary>
    /// The completion callback is dropped without being called, so work placed in it does not run
    /// on such a machine. Both overloads leave the same line.
    /// </summary>
    void IPrimaryAdNetwork.Initialize(Action? onComplete) => Say("primary network start");
    void IPrimaryAdNetwork.Initialize(string identifier) => Say("primary network start");
    /// <summary>
    /// Unit id and edge are ignored; two calls return the same object, and so does
    /// CreateInterstitial.
    /// </summary>
    IPrimaryBannerView IPrimaryAdNetwork.CreateBannerView(string unitId, BannerEdge edge) => _ad;
    IPrimaryInterstitial IPrimaryAdNetwork.CreateInterstitial(string unitId) => _ad;
    IPrimaryRewardedVideo IPrimaryAdNetwork.RewardedVideo => _ad;

    bool IMediationAdNetwork.IsInitialized => false;
    void IMediationAdNetwork.Initialize(string appKey) => Say("mediation agent start");
    void IMediationAdNetwork.ValidateIntegration() => Say("mediation integration check");
    bool IMediationAdNetwork.RewardedVideoAvailable => false;
    /// <summary>
    /// No opened, closed, rewarded or failed hook follows a show; the log line is its only effect.
    /// </summary>
    void IMediationAdNetwork.ShowRewardedVideo(string? placement) => Say("mediation rewarded video show");
    void IMediationAdNetwork.LoadBanner(BannerEdge edge) => Say("mediation banner load");
    void IMediationAdNetwork.DisplayBanner() => Say("mediation banner display");
    void IMediationAdNetwork.HideBanner() => Say("mediation banner hide");
    void IMediationAdNetwork.LoadInterstitial() => Say("mediation interstitial load");
    bool IMediationAdNetwork.InterstitialReady => false;
    void IMediationAdNetwork.ShowInterstitial() => Say("mediation interstitial show");
    void IMediationAdNetwork.ShowOfferWall() => Say("mediation offer wall show");
    /// <summary>
    /// MediationEventDispatch calls this once a frame when this object is the mediation network.
    /// Nothing is ever queued, and a line here would repeat every frame.
    /// </summary>
    void IMediationAdNetwork.DeliverQueuedHooks() { }

    // Nothing here ever raises a hook, so subscriptions need not be kept.
    event Action? IMediationAdNetwork.RewardedVideoOpened { add { } remove { } }
    event Action? IMediationAdNetwork.RewardedVideoClosed { add { } remove { } }
    event Action<bool>? IMediationAdNetwork.RewardedVideoAvailabilityChanged { add { } remove { } }
    event Action? IMediationAdNetwork.RewardedVideoStarted { add { } remove { } }
    event Action? IMediationAdNetwork.RewardedVideoEnded { add { } remove { } }
    event Action<MediationPlacement>? IMediationAdNetwork.RewardedVideoRewarded { add { } remove { } }
    event Action<MediationError>? IMediationAdNetwork.RewardedVideoShowFailed { add { } remove { } }
    event Action? IMediationAdNetwork.InterstitialReadyHook { add { } remove { } }
    event Action<MediationError>? IMediationAdNetwork.InterstitialLoadFailed { add { } remove { } }
    event Action? IMediationAdNetwork.InterstitialShowSucceeded { add { } remove { } }
    event Action<MediationError>? IMediationAdNetwork.InterstitialShowFailed { add { } remove { } }
    event Action? IMediationAdNetwork.InterstitialClicked { add { } remove { } }
    event Action? IMediationAdNetwork.InterstitialOpened { add { } remove { } }
    event Action? IMediationAdNetwork.InterstitialClosed { add { } remove { } }

    bool IVideoAdNetwork.IsReady(string? placement) => false;
    /// <summary>
    /// The result callback is not invoked, not even with a failure, so callers should test IsReady
    /// before relying on an answer.
    /// </summary>
    void IVideoAdNetwork.Show(string? placement, Action<VideoAdResult>? onResult) => Say("video network show");

    bool IAudienceAdNetwork.IsInitialized => false;
    void IAudienceAdNetwork.Initialize() => Say("audience network start");
    IAudienceBanner IAudienceAdNetwork.CreateBanner(string placementId, int height) => _ad;
    IAudienceInterstitial IAudienceAdNetwork.CreateInterstitial(string placementId) => _ad;
    /// <summary>
    /// The reward data is dropped, since no video from here can pay it.
    /// </summary>
    IAudienceRewardedVideo IAudienceAdNetwork.CreateRewardedVideo(string placementId, AudienceRewardData reward) => _ad;

    /// <summary>Every ad object of a machine without networks: it never loads and never shows.</summary>
    private sealed class NoAd : IPrimaryBannerView, IPrimaryInterstitial, IPrimaryRewardedVideo,
        IAudienceBanner, IAudienceInterstitial, IAudienceRewardedVideo
    {
        private readonly NoAdNetworks _owner;

        public NoAd(NoAdNetworks owner) => _owner = owner;

        /// <summary>
        /// These public members satisfy each implemented interface that declares the same
        /// signature, so primary and audience ads share them.
        /// </summary>
        public bool IsLoaded => false;
        public void Load(PrimaryAdRequest request) => _owner.Say("primary ad load");
        public void Load(PrimaryAdRequest request, string unitId) => _owner.Say("primary rewarded video load");
        public void Load() => _owner.Say("audience ad load");
        /// <summary>
        /// The line cannot tell which kind of ad was asked for, because the parameterless Show is
        /// shared between the interfaces.
        /// </summary>
        public void Show() => _owner.Say("ad show");
        public void Show(float x, float y) => _owner.Say("audience banner show");
        /// <summary>
        /// Hide, Destroy, Dispose and Register leave no line and change nothing. As the object is
        /// shared, one holder disposing it must not affect the others, and repeated calls are
        /// harmless.
        /// </summary>
        public void Hide() { }
        public void Destroy() { }
        public void Dispose() { }
        public void Register(SceneObject owner) { }

        /// <summary>
        /// Neither a loaded nor a failed event follows a Load, and removing a handler that was
        /// never added does nothing.
        /// </summary>
        public event Action? Loaded { add { } remove { } }
        public event Action<string>? FailedToLoad { add { } remove { } }
        public event Action? Opening { add { } remove { } }
        public event Action? Closed { add { } remove { } }
        public event Action? LeftApplication { add { } remove { } }
        public event Action? Started { add { } remove { } }
        public event Action<PrimaryReward>? Rewarded { add { } remove { } }
        public event Action<string>? LoadFailed { add { } remove { } }
        public event Action? Impression { add { } remove { } }
        public event Action? Clicked { add { } remove { } }
        public event Action? ScreenDestroyedBeforeClose { add { } remove { } }
        public event Action? ServerValidated { add { } remove { } }
        public event Action? ServerValidationFailed { add { } remove { } }
    }
}
