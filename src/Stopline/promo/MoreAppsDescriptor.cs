using System.Globalization;
using Stopline.Platform.Logging;

namespace Stopline.Promo;

/// <summary>The downloaded list of the maker's other apps, in display order.</summary>
public sealed class MoreAppsDescriptor
{
    public int AppsCount { get; set; }
    public int Version { get; set; }
    public List<AppItem> Items { get; set; } = new();

    public void Print(ILog log) =>
        log.Line("Version: " + Version.ToString(CultureInfo.InvariantCulture) + ", AppsCount: " + AppsCount.ToString(CultureInfo.InvariantCulture));
}
