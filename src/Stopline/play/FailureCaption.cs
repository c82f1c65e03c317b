using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Progress;

namespace Stopline.Play;

/// <summary>
/// On the level-end screen, under a failed level's caption: why it failed, from "FailCause". A
/// time-out already has its own caption, so the line stays empty then, as it does for a completed level.
/// </summary>
public sealed class FailureCaption : Behaviour
{
    public UiText? Caption;

    protected override void OnFirstRun()
    {
        if (Caption == null) return;
        var store = Engine.Store;
        string cause = store.ReadText(StoredKeys.FailCause);
        bool failed = store.ReadText(StoredKeys.LevelEnd) == StoredKeys.FailedOutcome;
        bool timeUp = store.ReadInt(StoredKeys.TimeUp) == 1;
        Caption.Value = failed && !timeUp ? FailureCause.Describe(cause) : "";
    }
}
