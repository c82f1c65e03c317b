/*
 * Keeps two placements stocked with videos and plays them on request. Construction starts a load
 * for both, a load without fill is repeated after RetrySeconds, and a video that ends starts the
 * next load for its placement. Show reports through its callback, at once when nothing can be
 * played, otherwise when the ad closes. _ready says what can be shown, and _loading stops a
 * placement from loading twice at once.
 */
using Stopline.Platform.Logging;

namespace Stopline.Platform.Ads.Simulated;

/// <summary>
/// The video network on the desktop: started by the platform, it keeps a video loading for each of
/// its placements, the default one (skippable after a few seconds) and the rewarded one.
/// </summary>
internal sealed class SimulatedVideoNetwork : SimulatedNetwork, IVideoAdNetwork
{
    public const string DefaultPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";

    private readonly Dictionary<string, bool> _ready = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);

    public SimulatedVideoNetwork(AdStage stage, AdClock clock, AdSimulationSettings settings, ILog log)
        : base("video network", stage, clock, settings, log)
    {
        Load(DefaultPlacement);
        Load(RewardedPlacement);
    }

    protected override double Fill => Settings.VideoFill;

    /// <summary>
    /// Null means the default placement. A name that was never loaded is simply not ready, so Show
    /// answers Failed for it.
    /// </summary>
    public bool IsReady(string? placement) => _ready.TryGetValue(placement ?? DefaultPlacement, out bool r) && r;

    public void Show(string? placement, Action<VideoAdResult>? onResult)
    {
        string name = placement ?? DefaultPlacement;
        if (!IsReady(name))
        {
            Say("placement " + name + " has no video ready");
            onResult?.Invoke(VideoAdResult.Failed);
            return;
        }
        bool rewarded = name == RewardedPlacement;
        var s = Settings;
        var ad = rewarded
            ? FullScreen(FullScreenKind.RewardedVideo, 0, s.RewardedVideoSeconds, watched => Ended(name, watched, onResult))
            : FullScreen(FullScreenKind.Video, s.VideoSkipSeconds, s.VideoSeconds, watched => Ended(name, watched, onResult));
        if (!Stage.Present(ad))
        {
            Say("placement " + name + " not shown: another ad is up");
            onResult?.Invoke(VideoAdResult.Failed);
            return;
        }
        // Cleared only after the stage accepts the ad, so a refused video stays ready.
        _ready[name] = false;
    }

    private void Ended(string placement, bool watched, Action<VideoAdResult>? onResult)
    {
        // The next load is asked for before the caller gets its result.
        Load(placement);
        onResult?.Invoke(watched ? VideoAdResult.Finished : VideoAdResult.Skipped);
    }

    private void Load(string placement)
    {
        if (!_loading.Add(placement)) return;
        AnswerLoad(() => { _loading.Remove(placement); _ready[placement] = true; },
                   () =>
                   {
                       // Must come before the retry, which would otherwise stop at the _loading
                       // check and end the cycle.
                       _loading.Remove(placement);
                       _ready[placement] = false;
                       Clock.After(RetrySeconds, () => Load(placement));
                   });
    }
}
