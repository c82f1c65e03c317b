/*
 * Stands in for all four ad networks with one object, so a test sees every request in a single
 * ordered list. The interface properties return the object itself, and the ad objects it creates
 * append to that same list under their own name. A test sets the public flags to decide what fills
 * or is ready, and uses the Raise methods or the stored video handler to play the network's side.
 * Nothing happens later by itself: completions and load reports run inside the call that caused
 * them.
 */
using Stopline.Platform.Ads;
using Stopline.Platform.Scenes;

namespace Stopline.Tests.Game.Ads;

/// <summary>
/// Networks whose fill a test sets; every request is written down in order. A load that fills
/// reports itself loaded at once.
/// </summary>
public sealed class FakeAdNetworks : IAdNetworks, IPrimaryAdNetwork, IMediationAdNetwork, IVideoAdNetwork, IAudienceAdNetwork
{
    public readonly List<string> Calls = new();
    public bool PrimaryFills, AudienceFills, MediationRewardedReady, VideoReady, StandsIn;
    /// <summary>
    /// Handler from the latest video show, kept so a test can invoke it with the result it wants;
    /// it is null if that show passed none.
    /// </summary>
    public Action<VideoAdResult>? LastVideoHandler;

    public IPrimaryAdNetwork Primary => this;
    public IMediationAdNetwork Mediation => this;
    public IVideoAdNetwork Video => this;
    public IAudienceAdNetwork Audience => this;
    public bool StandsInForPhoneSdks => StandsIn;

    /// <summary>
    /// One rewarded video is kept for the life of the fake, so its create entry appears in the list
    /// only once, at first use.
    /// </summary>
    private FakeAd? _rewarded;

    /// <summary>
    /// Set only by the mediation Initialize; both primary overloads leave it false.
    /// </summary>
    public bool IsInitialized { get; private set; }
    /// <summary>
    /// The entry is added before the callback runs, so requests made by the callback come after it
    /// in the list.
    /// </summary>
    public void Initialize(Action? onComplete) { Calls.Add("primary.init"); onComplete?.Invoke(); }
    public void Initialize(string identifier) => Calls.Add("primary.init " + identifier);
    public IPrimaryBannerView CreateBannerView(string unitId, BannerEdge edge) => Ad("primary.banner", () => PrimaryFills);
    /// <summary>
    /// Explicit because the audience interface has a method with the same name and parameter but
    /// another return type, and one class cannot declare both publicly.
    /// </summary>
    IPrimaryInterstitial IPrimaryAdNetwork.CreateInterstitial(string unitId) => Ad("primary.interstitial", () => PrimaryFills);
    public IPrimaryRewardedVideo RewardedVideo => _rewarded ??= Ad("primary.rewarded", () => PrimaryFills);

    /// <summary>
    /// Takes the fill flag as a function, not a value, so it is read at each load. A test can
    /// create an ad with PrimaryFills false, set it to true, and the next load fills.
    /// </summary>
    private FakeAd Ad(string name, Func<bool> fills)
    {
        Calls.Add(name + ".create");
        return new FakeAd(name, fills, Calls);
    }

    bool IMediationAdNetwork.IsInitialized => IsInitialized;
    void IMediationAdNetwork.Initialize(string appKey) { IsInitialized = true; Calls.Add("mediation.init " + appKey); }
    void IMediationAdNetwork.ValidateIntegration() => Calls.Add("mediation.validate");
    bool IMediationAdNetwork.RewardedVideoAvailable => MediationRewardedReady;
    /// <summary>
    /// A null placement is written as "default", so a show without a placement can be told from a
    /// named one.
    /// </summary>
    void IMediationAdNetwork.ShowRewardedVideo(string? placement) => Calls.Add("mediation.rewarded.show " + (placement ?? "default"));
    void IMediationAdNetwork.LoadBanner(BannerEdge edge) => Calls.Add("mediation.banner.load");
    void IMediationAdNetwork.DisplayBanner() => Calls.Add("mediation.banner.display");
    void IMediationAdNetwork.HideBanner() => Calls.Add("mediation.banner.hide");
    void IMediationAdNetwork.LoadInterstitial() => Calls.Add("mediation.interstitial.load");
    /// <summary>
    /// Never ready, whatever was loaded; a load request is only written down.
    /// </summary>
    bool IMediationAdNetwork.InterstitialReady => false;
    void IMediationAdNetwork.ShowInterstitial() => Calls.Add("mediation.interstitial.show");
    void IMediationAdNetwork.ShowOfferWall() => Calls.Add("mediation.offerwall.show");
    void IMediationAdNetwork.DeliverQueuedHooks() { }

    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoStarted;
    public event Action? RewardedVideoEnded;
    public event Action<MediationPlacement>? RewardedVideoRewarded;
    public event Action<MediationError>? RewardedVideoShowFailed;
    public event Action? InterstitialReadyHook;
    public event Action<MediationError>? InterstitialLoadFailed;
    public event Action? InterstitialShowSucceeded;
    public event Action<MediationError>? InterstitialShowFailed;
    public event Action? InterstitialClicked;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;

