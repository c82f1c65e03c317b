using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Progress;

namespace Stopline.Play;

/// <summary>
/// Keeps why the level failed, on the gameplay controller's object: whatever fails the level tells
/// it the cause just before it sends "LevelFailed"; the first cause told is the one kept under
/// "FailCause" (flushed with the outcome when the level ends) and shown in the failure dialog.
/// Starting a level clears the key.
/// </summary>
public sealed class FailureReport : Behaviour
{
    /// <summary>The failure dialog's line that names the cause.</summary>
    public UiText? Reason;

    public string Cause { get; private set; } = "";

    protected override void OnFirstRun() => Engine.Store.WriteText(StoredKeys.FailCause, "");

    public void Record(string cause)
    {
        if (Cause.Length > 0 || cause.Length == 0) return;
        Cause = cause;
        Engine.Store.WriteText(StoredKeys.FailCause, cause);
        if (Reason != null) Reason.Value = FailureCause.Describe(cause);
    }

    /// <summary>Tells the report on <paramref name="controller"/>, if it carries one, why the level fails.</summary>
    public static void Tell(SceneObject? controller, string cause) => controller?.Get<FailureReport>()?.Record(cause);
}
