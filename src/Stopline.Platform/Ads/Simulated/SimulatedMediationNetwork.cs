/*
 * Runs a mediation agent whose results reach the game through a queue. Initialize begins a
 * rewarded-video cycle: a load with fill makes the video available, a load without fill is tried
 * again after RetrySeconds, and closing a shown video starts the next load. Banners and
 * interstitials load only on request, and each is shown from its own loaded flag. Stage and clock
 * callbacks do not raise the events directly; they put hooks in the queue, and DeliverQueuedHooks
 * runs them in order, so subscribers hear nothing until it is called.
 */
using System.Numerics;
using Stopline.Platform.Logging;

namespace Stopline.Platform.Ads.Simulated;

/// <summary>
/// The mediation network on the desktop. Once started with its key it keeps one rewarded video
/// loading (reporting each change of availability), and loads banners and interstitials when
/// asked. Its hooks wait in a queue until the event-dispatch object delivers them.
/// </summary>
internal sealed class SimulatedMediationNetwork : SimulatedNetwork, IMediationAdNetwork
{
    /// <summary>Hooks waiting for delivery are capped; the oldest go first.</summary>
    private const int QueueLimit = 256;

    /// <summary>
    /// Sent for an interstitial load without fill, and also for a show request when nothing is
    /// ready.
    /// </summary>
    public const int NoFillCode = 509;
    public const int BusyCode = 520;
    public const int NotStartedCode = 510;

    private readonly Queue<Action> _queue = new();
    private bool _rewardedAvailable;
    private bool _rewardedLoading;
    private bool _bannerLoaded;
    private bool _interstitialReady;

    public SimulatedMediationNetwork(AdStage stage, AdClock clock, AdSimulationSettings settings, ILog log)
        : base("mediation network", stage, clock, settings, log) { }

    protected override double Fill => Settings.MediationFill;

    public bool IsInitialized { get; private set; }

    public int QueuedHooks => _queue.Count;

    public void Initialize(string appKey)
    {
        // A second call does nothing, so the first start stands and no second rewarded-video cycle
        // begins.
        if (IsInitialized) return;
        IsInitialized = true;
        // The key itself stays out of the log.
        Say(string.IsNullOrEmpty(appKey) ? "agent started without an application key" : "agent started with its application key");
        LoadRewardedVideo();
    }

    public void ValidateIntegration() =>
        Say(IsInitialized ? "integration check: the agent is started and its hooks are delivered by its event-dispatch object"
                          : "integration check: the agent is not started");

    public bool RewardedVideoAvailable => IsInitialized && _rewardedAvailable;

    public void ShowRewardedVideo(string? placement)
    {
        if (!RewardedVideoAvailable)
        {
            // The failure is queued like the other hooks, so the caller hears of it at the next
            // delivery, not during this call.
            Queue(() => RewardedVideoShowFailed?.Invoke(new MediationError(NoFillCode, "No ads to show")));
            return;
        }
        var ad = FullScreen(FullScreenKind.RewardedVideo, 0, Settings.RewardedVideoSeconds, watched =>
        {
            // The reward is queued ahead of Closed, so a subscriber can grant it before handling
            // the close. When watched is false no reward hook is queued.
            if (watched)
            {
                var reward = new MediationPlacement(Settings.MediationRewardName, Settings.MediationRewardAmount);
                Queue(() => RewardedVideoRewarded?.Invoke(reward));
            }
            Queue(() => RewardedVideoClosed?.Invoke());
            LoadRewardedVideo();
        }, ended: () => Queue(() => RewardedVideoEnded?.Invoke()));
        // The video stays available when the stage refuses it; availability is dropped only once
        // the ad is up. Delivery then runs the availability change, Opened and Started in that
        // order.
        if (!Stage.Present(ad))
        {
            Queue(() => RewardedVideoShowFailed?.Invoke(new MediationError(BusyCode, "Another ad is showing")));
            return;
        }
        Say("rewarded video shown for placement " + (placement ?? "(default)"));
        SetAvailability(false);
        Queue(() => RewardedVideoOpened?.Invoke());
        Queue(() => RewardedVideoStarted?.Invoke());
    }

