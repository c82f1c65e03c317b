using Stopline.Platform.Ads.Simulated;
using Stopline.Platform.Frames;

namespace Stopline.Settings;

/// <summary>
/// What a player or publisher can set in the data folder's <c>settings.json</c>, one section per
/// property; anything the file leaves out keeps the default given here. To add a section, write a
/// class with defaulted properties and add one property of it here: the file picks it up by its
/// camel-case name.
/// </summary>
public sealed class GameSettings
{
    public EconomySettings Economy { get; set; } = new();
    public LinkSettings Links { get; set; } = new();
    public AdAccountSettings AdAccounts { get; set; } = new();
    public AnalyticsSettings Analytics { get; set; } = new();

    /// <summary>The cross-promotion page's descriptor address.</summary>
    public CrossPromoSettings CrossPromo { get; set; } = new();

    /// <summary>The player's volumes, window and driving keys, as the settings screen sets them.</summary>
    public SoundSettings Sound { get; set; } = new();
    public DisplaySettings Display { get; set; } = new();
    public KeySettings Keys { get; set; } = new();

    /// <summary>The simulated ad networks: on or off, each network's fill, the ads' timings.</summary>
    public AdSimulationSettings Ads { get; set; } = new();

    /// <summary>The settings the engine carries; the defaults when the host put none in (tests, tools).</summary>
    public static GameSettings Of(Engine engine) => engine.Extras.Get<GameSettings>();
}
