/*
 * Answers audience-network requests with ads drawn on the shared stage. The network hands out
 * banner, interstitial and rewarded-video objects, and each is loaded on its own before it can be
 * shown. A load goes through AnswerLoad, which waits on the clock and then draws against the
 * audience fill, so Loaded or LoadFailed arrives later, not inside Load. Showing a full-screen ad
 * spends its load, while a banner stays loaded. An ad that is disposed, or whose registered owner
 * is destroyed, ignores loads, shows and late answers.
 */
using System.Numerics;
using Stopline.Platform.Logging;
using Stopline.Platform.Scenes;

namespace Stopline.Platform.Ads.Simulated;

/// <summary>The audience network on the desktop: a small banner at a given spot, interstitials and rewarded videos.</summary>
internal sealed class SimulatedAudienceNetwork : SimulatedNetwork, IAudienceAdNetwork
{
    public SimulatedAudienceNetwork(AdStage stage, AdClock clock, AdSimulationSettings settings, ILog log)
        : base("audience network", stage, clock, settings, log) { }

    protected override double Fill => Settings.AudienceFill;

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        IsInitialized = true;
        Say("started");
    }

    public IAudienceBanner CreateBanner(string placementId, int height) => new Banner(this, placementId, height);
    public IAudienceInterstitial CreateInterstitial(string placementId) => new Interstitial(this, placementId);
    public IAudienceRewardedVideo CreateRewardedVideo(string placementId, AudienceRewardData reward) => new RewardedVideo(this, placementId, reward);

    private abstract class AudienceAd : IAudienceAd
    {
        /// <summary>
        /// Numbers the loads so that only the newest one may answer. After two quick calls to Load
        /// the count is 2, so the answer to load 1 is dropped and one event is raised, for load 2.
        /// </summary>
        private int _loadsAsked;

        protected AudienceAd(SimulatedAudienceNetwork network, string placementId)
        {
            Network = network;
            PlacementId = placementId;
        }

        protected SimulatedAudienceNetwork Network { get; }
        protected string PlacementId { get; }
        /// <summary>
        /// Stays null until Register is called; an ad without an owner lasts until it is disposed.
        /// </summary>
        protected SceneObject? Owner { get; private set; }
        protected bool Disposed { get; private set; }
        public bool IsLoaded { get; protected set; }

        /// <summary>Gone with its owner, or disposed.</summary>
        protected bool Gone => Disposed || Owner is { IsDestroyed: true };

        public event Action? Loaded;
        public event Action<string>? LoadFailed;
        public event Action? Impression;
        public event Action? Clicked;

        public void Register(SceneObject owner) => Owner = owner;

        public void Load()
        {
            if (Gone) return;
            int load = ++_loadsAsked;
            // Gone is tested again when the answer comes, because the ad can be disposed or lose
            // its owner during the delay. A load without fill leaves IsLoaded alone, so an ad
            // loaded earlier can still be shown.
            Network.AnswerLoad(
                () => { if (!Gone && load == _loadsAsked) { IsLoaded = true; Loaded?.Invoke(); } },
                () => { if (!Gone && load == _loadsAsked) LoadFailed?.Invoke(NoFill); });
        }

        public void Dispose()
        {
            Disposed = true;
            IsLoaded = false;
            OnDisposed();
        }

        protected virtual void OnDisposed() { }
        protected void RaiseImpression() => Impression?.Invoke();
        protected void RaiseClicked() => Clicked?.Invoke();
    }

    private sealed class Banner : AudienceAd, IAudienceBanner
    {
        private readonly int _height;

        public Banner(SimulatedAudienceNetwork network, string placementId, int height) : base(network, placementId) => _height = height;

        public void Show(float x, float y)
        {
            if (Gone || !IsLoaded) return;
            // The impression is reported only when the stage accepts the banner.
            if (Network.Stage.ShowBanner(BannerSlot.Audience, Network.Stage.NextCreative(), _height, new Vector2(x, y), RaiseClicked))
                RaiseImpression();
        }

        protected override void OnDisposed() => Network.Stage.HideBanner(BannerSlot.Audience);
    }

    private sealed class Interstitial : AudienceAd, IAudienceInterstitial
    {
        public Interstitial(SimulatedAudienceNetwork network, string placementId) : base(network, placementId) { }

        public event Action? Closed;
        public event Action? ScreenDestroyedBeforeClose;

        public void Show()
        {
            if (Gone || !IsLoaded) return;
            // FullScreen has no parameter for a torn-down screen, so that callback is added
            // through the with expression.
            var ad = Network.FullScreen(FullScreenKind.Interstitial, Network.Settings.InterstitialCloseSeconds, 0,
                _ => Closed?.Invoke(), clicked: RaiseClicked) with { TornDown = () => ScreenDestroyedBeforeClose?.Invoke() };
            // A refused ad keeps its load, so Show can be called again later without another Load.
            if (!Network.Stage.Present(ad)) return;
            IsLoaded = false;
            RaiseImpression();
        }
    }

    private sealed class RewardedVideo : AudienceAd, IAudienceRewardedVideo
    {
        private readonly AudienceRewardData _reward;

        public RewardedVideo(SimulatedAudienceNetwork network, string placementId, AudienceRewardData reward)
            : base(network, placementId) => _reward = reward;

        public event Action? Closed;
        public event Action? ScreenDestroyedBeforeClose;
        public event Action? ServerValidated;
        public event Action? ServerValidationFailed;

        public void Show()
        {
            if (Gone || !IsLoaded) return;
            var ad = Network.FullScreen(FullScreenKind.RewardedVideo, 0, Network.Settings.RewardedVideoSeconds, watched =>
            {
                // When watched is true, validation is reported before Closed: ServerValidated with
                // a user id, ServerValidationFailed with a null or empty one. When it is false,
                // Closed is raised alone.
                if (watched)
                {
                    if (string.IsNullOrEmpty(_reward.UserId)) ServerValidationFailed?.Invoke();
                    else ServerValidated?.Invoke();
                }
                Closed?.Invoke();
            }, clicked: RaiseClicked) with { TornDown = () => ScreenDestroyedBeforeClose?.Invoke() };
            if (!Network.Stage.Present(ad)) return;
            IsLoaded = false;
            RaiseImpression();
        }
    }
}