    private void LoadRewardedVideo()
    {
        // Keeps one load in flight. Both answers clear the flag first, so the retry 20 seconds
        // after a load without fill gets past this check.
        if (_rewardedLoading) return;
        _rewardedLoading = true;
        AnswerLoad(() => { _rewardedLoading = false; SetAvailability(true); },
                   () =>
                   {
                       _rewardedLoading = false;
                       SetAvailability(false);
                       Clock.After(RetrySeconds, LoadRewardedVideo);
                   });
    }

    private void SetAvailability(bool available)
    {
        // The network reports every answer, as the real agents do, even when nothing changed.
        _rewardedAvailable = available;
        // The event is read when the hook runs, so a subscriber added after queueing but before
        // delivery is still called, with the value given here.
        Queue(() => RewardedVideoAvailabilityChanged?.Invoke(available));
    }

    public void LoadBanner(BannerEdge edge)
    {
        if (!Started("banner load")) return;
        AnswerLoad(() => { _bannerLoaded = true; Say("banner loaded"); }, () => Say("banner: " + NoFill));
    }

    public void DisplayBanner()
    {
        if (!Started("banner display")) return;
        if (!_bannerLoaded)
        {
            Say("banner display: no banner loaded");
            return;
        }
        Stage.ShowBanner(BannerSlot.MediationTop, Stage.NextCreative(), BannerView.TopHeight, Vector2.Zero, () => Say("banner clicked"));
    }

    public void HideBanner() => Stage.HideBanner(BannerSlot.MediationTop);

    public void LoadInterstitial()
    {
        if (!Started("interstitial load")) return;
        // Unlike the rewarded video, an interstitial is not loaded again by itself: after a failed
        // load or a completed show the caller must ask again.
        AnswerLoad(() => { _interstitialReady = true; Queue(() => InterstitialReadyHook?.Invoke()); },
                   () => Queue(() => InterstitialLoadFailed?.Invoke(new MediationError(NoFillCode, NoFill))));
    }

    public bool InterstitialReady => IsInitialized && _interstitialReady;

    public void ShowInterstitial()
    {
        if (!InterstitialReady)
        {
            Queue(() => InterstitialShowFailed?.Invoke(new MediationError(NoFillCode, "No ads to show")));
            return;
        }
        var ad = FullScreen(FullScreenKind.Interstitial, Settings.InterstitialCloseSeconds, 0,
            _ => Queue(() => InterstitialClosed?.Invoke()), clicked: () => Queue(() => InterstitialClicked?.Invoke()));
        if (!Stage.Present(ad))
        {
            Queue(() => InterstitialShowFailed?.Invoke(new MediationError(BusyCode, "Another ad is showing")));
            return;
        }
        _interstitialReady = false;
        Queue(() => InterstitialOpened?.Invoke());
        Queue(() => InterstitialShowSucceeded?.Invoke());
    }

    public void ShowOfferWall()
    {
        if (!Started("offer wall")) return;
        // The fill is drawn at once, without the load delay, because the offer wall has no
        // separate load step.
        if (!Clock.Fills(Fill))
        {
            Say("offer wall: no offers");
            return;
        }
        if (!Stage.Present(FullScreen(FullScreenKind.OfferWall, 0, 0, _ => Say("offer wall closed"))))
            Say("offer wall not shown: another ad is up");
    }

    private bool Started(string what)
    {
        if (IsInitialized) return true;
        Say(what + ": the agent is not started");
        return false;
    }

    public void DeliverQueuedHooks()
    {
        // Hooks raised while delivering wait for the next delivery.
        for (int n = _queue.Count; n > 0 && _queue.Count > 0; n--)
        {
            // With 3 hooks waiting, 3 run even if the first one queues a fourth. The second loop
            // condition matters when a hook calls this method itself and empties the queue, since
            // Dequeue would then throw.
            var hook = _queue.Dequeue();
            // One failing hook is logged and the others still run.
            try { hook(); }
            catch (Exception e) { Log.Error(Label + ": a hook failed: " + e.Message); }
        }
    }

    private void Queue(Action hook)
    {
        // With 256 hooks waiting, the one queued longest is discarded without running to make
        // room.
        if (_queue.Count >= QueueLimit) _queue.Dequeue();
        _queue.Enqueue(hook);
    }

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
}
