using Stopline.Platform.Frames;

namespace Stopline.Platform.Ads.Simulated;

/// <summary>
/// The four ad networks as the desktop simulates them: loads answered after a short delay by each
/// network's fill, and ads shown in the window on the <see cref="AdStage"/>. Installed on an engine
/// as its ad networks and its overlay, so a full-screen ad holds the game under it.
/// </summary>
public sealed class SimulatedAdNetworks : IAdNetworks, IGameOverlay
{
    private readonly AdClock _clock;
    private readonly SimulatedMediationNetwork _mediation;

    private SimulatedAdNetworks(Engine engine, AdSimulationSettings settings)
    {
        _clock = new AdClock(settings.Seed);
        Stage = new AdStage(engine);
        Primary = new SimulatedPrimaryNetwork(Stage, _clock, settings, engine.Log);
        _mediation = new SimulatedMediationNetwork(Stage, _clock, settings, engine.Log);
        Video = new SimulatedVideoNetwork(Stage, _clock, settings, engine.Log);
        Audience = new SimulatedAudienceNetwork(Stage, _clock, settings, engine.Log);
    }

    /// <summary>Simulated networks for an engine, shown over its scenes.</summary>
    public static SimulatedAdNetworks Install(Engine engine, AdSimulationSettings settings)
    {
        var networks = new SimulatedAdNetworks(engine, settings);
        engine.AdNetworks = networks;
        engine.Overlay = networks;
        return networks;
    }

    public AdStage Stage { get; }
    public IPrimaryAdNetwork Primary { get; }
    public IMediationAdNetwork Mediation => _mediation;
    public IVideoAdNetwork Video { get; }
    public IAudienceAdNetwork Audience { get; }
    public bool StandsInForPhoneSdks => true;

    public bool HoldsGame => Stage.HoldsGame;

    /// <summary>
    /// Whether the networks serve ads: turned off, every load from then on finds no fill, nothing
    /// new is shown and the banners go; a full-screen ad already up closes as usual.
    /// </summary>
    public bool Serving
    {
        get => Stage.Serving;
        set
        {
            _clock.Serving = value;
            Stage.Serving = value;
        }
    }

    public void Advance(float unscaledSeconds)
    {
        _clock.Advance(unscaledSeconds);
        Stage.Advance(unscaledSeconds);
    }
}
