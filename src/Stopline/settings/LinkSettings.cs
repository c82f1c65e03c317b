using Stopline.Ads;

namespace Stopline.Settings;

/// <summary>Web addresses the menus open, and the store links of the ad facade.</summary>
public sealed class LinkSettings
{
    public string PrivacyPolicy { get; set; } = "https://example.com/stopline/privacy";

    /// <summary>Store page of another of the publisher's apps, opened from the main menu.</summary>
    public string MainMenuCrossSell { get; set; } = "https://store.example.com/store/apps/details?id=com.example.citytram";

    /// <summary>Store page of another of the publisher's apps, opened from the level-end screen.</summary>
    public string LevelEndCrossSell { get; set; } = "https://store.example.com/store/apps/details?id=com.example.citytram";

    /// <summary>The app store's web address; the rate-us link points at its app-details page.</summary>
    public string StoreWebAddress { get; set; } = AdSettings.StoreWebAddress;

    /// <summary>The game's own store package identifier, the target of the rate-us link.</summary>
    public string PackageName { get; set; } = AdSettings.PackageName;

    /// <summary>The store search that lists the publisher's apps.</summary>
    public string MoreApps { get; set; } = AdSettings.MoreAppsUrl;
}
