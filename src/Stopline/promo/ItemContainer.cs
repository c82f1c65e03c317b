using Stopline.Platform.Pictures;

namespace Stopline.Promo;

/// <summary>The item the page shows: its picture and its name.</summary>
public sealed class ItemContainer
{
    public Picture? sprite;
    public string? appName;

    /// <summary>A click callback; the page never sets it.</summary>
    public Action? btnAction;
}
