using Stopline.Platform.Input;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Play;

/// <summary>
/// The driving screen's keys, each pressing the button a player would click, so the same handlers
/// run: C switches the camera view, H sounds the horn, P or Escape pauses. A button that is hidden
/// is not pressed. While a dialog is up the engine holds these keys back: the dialog answers Enter,
/// and the pause dialog resumes on P or Escape.
/// </summary>
public sealed class DrivingKeys : Behaviour
{
    public UiButton? CameraSwitchButton;
    public UiButton? HornButton;
    public UiButton? PauseButton;

    protected override void OnFrame()
    {
        var input = Engine.Input;
        if (input.WasPressed(Key.C)) CameraSwitchButton?.Press();
        if (input.WasPressed(Key.H)) HornButton?.Press();
        if (input.WasPressed(Key.P) || input.WasPressed(Key.Escape)) PauseButton?.Press();
    }
}
