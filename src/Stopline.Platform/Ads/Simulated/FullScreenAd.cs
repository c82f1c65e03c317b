namespace Stopline.Platform.Ads.Simulated;

internal enum FullScreenKind { Interstitial, RewardedVideo, Video, OfferWall }

/// <summary>
/// One full-screen ad while it is up: what it shows, how long it runs and when it may be closed.
/// <see cref="Closed"/> hears whether it was watched to its end.
/// </summary>
internal sealed record FullScreenAd
{
    public FullScreenAd(string network, FullScreenKind kind, AdCreative creative, double closeAfter, double length, Action<bool> closed)
    {
        Network = network;
        Kind = kind;
        Creative = creative;
        CloseAfter = closeAfter;
        Length = length;
        Closed = closed;
    }

    public string Network { get; }
    public FullScreenKind Kind { get; }
    public AdCreative Creative { get; }

    /// <summary>Seconds before the close button appears (a rewarded video and the offer wall can be closed at once).</summary>
    public double CloseAfter { get; }

    /// <summary>Seconds of video; 0 for an ad that is only a picture.</summary>
    public double Length { get; }

    public Action<bool> Closed { get; }
    public Action? Clicked { get; init; }
    public Action? Ended { get; init; }

    /// <summary>Heard instead of <see cref="Closed"/> when the ad's screen went away before the ad was closed.</summary>
    public Action? TornDown { get; init; }

    public double Elapsed { get; set; }

    public bool IsVideo => Length > 0;

    public bool WatchedToEnd => !IsVideo || Elapsed >= Length;

    public bool CanClose => Kind is FullScreenKind.RewardedVideo or FullScreenKind.OfferWall || Elapsed >= CloseAfter;
}
