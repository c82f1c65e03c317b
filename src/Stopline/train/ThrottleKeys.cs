using Stopline.Platform.Input;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Settings;

namespace Stopline.Train;

/// <summary>
/// Keyboard and gamepad on the throttle slider: W or Up (dpad up, stick up) raises it by a tenth of
/// its range, S or Down (dpad down, stick down) lowers it, Space (gamepad East) sets it to exactly its
/// minimum; W, S and Space are the player's keys from the settings. Holding a key repeats the step. Nothing happens while the slider is hidden or not
/// interactable (a station stop keeps it at 0), nor while the game is paused.
/// </summary>
public sealed class ThrottleKeys : Behaviour
{
    public const int Steps = 10;

    /// <summary>Holding a key repeats its step after this delay, then every <see cref="RepeatEvery"/> seconds.</summary>
    public float RepeatDelay = 0.35f;
    public float RepeatEvery = 0.12f;

    /// <summary>The stick counts as pushed beyond this deflection.</summary>
    public float StickThreshold = 0.5f;

    public UiSlider? SliderObject;

    private int _heldDirection;
    private float _heldFor;
    private float _nextRepeat;
    private int _stickDirection;
    private KeyBindings? _keys;

    protected override void OnFirstRun() => _keys = SettingsKeeper.Of(Engine).Keys;

    protected override void OnFrame()
    {
        var slider = SliderObject;
        if (slider == null || !slider.IsActiveAndEnabled || !slider.Interactable) { _heldDirection = 0; return; }
        if (Time.TimeScale == 0f) { _heldDirection = 0; return; }
        var input = Engine.Input;
        var keys = _keys!;

        if (input.WasPressed(keys[DrivingAction.Stop]) || input.WasPressed(GamepadButton.East))
        {
            slider.Value = slider.Minimum;
            _heldDirection = 0;
            return;
        }

        int pressed = 0;
        if (input.WasPressed(keys[DrivingAction.ThrottleUp]) || input.WasPressed(Key.Up) || input.WasPressed(GamepadButton.DpadUp)) pressed++;
        if (input.WasPressed(keys[DrivingAction.ThrottleDown]) || input.WasPressed(Key.Down) || input.WasPressed(GamepadButton.DpadDown)) pressed--;

        int stick = !input.GamepadConnected ? 0
            : input.GamepadLeftY > StickThreshold ? 1
            : input.GamepadLeftY < -StickThreshold ? -1 : 0;
        if (stick != _stickDirection)
        {
            _stickDirection = stick;
            pressed += stick;
        }

        if (pressed != 0)
        {
            StepBy(slider, Math.Sign(pressed));
            _heldDirection = Math.Sign(pressed);
            _heldFor = 0f;
            _nextRepeat = RepeatDelay;
            return;
        }

        int held = HeldDirection(input, keys);
        if (held == 0 || held != _heldDirection) { _heldDirection = 0; return; }
        _heldFor += Time.UnscaledDeltaTime;
        if (_heldFor >= _nextRepeat)
        {
            StepBy(slider, held);
            _nextRepeat += RepeatEvery;
        }
    }

    private int HeldDirection(InputState input, KeyBindings keys)
    {
        int d = 0;
        if (input.IsHeld(keys[DrivingAction.ThrottleUp]) || input.IsHeld(Key.Up) || input.IsHeld(GamepadButton.DpadUp) || _stickDirection > 0) d++;
        if (input.IsHeld(keys[DrivingAction.ThrottleDown]) || input.IsHeld(Key.Down) || input.IsHeld(GamepadButton.DpadDown) || _stickDirection < 0) d--;
        return d;
    }

    /// <summary>
    /// Moves the slider one tenth of its range, snapped to the tenths so that stepping down always
    /// lands on exactly the minimum (a station stop needs the throttle at exactly 0).
    /// </summary>
    public static void StepBy(UiSlider slider, int direction)
    {
        float range = slider.Maximum - slider.Minimum;
        if (range == 0f) return;
        int step = (int)MathF.Round(slider.Normalized * Steps) + direction;
        step = Math.Clamp(step, 0, Steps);
        slider.Value = step == 0 ? slider.Minimum
            : step == Steps ? slider.Maximum
            : slider.Minimum + range * step / Steps;
    }
}
