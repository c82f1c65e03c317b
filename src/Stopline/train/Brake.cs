using Stopline.Platform.Scenes;

namespace Stopline.Train;

/// <summary>
/// Brake controls a screen may bind buttons to. The train stops by pulling the throttle to 0, so
/// pressing them deliberately changes nothing.
/// </summary>
public sealed class Brake : Behaviour
{
    public void ApplyBrakeStart() { }
    public void BrakeEnd() { }
}
