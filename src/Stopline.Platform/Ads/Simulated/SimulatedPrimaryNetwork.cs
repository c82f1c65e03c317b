/*
 * Serves banner, interstitial and rewarded-video ads that share one life cycle, held in PrimaryAd.
 * A caller gets an ad, loads it, waits for Loaded and then calls Show, which does nothing on an ad
 * that is not loaded or is destroyed. Loads are answered after the clock's delay by a draw against
 * the primary fill. The ads raise their events directly from clock and stage callbacks, with no
 * queue between. Full-screen ads spend their load when the stage takes them; a banner keeps it.
 */
using System.Numerics;
using Stopline.Platform.Logging;

namespace Stopline.Platform.Ads.Simulated;

/// <summary>The primary network on the desktop: a top banner strip, full-screen interstitials and a rewarded video.</summary>
internal sealed class SimulatedPrimaryNetwork : SimulatedNetwork, IPrimaryAdNetwork
{
    private PrimaryRewardedVideo? _rewarded;

    public SimulatedPrimaryNetwork(AdStage stage, AdClock clock, AdSimulationSettings settings, ILog log)
        : base("primary network", stage, clock, settings, log) { }

    protected override double Fill => Settings.PrimaryFill;

    public bool IsInitialized { get; private set; }

    public void Initialize(Action? onComplete)
    {
        Say("starting");
        // Set before onComplete runs, so the callback already sees the network as initialized. The
        // callback runs before Initialize returns, and null is allowed.
        IsInitialized = true;
        onComplete?.Invoke();
    }

    public void Initialize(string identifier)
    {
        Say("starting for " + identifier);
        IsInitialized = true;
    }

    public IPrimaryBannerView CreateBannerView(string unitId, BannerEdge edge) => new BannerAd(this, unitId);

    public IPrimaryInterstitial CreateInterstitial(string unitId) => new Interstitial(this, unitId);

    /// <summary>
    /// Created on first use and then shared: each caller gets the same video, with the same loaded
    /// state and event subscribers.
    /// </summary>
    public IPrimaryRewardedVideo RewardedVideo => _rewarded ??= new PrimaryRewardedVideo(this);

    /// <summary>The hooks every primary ad raises, and its loading by fill.</summary>
    private abstract class PrimaryAd : IPrimaryAdHooks
    {
        protected PrimaryAd(SimulatedPrimaryNetwork network) => Network = network;

        protected SimulatedPrimaryNetwork Network { get; }
        public bool IsLoaded { get; protected set; }
        protected bool Destroyed { get; private set; }
        /// <summary>
        /// Number of the newest load. If a second load is asked while load 1 is pending, the count
        /// becomes 2 and the answer to load 1 no longer matches, so it changes nothing and raises
        /// nothing.
        /// </summary>
        private int _loadsAsked;

        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opening;
        public event Action? Closed;
        public event Action? LeftApplication;

        protected void StartLoad(PrimaryAdRequest request)
        {
            // Destroyed is never cleared, so an ad cannot be loaded again after Destroy.
            if (Destroyed) return;
            int load = ++_loadsAsked;
            Network.AnswerLoad(
                () => { if (!Destroyed && load == _loadsAsked) { IsLoaded = true; Loaded?.Invoke(); } },
                () => { if (!Destroyed && load == _loadsAsked) FailedToLoad?.Invoke(NoFill); });
        }

        protected void RaiseOpening() => Opening?.Invoke();
        protected void RaiseClosed() => Closed?.Invoke();
        protected void RaiseLeftApplication() => LeftApplication?.Invoke();

        public void Destroy()
        {
            // Also silences answers still waiting on the clock, since they test this flag before
            // they touch the ad.
            Destroyed = true;
            IsLoaded = false;
            OnDestroyed();
        }

        protected virtual void OnDestroyed() { }
    }

    private sealed class BannerAd : PrimaryAd, IPrimaryBannerView
    {
        private readonly string _unitId;

        public BannerAd(SimulatedPrimaryNetwork network, string unitId) : base(network) => _unitId = unitId;

        public void Load(PrimaryAdRequest request) => StartLoad(request);

        public void Show()
        {
            if (Destroyed || !IsLoaded) return;
            Network.Stage.ShowBanner(BannerSlot.PrimaryTop, Network.Stage.NextCreative(), BannerView.TopHeight, Vector2.Zero, () =>
            {
                Network.Say("banner " + _unitId + " clicked");
                // For a banner, Opening is raised by the click and not by Show, and
                // LeftApplication follows it.
                RaiseOpening();
                RaiseLeftApplication();
            });
        }

        public void Hide() => Network.Stage.HideBanner(BannerSlot.PrimaryTop);

        protected override void OnDestroyed() => Hide();
    }

    private sealed class Interstitial : PrimaryAd, IPrimaryInterstitial
    {
        private readonly string _unitId;

        public Interstitial(SimulatedPrimaryNetwork network, string unitId) : base(network) => _unitId = unitId;

        public void Load(PrimaryAdRequest request) => StartLoad(request);

        public void Show()
        {
            if (Destroyed || !IsLoaded) return;
            var s = Network.Settings;
            var ad = Network.FullScreen(FullScreenKind.Interstitial, s.InterstitialCloseSeconds, 0, _ => RaiseClosed(),
                clicked: () => { Network.Say("interstitial " + _unitId + " clicked"); RaiseLeftApplication(); });
            // When the stage refuses, IsLoaded stays true and no event is raised, so the same
            // interstitial can be shown later.
            if (!Network.Stage.Present(ad))
            {
                Network.Say("interstitial " + _unitId + " not shown: another ad is up");
                return;
            }
            IsLoaded = false;
            RaiseOpening();
        }
    }

    private sealed class PrimaryRewardedVideo : PrimaryAd, IPrimaryRewardedVideo
    {
        public PrimaryRewardedVideo(SimulatedPrimaryNetwork network) : base(network) { }

        public event Action? Started;
        public event Action<PrimaryReward>? Rewarded;

        public void Load(PrimaryAdRequest request, string unitId) => StartLoad(request);

        public void Show()
        {
            if (Destroyed || !IsLoaded) return;
            var s = Network.Settings;
            var ad = Network.FullScreen(FullScreenKind.RewardedVideo, 0, s.RewardedVideoSeconds, watched =>
            {
                // Rewarded comes before Closed. With watched true the reward is 1 of "coins";
                // otherwise Closed is raised alone.
                if (watched) Rewarded?.Invoke(new PrimaryReward("coins", 1));
                RaiseClosed();
            }, clicked: RaiseLeftApplication);
            if (!Network.Stage.Present(ad)) return;
            IsLoaded = false;
            RaiseOpening();
            Started?.Invoke();
        }
    }
}
