using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Play;

/// <summary>
/// Pauses the drive when the player looks away: the window loses the focus, or the gamepad they
/// were driving with is unplugged. It presses the pause button, so the pause is the one a click
/// gives (the dialog, the stopped countdown, the held sound). Nothing happens while a dialog is
/// already up, since that dialog holds the game. While the pause button is hidden (a cut-scene,
/// a stop's camera) the pause waits for it to come back, unless the player is back first: the
/// window has the focus again, or a gamepad is plugged in again.
/// </summary>
public sealed class AutoPause : Behaviour
{
    public UiButton? PauseButton;

    private bool _windowLeft;
    private bool _gamepadLost;

    protected override void OnFrame()
    {
        var input = Engine.Input;
        if (input.FocusLost) _windowLeft = true;
        if (input.GamepadUnplugged) _gamepadLost = true;
        if (input.HasFocus) _windowLeft = false;
        if (input.GamepadConnected) _gamepadLost = false;
        if (!_windowLeft && !_gamepadLost) return;

        if (Engine.Interface.DialogUp || (PauseButton != null && PauseButton.Press()))
        {
            _windowLeft = false;
            _gamepadLost = false;
        }
    }
}