    /// <summary>
    /// Raises the event on the caller's thread, so handlers have finished when this returns; with
    /// no subscriber it does nothing.
    /// </summary>
    public void RaiseAvailability(bool available) => RewardedVideoAvailabilityChanged?.Invoke(available);
    public void RaiseReward(string name, int amount) => RewardedVideoRewarded?.Invoke(new MediationPlacement(name, amount));

    /// <summary>
    /// Adds up the handlers on the seven rewarded video events. An event without handlers is null
    /// and counts 0. One handler on each gives 7, and subscribing the same set twice gives 14, so
    /// doubled or leftover subscriptions show up as a number.
    /// </summary>
    public int HookCount =>
        (RewardedVideoOpened?.GetInvocationList().Length ?? 0) + (RewardedVideoClosed?.GetInvocationList().Length ?? 0)
        + (RewardedVideoAvailabilityChanged?.GetInvocationList().Length ?? 0) + (RewardedVideoStarted?.GetInvocationList().Length ?? 0)
        + (RewardedVideoEnded?.GetInvocationList().Length ?? 0) + (RewardedVideoRewarded?.GetInvocationList().Length ?? 0)
        + (RewardedVideoShowFailed?.GetInvocationList().Length ?? 0);

    /// <summary>
    /// The same sum for the seven interstitial events, kept apart so each group can be checked
    /// alone.
    /// </summary>
    public int InterstitialHookCount =>
        (InterstitialReadyHook?.GetInvocationList().Length ?? 0) + (InterstitialLoadFailed?.GetInvocationList().Length ?? 0)
        + (InterstitialShowSucceeded?.GetInvocationList().Length ?? 0) + (InterstitialShowFailed?.GetInvocationList().Length ?? 0)
        + (InterstitialClicked?.GetInvocationList().Length ?? 0) + (InterstitialOpened?.GetInvocationList().Length ?? 0)
        + (InterstitialClosed?.GetInvocationList().Length ?? 0);

    bool IVideoAdNetwork.IsReady(string? placement) => VideoReady;

    /// <summary>
    /// Only records the request and keeps the handler; the result comes when a test invokes
    /// LastVideoHandler. With no placement and a handler the entry reads "video.show default with
    /// result".
    /// </summary>
    void IVideoAdNetwork.Show(string? placement, Action<VideoAdResult>? onResult)
    {
        Calls.Add("video.show " + (placement ?? "default") + (onResult == null ? "" : " with result"));
        LastVideoHandler = onResult;
    }

    bool IAudienceAdNetwork.IsInitialized => false;
    void IAudienceAdNetwork.Initialize() => Calls.Add("audience.init");
    public IAudienceBanner CreateBanner(string placementId, int height) => Ad("audience.banner", () => AudienceFills);
    IAudienceInterstitial IAudienceAdNetwork.CreateInterstitial(string placementId) => Ad("audience.interstitial", () => AudienceFills);
    public IAudienceRewardedVideo CreateRewardedVideo(string placementId, AudienceRewardData reward) => Ad("audience.rewarded", () => AudienceFills);

    /// <summary>Every ad object: its requests go to the shared call list under its own name.</summary>
    private sealed class FakeAd : IPrimaryBannerView, IPrimaryInterstitial, IPrimaryRewardedVideo,
        IAudienceBanner, IAudienceInterstitial, IAudienceRewardedVideo
    {
        private readonly string _name;
        private readonly Func<bool> _fills;
        private readonly List<string> _calls;

        public FakeAd(string name, Func<bool> fills, List<string> calls)
        {
            _name = name;
            _fills = fills;
            _calls = calls;
        }

        /// <summary>
        /// True from a load that fills until the next Show without a position.
        /// </summary>
        public bool IsLoaded { get; private set; }

        public void Load(PrimaryAdRequest request) => Load();
        public void Load(PrimaryAdRequest request, string unitId) => Load();

        /// <summary>
        /// The request is recorded even when nothing fills. IsLoaded is set before the event is
        /// raised, so a handler that checks it or shows the ad at once finds it loaded. A load that
        /// does not fill is silent: it raises no failure and leaves IsLoaded as it was.
        /// </summary>
        public void Load()
        {
            _calls.Add(_name + ".load");
            if (!_fills()) return;
            IsLoaded = true;
            Loaded?.Invoke();
        }

        /// <summary>
        /// Uses up the ad, so another load must fill before IsLoaded is true again. The call is
        /// recorded whether or not the ad was loaded.
        /// </summary>
        public void Show()
        {
            _calls.Add(_name + ".show");
            IsLoaded = false;
        }

        /// <summary>
        /// Placing the ad at a position leaves IsLoaded alone, unlike the plain Show. A name of
        /// "primary.banner" with 0 and 50 gives "primary.banner.show at 0,50".
        /// </summary>
        public void Show(float x, float y) => _calls.Add(_name + ".show at " + x + "," + y);
        public void Hide() => _calls.Add(_name + ".hide");
        public void Destroy() => _calls.Add(_name + ".destroy");
        public void Dispose() => _calls.Add(_name + ".dispose");
        public void Register(SceneObject owner) { }

        public event Action? Loaded;
        /// <summary>
        /// From here on the events have empty accessors: the interfaces require them, but handlers
        /// are dropped and can never be called. Loaded is the only one this class raises.
        /// </summary>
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
