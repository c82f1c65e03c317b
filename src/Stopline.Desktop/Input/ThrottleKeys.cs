using Stopline.Desktop.Scripting;
using Stopline.Platform.Frames;
using Stopline.Platform.Input;
using Stopline.Platform.Ui;

namespace Stopline.Desktop.Input;

/// <summary>
/// The keyboard's hold on the throttle slider (the active object "Throttle"): W or Up raises it by a
/// tenth of its range, S or Down lowers it, Space sets it to exactly its minimum.
/// </summary>
public static class ThrottleKeys
{
    public static void BeforeFrame(Engine engine)
    {
        var input = engine.Input;
        bool up = input.WasPressed(Key.W) || input.WasPressed(Key.Up);
        bool down = input.WasPressed(Key.S) || input.WasPressed(Key.Down);
        bool stop = input.WasPressed(Key.Space);
        if (!up && !down && !stop) return;
        var scene = engine.CurrentScene;
        var slider = scene == null ? null : SceneLookup.FindActive<UiSlider>(scene, ScriptPlayer.ThrottleObjectName);
        if (slider == null || !slider.Enabled || !slider.Interactable) return;
        float tenth = (slider.Maximum - slider.Minimum) / 10f;
        if (stop) { slider.Value = slider.Minimum; return; }
        float value = slider.Value + (up ? tenth : 0f) - (down ? tenth : 0f);
        // Land exactly on the ends rather than a rounding step short of them.
        if (MathF.Abs(value - slider.Minimum) < MathF.Abs(tenth) * 1e-3f) value = slider.Minimum;
        if (MathF.Abs(value - slider.Maximum) < MathF.Abs(tenth) * 1e-3f) value = slider.Maximum;
        slider.Value = value;
    }
}
