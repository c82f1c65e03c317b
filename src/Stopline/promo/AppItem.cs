using Stopline.Platform.Logging;

namespace Stopline.Promo;

/// <summary>One promoted app of the descriptor; each text is null when the document left it out.</summary>
public sealed class AppItem
{
    public string? AppTitle { get; set; }
    public string? Image_1_Url { get; set; }

    /// <summary>The app's store package identifier; null when absent or not a plain identifier.</summary>
    public string? Id { get; set; }

    public void Print(ILog log) => log.Line("Title: " + AppTitle + ", icon url: " + Image_1_Url + ", id: " + Id);
}
