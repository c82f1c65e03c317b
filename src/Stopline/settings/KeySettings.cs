using Stopline.Platform.Input;

namespace Stopline.Settings;

/// <summary>
/// The driving keys as the settings file names them ("W", "Space"). Beside them the arrow keys
/// always move the throttle and Escape always pauses; the gamepad's buttons are fixed.
/// </summary>
public sealed class KeySettings
{
    public string ThrottleUp { get; set; } = nameof(Key.W);
    public string ThrottleDown { get; set; } = nameof(Key.S);
    public string Stop { get; set; } = nameof(Key.Space);
    public string Camera { get; set; } = nameof(Key.C);
    public string Horn { get; set; } = nameof(Key.H);
    public string Pause { get; set; } = nameof(Key.P);
}
