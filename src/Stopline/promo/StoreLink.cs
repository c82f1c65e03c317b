using Stopline.Platform.Device;

namespace Stopline.Promo;

/// <summary>
/// The address of a promoted app's page in the app store. On Android the store's own scheme; no
/// desktop handles that, so elsewhere it is the store's web page for the same identifier, on the
/// store host the rate-us link uses.
/// </summary>
public static class StoreLink
{
    public static string For(string id, RunningPlatform platform, string storeWebAddress) =>
        platform == RunningPlatform.Android
            ? "market://details?id=" + id
            : storeWebAddress.TrimEnd('/') + "/store/apps/details?id=" + Uri.EscapeDataString(id);
}
