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

    /// <summary>
    /// A copy fit to run: a fill outside 0 to 1 and a time that is not a number, negative, or so long
    /// that a player would be stuck behind an ad is replaced by its default, each named to
    /// <paramref name="report"/>.
    /// </summary>
    public AdSimulationSettings Checked(Action<string> report)
    {
        var c = (AdSimulationSettings)MemberwiseClone();
        var d = new AdSimulationSettings();
        c.PrimaryFill = Fill(nameof(PrimaryFill), c.PrimaryFill, d.PrimaryFill, report);
        c.MediationFill = Fill(nameof(MediationFill), c.MediationFill, d.MediationFill, report);
        c.VideoFill = Fill(nameof(VideoFill), c.VideoFill, d.VideoFill, report);
        c.AudienceFill = Fill(nameof(AudienceFill), c.AudienceFill, d.AudienceFill, report);
        c.LoadSeconds = Time(nameof(LoadSeconds), c.LoadSeconds, d.LoadSeconds, 30, report);
        c.InterstitialCloseSeconds = Time(nameof(InterstitialCloseSeconds), c.InterstitialCloseSeconds, d.InterstitialCloseSeconds, 30, report);
        c.RewardedVideoSeconds = Time(nameof(RewardedVideoSeconds), c.RewardedVideoSeconds, d.RewardedVideoSeconds, 120, report);
        c.VideoSeconds = Time(nameof(VideoSeconds), c.VideoSeconds, d.VideoSeconds, 120, report);
        c.VideoSkipSeconds = Time(nameof(VideoSkipSeconds), c.VideoSkipSeconds, d.VideoSkipSeconds, 30, report);
        c.MediationRewardName ??= d.MediationRewardName;
        return c;
    }

    private static double Fill(string name, double value, double fallback, Action<string> report)
    {
        if (value is >= 0 and <= 1) return value;
        report(FormattableString.Invariant($"ads setting {name} = {value} is not a fill between 0 and 1; using {fallback}"));
        return fallback;
    }

    private static double Time(string name, double value, double fallback, double most, Action<string> report)
    {
        if (value >= 0 && value <= most) return value;
        report(FormattableString.Invariant($"ads setting {name} = {value} is not a time from 0 to {most} seconds; using {fallback}"));
        return fallback;
    }

    /// <summary>Every network at the same fill.</summary>
    public void SetAllFills(double fill)
    {
        PrimaryFill = MediationFill = VideoFill = AudienceFill = fill;
    }
}
