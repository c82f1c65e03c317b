/*
 * Walks one leaving passenger to a destination set on the object itself, so no manager is looked
 * up. The first run fetches the agent and animator and calls Run, which starts the animation and
 * the navigation; Idle only resets the animation.
 */
using Stopline.Platform.Animation;
using Stopline.Platform.Navigation;
using Stopline.Platform.Scenes;

namespace Stopline.Objectives;

/// <summary>A leaving passenger: as soon as it is active it walks to its own <see cref="Destination"/>.</summary>
public sealed class Agentcontroller_Drop : Behaviour
{
    public NavigationAgent? Agent_;
    public Animator? Anim;
    public SceneObject? Destination;

    protected override void OnFirstRun()
    {
        Agent_ = Owner.Get<NavigationAgent>();
        Anim = Owner.Get<Animator>();
        Run();
    }

    public void Run()
    {
        Agent_ ??= Owner.Get<NavigationAgent>();
        Anim ??= Owner.Get<Animator>();
        // The parameter name, animation value and speed come from Agentcontroller, so changing
        // them there changes boarding and leaving passengers alike.
        if (Anim != null) Anim.SetFloat(Agentcontroller.ForwardParameter, Agentcontroller.WalkingForward);
        else SceneFault.Report(this, "no animator");
        if (Destination == null || Agent_ == null)
        {
            SceneFault.Report(this, Destination == null ? "Destination is not set" : "no navigation agent");
            return;
        }
        // The position is read once; if Destination moves later, Run must be called again.
        Agent_.SetDestination(Destination.Position);
        Agent_.Speed = Agentcontroller.WalkingSpeed;
    }

    public void Idle()
    {
        Anim ??= Owner.Get<Animator>();
        Anim?.SetFloat(Agentcontroller.ForwardParameter, 0f);
    }
}
