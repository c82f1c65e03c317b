using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Train;

/// <summary>
/// The throttle's value-changed event: whenever the slider's value differs from the last frame's,
/// the travelled-distance counter (<see cref="SliderController.Distance_"/>) takes a step. It runs
/// late in the frame, after the throttle has copied this frame's value.
/// </summary>
public sealed class ThrottleMoved : Behaviour
{
    public UiSlider? SliderObject;
    public SliderController? Throttle;

    private float _last = float.NaN;

    protected override void OnFirstRun()
    {
        if (SliderObject != null) _last = SliderObject.Value;
    }

    protected override void OnLateFrame()
    {
        if (SliderObject == null || Throttle == null) return;
        float value = SliderObject.Value;
        if (value == _last) return;
        _last = value;
        Throttle.Distance_();
    }
}
