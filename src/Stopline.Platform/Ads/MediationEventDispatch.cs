using Stopline.Platform.Scenes;

namespace Stopline.Platform.Ads;

/// <summary>
/// The mediation network's event-dispatch object: once a frame, on the main thread, it delivers
/// the hooks the network has queued. It keeps its object across scene loads.
/// </summary>
public sealed class MediationEventDispatch : Behaviour
{
    /// <summary>The network whose hooks this object delivers; the engine's own when left unset.</summary>
    public IMediationAdNetwork? Network;

    protected internal override void OnLoad() => Engine.Kept.Keep(Owner);

    protected internal override void OnFrame() => (Network ?? Engine.AdNetworks.Mediation).DeliverQueuedHooks();
}
