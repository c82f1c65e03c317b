using Stopline.Platform.Scenes;

namespace Stopline.Train;

/// <summary>
/// Drives the travelled-distance counter: every frame it asks the throttle for a counting step
/// (<see cref="SliderController.Distance_"/>), which starts a count only when none is pending and
/// the throttle is above 0.1. The count therefore rises while the train runs, faster the higher
/// the throttle (one every 0.6 s at full throttle), and stands while the train stands.
/// </summary>
public sealed class Odometer : Behaviour
{
    public SliderController? Throttle;

    protected override void OnLateFrame()
    {
        Throttle?.Distance_();
    }
}
