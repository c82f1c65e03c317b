namespace Stopline.Platform.Ads;

/// <summary>
/// The four ad networks the game reaches through its ad facade. A network only shows what it has
/// reported ready; every hook it raises arrives on the main thread.
/// </summary>
public interface IAdNetworks
{
    IPrimaryAdNetwork Primary { get; }
    IMediationAdNetwork Mediation { get; }
    IVideoAdNetwork Video { get; }
    IAudienceAdNetwork Audience { get; }

    /// <summary>
    /// True when these networks stand in for the phone ad SDKs (the desktop's simulated networks):
    /// the game then starts them as it would on a phone.
    /// </summary>
    bool StandsInForPhoneSdks { get; }
}
