using Stopline.Platform.Input;
using Stopline.Platform.Scenes;

namespace Stopline.Platform.Ui;

/// <summary>
/// Marks its object as a dialog. While the object is shown, the dialog takes the input: its
/// rectangle (the backdrop; the whole screen when it has none) keeps pointer and touch input from
/// whatever lies under it, and the scene's keys and gamepad are held back until it goes away.
/// Enter presses <see cref="Answer"/> of the topmost dialog and each of <see cref="BackKeys"/>
/// presses <see cref="Back"/>. The interface pass decides all of this once per frame; see
/// <see cref="InterfacePass.TopDialog"/>.
/// </summary>
public sealed class UiDialog : Behaviour
{
    /// <summary>The button Enter presses (the dialog's OK); none for a dialog that closes by itself.</summary>
    public UiButton? Answer;

    /// <summary>The button the back keys press (cancel, close or resume); none when there is no way back.</summary>
    public UiButton? Back;

    /// <summary>The keys that press <see cref="Back"/>.</summary>
    public Key[] BackKeys = { Key.Escape };

    protected internal override void OnEnabled() => Engine.Interface.Shown(this);

    protected internal override void OnDisabled() => Engine.Interface.Hidden(this);
}
