using Stopline.Platform.Input;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Settings;

namespace Stopline.Play;

/// <summary>
/// The driving screen's keys, each pressing the button a player would click, so the same handlers
/// run: C switches the camera view, H sounds the horn, P or Escape pauses (C, H and P unless the
/// player bound other keys in the settings). A button that is hidden
/// is not pressed. While a dialog is up the engine holds these keys back: the dialog answers Enter,
/// and the pause dialog resumes on P or Escape.
/// </summary>
public sealed class DrivingKeys : Behaviour
{
    public UiButton? CameraSwitchButton;
    public UiButton? HornButton;
    public UiButton? PauseButton;

    private KeyBindings? _keys;

    protected override void OnFirstRun() => _keys = SettingsKeeper.Of(Engine).Keys;

    protected override void OnFrame()
    {
        var input = Engine.Input;
        var keys = _keys!;
        if (input.WasPressed(keys[DrivingAction.Camera])) CameraSwitchButton?.Press();
        if (input.WasPressed(keys[DrivingAction.Horn])) HornButton?.Press();
        if (input.WasPressed(keys[DrivingAction.Pause]) || input.WasPressed(Key.Escape)) PauseButton?.Press();
    }
}
