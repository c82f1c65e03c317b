namespace Stopline.Platform.Ads.Simulated;

/// <summary>
/// How the simulated networks behave: whether they run at all, each network's fill (the chance
/// that a load succeeds, 0 never to 1 always), how long a load takes, and the timings of what a
/// player sees.
/// </summary>
public sealed class AdSimulationSettings
{
    /// <summary>False: no simulated network serves anything (a player who wants no ads).</summary>
    public bool Enabled { get; set; } = true;

    public double PrimaryFill { get; set; } = 1;
    public double MediationFill { get; set; } = 1;
    public double VideoFill { get; set; } = 1;
    public double AudienceFill { get; set; } = 1;

    /// <summary>Seconds (real time) from a load request to its answer.</summary>
    public double LoadSeconds { get; set; } = 1.5;

    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public double InterstitialCloseSeconds { get; set; } = 3;

    /// <summary>Length of a rewarded video; closed before its end, it earns nothing.</summary>
    public double RewardedVideoSeconds { get; set; } = 12;

    /// <summary>Length of the video network's default (non-rewarded) video.</summary>
    public double VideoSeconds { get; set; } = 8;

    /// <summary>Seconds before the default video can be skipped.</summary>
    public double VideoSkipSeconds { get; set; } = 4;

    /// <summary>The reward name and amount the mediation network's placements pay.</summary>
    public string MediationRewardName { get; set; } = "Rewarded";
    public int MediationRewardAmount { get; set; } = 1;

    /// <summary>Seed of the fill draws; none: a fresh seed each run.</summary>
    public int? Seed { get; set; }

    /// <summary>Every network at the same fill.</summary>
    public void SetAllFills(double fill)
    {
        PrimaryFill = MediationFill = VideoFill = AudienceFill = fill;
    }
}
