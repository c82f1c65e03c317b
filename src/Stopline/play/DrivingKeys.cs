using Stopline.Platform.Input;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Play;

/// <summary>
/// The driving screen's keys, each pressing the button a player would click, so the same handlers
/// run: C switches the camera view, H sounds the horn, P or Escape pauses and resumes, Enter presses
/// the OK (or cancel) of the dialog on screen. A button that is hidden is not pressed.
/// </summary>
public sealed class DrivingKeys : Behaviour
{
    public UiButton? CameraSwitchButton;
    public UiButton? HornButton;
    public UiButton? PauseButton;

    /// <summary>The pause dialog's resume button; while it is on screen the game counts as paused.</summary>
    public UiButton? ResumeButton;

    public UiButton? TutorialCancelButton;
    public UiButton? ObjectiveOkButton;
    public UiButton? HelpOkButton;

    protected override void OnFrame()
    {
        var input = Engine.Input;
        if (input.WasPressed(Key.C)) CameraSwitchButton?.Press();
        if (input.WasPressed(Key.H)) HornButton?.Press();
        if (input.WasPressed(Key.P) || input.WasPressed(Key.Escape)) TogglePause();
        if (input.WasPressed(Key.Enter)) ConfirmDialog();
    }

    private void TogglePause()
    {
        if (Shown(ResumeButton)) ResumeButton!.Press();
        else PauseButton?.Press();
    }

    /// <summary>The topmost dialog first: pause, help, tutorial, objective. One press per key.</summary>
    private void ConfirmDialog()
    {
        if (Shown(ResumeButton)) ResumeButton!.Press();
        else if (Shown(HelpOkButton)) HelpOkButton!.Press();
        else if (Shown(TutorialCancelButton)) TutorialCancelButton!.Press();
        else if (Shown(ObjectiveOkButton)) ObjectiveOkButton!.Press();
    }

    private static bool Shown(UiButton? button) => button != null && button.IsActiveAndEnabled && button.Interactable;
}
