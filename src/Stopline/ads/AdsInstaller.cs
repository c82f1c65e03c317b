using Stopline.Platform.Ads.Simulated;
using Stopline.Platform.Frames;

namespace Stopline.Ads;

/// <summary>
/// Gives a running game its ad networks: unless the player turned them off, the simulated networks,
/// which show their ads in the window.
/// A run nobody watches (headless or the autopilot) gets no fill unless its command line asks for
/// one, and then closes each ad as a patient player would.
/// </summary>
public static class AdsInstaller
{
    public static SimulatedAdNetworks? Install(Engine engine, AdSimulationSettings ads, double? fillForThisRun, bool unattended)
    {
        if (!ads.Enabled)
        {
            engine.Log.Line("ads: the simulated ad networks are turned off in the settings");
            return null;
        }
        var run = ads.Checked(engine.Log.Error);
        if (fillForThisRun is { } fill) run.SetAllFills(fill);
        else if (unattended) run.SetAllFills(0);
        var networks = SimulatedAdNetworks.Install(engine, run);
        networks.Stage.CloseWhenAllowed = unattended;
        engine.Log.Line(FormattableString.Invariant(
            $"ads: simulated networks on (fill primary {run.PrimaryFill:0.##}, mediation {run.MediationFill:0.##}, video {run.VideoFill:0.##}, audience {run.AudienceFill:0.##})"));
        return networks;
    }
}
