/*
 * Walks one boarding passenger to the train. LevelObjectives enables this behaviour once the train
 * stands in the zone with the throttle at zero; the first run then picks a boarding point from the
 * manager found on load, fetches the agent and animator, and calls Run. Run starts both the walk
 * animation and the navigation, while Idle only resets the animation and leaves the agent's
 * destination alone.
 */
using Stopline.Platform.Animation;
using Stopline.Platform.Navigation;
using Stopline.Platform.Scenes;

namespace Stopline.Objectives;

/// <summary>
/// A pick-up passenger: once the station enables it, it walks to the boarding point of the train
/// being driven (the last active entry of the manager's <c>Destinations_Trains</c>).
/// </summary>
public sealed class Agentcontroller : Behaviour
{
    internal const string ForwardParameter = "Forward";
    internal const float WalkingForward = 0.5f;
    internal const float WalkingSpeed = 0.6f;

    public NavigationAgent? Agent_;
    public Animator? Anim;
    public SceneObject? Current_Destination;
    public LevelObjectivesManager? level_objectives_manager;

    protected override void OnLoad()
    {
        level_objectives_manager = Scene.FindBehaviour<LevelObjectivesManager>();
    }

    protected override void OnFirstRun()
    {
        ChooseBoardingPoint();
        Agent_ = Owner.Get<NavigationAgent>();
        Anim = Owner.Get<Animator>();
        Run();
    }

    /// <summary>Walks to <see cref="Current_Destination"/> as it stands now.</summary>
    public void Run()
    {
        // Fetched here as well, so Run also works when called before the first run has filled
        // these fields.
        Agent_ ??= Owner.Get<NavigationAgent>();
        Anim ??= Owner.Get<Animator>();
        // Checked before the animator is touched, so a passenger with nowhere to go does not
        // stride on the spot.
        if (Current_Destination == null)
        {
            SceneFault.Report(this, "no boarding point is active; the passenger stays where it is");
            return;
        }
        if (Anim != null) Anim.SetFloat(ForwardParameter, WalkingForward);
        else SceneFault.Report(this, "no animator");
        if (Agent_ == null)
        {
            SceneFault.Report(this, "no navigation agent");
            return;
        }
        Agent_.SetDestination(Current_Destination.Position);
        Agent_.Speed = WalkingSpeed;
    }

    public void Idle()
    {
        Anim ??= Owner.Get<Animator>();
        Anim?.SetFloat(ForwardParameter, 0f);
    }

    private void ChooseBoardingPoint()
    {
        if (level_objectives_manager == null)
        {
            SceneFault.Report(this, "no LevelObjectivesManager in the scene");
            return;
        }
        var points = level_objectives_manager.Destinations_Trains;
        if (points == null) return;
        // No break, so a later active entry overrides an earlier one: with entries 0 and 2 active,
        // entry 2 wins. With none active, Current_Destination keeps the value it had.
        for (int i = 0; i < points.Length; i++)
            if (points[i] != null && points[i].ActiveInHierarchy) Current_Destination = points[i];
    }
}
