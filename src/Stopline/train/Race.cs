using Stopline.Platform.Scenes;

namespace Stopline.Train;

/// <summary>
/// Race controls a screen may bind buttons to. The train is driven by the throttle alone, so
/// pressing them deliberately changes nothing.
/// </summary>
public sealed class Race : Behaviour
{
    public void RaceStart() { }
    public void RaceEnd() { }
}
