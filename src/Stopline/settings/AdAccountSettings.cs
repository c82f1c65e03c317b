/*
 * Holds the ad account values as a settings section, each property starting from the AdSettings
 * member of the same name. A value missing from the settings file therefore keeps the built-in
 * one, and setting a property changes this instance only, not AdSettings.
 */
using Stopline.Ads;

namespace Stopline.Settings;

/// <summary>Identifiers and keys of the publisher's ad accounts.</summary>
public sealed class AdAccountSettings
{
    public string PrimaryAppId { get; set; } = AdSettings.PrimaryAppId;
    public string PrimaryBannerId { get; set; } = AdSettings.PrimaryBannerId;
    public string PrimaryInterstitialId { get; set; } = AdSettings.PrimaryInterstitialId;
    public string PrimaryRewardedId { get; set; } = AdSettings.PrimaryRewardedId;
    public string UniqueUserId { get; set; } = AdSettings.UniqueUserId;
    /// <summary>
    /// Mediation has a single key here, where the other two networks have an id for each ad format.
    /// </summary>
    public string MediationAppKey { get; set; } = AdSettings.MediationAppKey;
    public string AudienceBannerId { get; set; } = AdSettings.AudienceBannerId;
    public string AudienceInterstitialId { get; set; } = AdSettings.AudienceInterstitialId;
    public string AudienceRewardedId { get; set; } = AdSettings.AudienceRewardedId;
    public string AudienceNativeId { get; set; } = AdSettings.AudienceNativeId;

    /// <summary>The primary network's request values: test-device hashes and keywords.</summary>
    public string TestDeviceA { get; set; } = AdSettings.TestDeviceA;
    public string TestDeviceB { get; set; } = AdSettings.TestDeviceB;
    public string KeywordA { get; set; } = AdSettings.KeywordA;
    public string KeywordB { get; set; } = AdSettings.KeywordB;
}
