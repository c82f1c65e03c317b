using Stopline.Platform.Animation;
using Stopline.Platform.Scenes;

namespace Stopline.Objectives;

/// <summary>A passenger that only stands or loops: sets its animator's "Forward" once.</summary>
public sealed class passengerController : Behaviour
{
    public float Animater_Float;

    protected override void OnFirstRun()
    {
        var animator = Owner.Get<Animator>();
        if (animator != null) animator.SetFloat(Agentcontroller.ForwardParameter, Animater_Float);
        else SceneFault.Report(this, "no animator");
    }
}
