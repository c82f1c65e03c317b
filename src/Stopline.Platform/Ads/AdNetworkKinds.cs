namespace Stopline.Platform.Ads;

/// <summary>How a video-network ad ended.</summary>
public enum VideoAdResult { Failed, Skipped, Finished }

/// <summary>The reward of a completed mediation rewarded video.</summary>
public readonly record struct MediationPlacement(string RewardName, int RewardAmount);

/// <summary>An error the mediation network reports.</summary>
public readonly record struct MediationError(int Code, string Description);

/// <summary>The reward of a completed primary-network rewarded video.</summary>
public readonly record struct PrimaryReward(string Type, double Amount);

/// <summary>The screen edge a banner sits on.</summary>
public enum BannerEdge { Top, Bottom }

/// <summary>The screen's orientation when an audience banner loaded.</summary>
public enum ScreenOrientation { Landscape, Portrait }

/// <summary>Who earns an audience rewarded video's reward, in what currency.</summary>
public readonly record struct AudienceRewardData(string UserId, string Currency);
