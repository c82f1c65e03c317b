namespace Stopline.Play;

/// <summary>Link settings of the level-end screen.</summary>
public static class LevelEndSettings
{
    /// <summary>Store page of another of the publisher's apps, opened by the level-end pop-up button.</summary>
    public static string CrossSellLink = "https://store.example.com/store/apps/details?id=com.example.citytram";
}
