namespace Stopline.Ads;

/// <summary>
/// The ad accounts' identifiers and keys, and the store links. These are sample values of the right
/// form for development builds; a release build puts the publisher's own values here.
/// </summary>
public static class AdSettings
{
    /// <summary>Network prefix (11 characters), 16-digit publisher number, "~", 10-digit application number.</summary>
    public const string PrimaryAppId = "sample-pub-0000000000000001~0000000001";

    /// <summary>Network prefix, publisher number, "/", 10-digit unit number.</summary>
    public const string PrimaryBannerId = "sample-pub-0000000000000001/0000000001";
    public const string PrimaryInterstitialId = "sample-pub-0000000000000001/0000000002";
    public const string PrimaryRewardedId = "sample-pub-0000000000000001/0000000003";

    /// <summary>Ten lower-case letters.</summary>
    public const string UniqueUserId = "sampleuser";

    /// <summary>Eight hexadecimal digits.</summary>
    public const string MediationAppKey = "0000a0b1";

    /// <summary>16 digits, "_", 16 digits.</summary>
    public const string AudienceBannerId = "0000000000000001_0000000000000001";
    public const string AudienceInterstitialId = "0000000000000001_0000000000000002";
    public const string AudienceRewardedId = "0000000000000001_0000000000000003";
    public const string AudienceNativeId = "0000000000000001_0000000000000004";

    /// <summary>The game's own store package identifier.</summary>
    public const string PackageName = "com.example.stopline";

    /// <summary>The app store's web address; the rate-us link points at its app-details page.</summary>
    public const string StoreWebAddress = "https://store.example.com";

    /// <summary>Test-device hashes of the primary network's requests: 32 upper-case hexadecimal digits.</summary>
    public const string TestDeviceA = "0123456789ABCDEF0123456789ABCDEF";
    public const string TestDeviceB = "FEDCBA9876543210FEDCBA9876543210";

    /// <summary>Targeting keywords: single lower-case words, B the first part of A.</summary>
    public const string KeywordA = "trainsimulator";
    public const string KeywordB = "train";

    /// <summary>The store search that lists the publisher's apps.</summary>
    public const string MoreAppsUrl = "https://store.example.com/store/search?q=pub:Stopline%20Sample%20Publisher&c=apps";
}
