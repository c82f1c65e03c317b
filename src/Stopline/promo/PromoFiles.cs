using System.Globalization;

namespace Stopline.Promo;

/// <summary>The names of the cross-promotion files in the data folder; the game chooses them all, never the download.</summary>
public static class PromoFiles
{
    /// <summary>The copy of the last valid descriptor downloaded.</summary>
    public const string DescriptorCopy = "more_apps_descriptor.json";

    /// <summary>The icon of the app at <paramref name="position"/> of the list.</summary>
    public static string Icon(int position) => "MoreAppIcon_" + position.ToString(CultureInfo.InvariantCulture) + ".png";
}
