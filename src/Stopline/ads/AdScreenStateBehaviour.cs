using Stopline.Platform.Animation;

namespace Stopline.Ads;

/// <summary>
/// Sits on a closing state of a dialog's animator: when the animator leaves that state the
/// dialog's object is switched off, so the closing animation ends with the dialog gone.
/// </summary>
public sealed class AdScreenStateBehaviour : IStateExitListener
{
    public void OnStateExit(Animator animator, AnimatorState state)
    {
        animator.Engine.Log.Line("State Exit");
        animator.Owner.SetActive(false);
    }
}
