namespace Stopline.Platform.Ads;

/// <summary>How a video-network ad ended.</summary>
public enum VideoAdResult { Failed, Skipped, Finished }

/// <summary>The reward of a completed mediation rewarded video.</summary>
public readonly record struct MediationPlacement(string RewardName, int RewardAmount);

/// <summary>An error the mediation network reports.</summary>
public readonly record struct MediationError(int Code, string Description);
