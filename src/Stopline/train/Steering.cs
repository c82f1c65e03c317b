using Stopline.Platform.Scenes;

namespace Stopline.Train;

/// <summary>
/// Steering controls a screen may bind buttons to. The train stays on its rails, so pressing them
/// deliberately changes nothing.
/// </summary>
public sealed class Steering : Behaviour
{
    public void SteerStart_Left() { }
    public void SteeEnd_Left() { }
    public void SteerStart_Right() { }
    public void SteeEnd_Right() { }
}
