/*
 * Replays parsed script events against a running engine, one BeforeFrame call ahead of each engine
 * frame. Throttle and press act directly on a widget found in the current scene, while key and
 * drag go through the engine's input state. _next walks the sorted events once and never goes
 * back, so an event whose target is missing is logged and not retried. A drag outlives its event:
 * it stays in _drag and StepDrag advances it on later calls.
 */
using System.Globalization;
using System.Numerics;
using Stopline.Platform.Frames;
using Stopline.Platform.Input;
using Stopline.Platform.Ui;

namespace Stopline.Desktop.Scripting;

/// <summary>
/// Plays a script into the engine: before each frame, every event whose time has come (in unscaled
/// game time) fires; a drag holds the left button and moves the pointer over the following frames.
/// </summary>
public sealed class ScriptPlayer
{
    /// <summary>The scene object whose slider the <c>throttle</c> action sets.</summary>
    public const string ThrottleObjectName = "Throttle";

    private readonly IReadOnlyList<ScriptEvent> _events;
    private int _next;
    private ScriptEvent? _drag;
    private double _dragStart;
    private bool _dragPressed;

    public ScriptPlayer(InputScript script) => _events = script.Events;

    /// <summary>True while a scripted drag owns the pointer (the window then leaves the real mouse out).</summary>
    public bool DrivesPointer => _drag != null;

    public bool Finished => _next >= _events.Count && _drag == null;

    public void BeforeFrame(Engine engine)
    {
        double now = engine.Time.UnscaledTime;
        // The running drag moves before new events fire, so one that ends now has released the
        // button first, and a drag started below is not stepped twice in this call.
        if (_drag != null) StepDrag(engine.Input, now);
        // The small tolerance fires an event whose frame time fell just short of it through
        // rounding.
        while (_next < _events.Count && _events[_next].At <= now + 1e-9)
        {
            Fire(engine, _events[_next], now);
            _next++;
        }
    }

    private void Fire(Engine engine, ScriptEvent e, double now)
    {
        var scene = engine.CurrentScene;
        var log = engine.Log;
        switch (e.Action)
        {
            case ScriptAction.Throttle:
            {
                var slider = scene == null ? null : SceneLookup.FindActive<UiSlider>(scene, ThrottleObjectName);
                if (slider == null)
                {
                    log.Error($"script line {e.Line}: no active \"{ThrottleObjectName}\" slider in scene \"{engine.CurrentSceneName}\"");
                    return;
                }
                slider.Value = e.Value;
                log.Line($"script line {e.Line}: throttle {slider.Value.ToString(CultureInfo.InvariantCulture)}");
                break;
            }
            case ScriptAction.Press:
            {
                var button = scene == null ? null : SceneLookup.FindActive<UiButton>(scene, e.Name);
                if (button == null)
                {
                    log.Error($"script line {e.Line}: no active button \"{e.Name}\" in scene \"{engine.CurrentSceneName}\"");
                    return;
                }
                if (button.Press()) log.Line($"script line {e.Line}: pressed \"{e.Name}\"");
                else log.Error($"script line {e.Line}: button \"{e.Name}\" is not interactable");
                break;
            }
            case ScriptAction.Key:
                engine.Input.TapKey(e.Key);
                break;
            case ScriptAction.Drag:
                // A new drag cuts off the old one where it is, without moving to its end point.
                if (_drag != null) engine.Input.SetButton(PointerButton.Left, false);
                _drag = e;
                // Counted from this frame and not from e.At, so a late start does not shorten the
                // drag.
                _dragStart = now;
                _dragPressed = false;
                StepDrag(engine.Input, now);
                break;
        }
    }

    private void StepDrag(InputState input, double now)
    {
        var d = _drag!;
        // The first step only presses at the start point; even a drag of zero seconds is released
        // on a later call.
        if (!_dragPressed)
        {
            input.SetPointerFromTop(d.From);
            input.SetButton(PointerButton.Left, true);
            _dragPressed = true;
            return;
        }
        // Started at 2.0 for 0.5 seconds, a drag at 2.25 has t = 0.5. The zero case avoids a
        // division by zero.
        float t = d.Duration <= 0 ? 1f : (float)Math.Clamp((now - _dragStart) / d.Duration, 0, 1);
        input.SetPointerFromTop(Vector2.Lerp(d.From, d.To, t));
        if (t >= 1f)
        {
            input.SetButton(PointerButton.Left, false);
            _drag = null;
        }
        else input.SetButton(PointerButton.Left, true);
    }
}
