using Stopline.Play;
using Stopline.Platform.Navigation;
using Stopline.Platform.Physics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Sequences;
using Stopline.Platform.Ui;
using Stopline.Progress;

namespace Stopline.Objectives;

/// <summary>
/// One station's trigger zone. The train must stand in it with the throttle at exactly 0: then the
/// passengers walk, the station camera shows the stop for 5 s and the next station becomes the
/// target. A train body that leaves the zone fails the level 3 s later; a stop at the last station
/// completes it 3.8 s later. The zone object's parent is the station group holding the passengers.
/// </summary>
public sealed class LevelObjectives : Behaviour
{
    private const string CarTag = "car";
    private const float StopSeconds = 5f;
    private const float CompletionSeconds = 3.8f;
    private const float FailSeconds = 3f;

    public SceneObject? NextTarget;
    public bool isLatTraget;
    public SceneObject[] BusArray = Array.Empty<SceneObject>();
    public SceneObject? MainCam;
    public SceneObject? SecondeCam;
    public SceneObject? ActiveBus;
    public UiSlider? Slider_Refrence;
    public SceneObject? Game_Controller;
    public SelectAnimationsss Enum_Vlaue;
    public SceneObject? pickup_animation;
    public SceneObject? Drop_animation;
    public LevelObjectivesManager? levels_manager;

    private bool _toldNoThrottle;

    // The zone hears "stay" every physics step while the train stands in it: each timed step is
    // started once and not again while it is still running.
    private TimedSequence? _nextTargetDelay;
    private TimedSequence? _completionDelay;

    protected override void OnFirstRun()
    {
        SecondeCam?.SetActive(false);
        if (Enum_Vlaue == SelectAnimationsss.pickup) Engine.Log.Line("Pick--Up" + Owner.Name);
        else if (Enum_Vlaue == SelectAnimationsss.Drop) Engine.Log.Line("Drop--Up" + Owner.Name);

        levels_manager = Owner.Root.Get<LevelObjectivesManager>();
        if (levels_manager != null) levels_manager.Current_Map_object = Owner;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.Tag != CarTag) return;

        var store = Engine.Store;
        if (store.ReadInt(StoredKeys.Help) != 1)
        {
            Tell("Help_Dialogue");
            store.WriteInt(StoredKeys.Help, 1);
            store.Flush();
        }

        if (Enum_Vlaue == SelectAnimationsss.pickup && ThrottleAtZero())
        {
            SendPassengersWalking(activateFigures: false);
            StopActions();
        }
        else if (Enum_Vlaue == SelectAnimationsss.Drop && ThrottleAtZero())
        {
            SendPassengersWalking(activateFigures: true);
            Engine.Log.Line("error");
            StopActions();
        }

        if (isLatTraget && ThrottleAtZero())
        {
            if (_completionDelay is not { Finished: false }) _completionDelay = StartSequence(LevelCompleted_CoRoutine());
            Engine.Log.Line("islasttarget");
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag != CarTag) return;
        StartSequence(Delay_LvelFAil());
    }

    private bool ThrottleAtZero()
    {
        if (Slider_Refrence != null) return Slider_Refrence.Value == 0f;
        if (!_toldNoThrottle) SceneFault.Report(this, "Slider_Refrence is not set; the train can never stop here");
        _toldNoThrottle = true;
        return false;
    }

    /// <summary>Enables the walker of every figure beside the zone; a drop station first shows its figures.</summary>
    private void SendPassengersWalking(bool activateFigures)
    {
        var group = Owner.Parent;
        if (group == null) return;
        var figures = group.Children;
        for (int i = 0; i < figures.Count; i++)
        {
            var figure = figures[i];
            if (!figure.Has<NavigationAgent>()) continue;
            if (activateFigures) figure.SetActive(true);
            var walker = figure.Get<Agentcontroller>();
            if (walker != null) walker.Enabled = true;
            else SceneFault.Report(this, $"passenger '{figure.Name}' has no Agentcontroller");
        }
    }

    private void StopActions()
    {
        RunRecord.Tell(Game_Controller, this);
        SecondeCam?.SetActive(true);
        MainCam?.SetActive(false);
        levels_manager?.Reset_Camera_Views(false);

        Slider_Refrence?.Owner.SetActive(false);
        if (NextTarget != null && _nextTargetDelay is not { Finished: false }) _nextTargetDelay = StartSequence(DelayForNextTarget());

        var marker = Owner.Get<ShapeRenderer>();
        if (marker != null) marker.Enabled = false;
    }

    private void Tell(string message)
    {
        if (Game_Controller != null) Scene.SendMessage(Game_Controller, message);
        else SceneFault.Report(this, $"Game_Controller is not set; \"{message}\" not sent");
    }

    private IEnumerator<Wait> DelayForNextTarget()
    {
        yield return Wait.Seconds(StopSeconds);
        MainCam?.SetActive(true);
        SecondeCam?.SetActive(false);
        NextTarget?.SetActive(true);
        levels_manager?.Reset_Camera_Views(true);
        Slider_Refrence?.Owner.SetActive(true);
        Tell("NextObjective_Message_Display");
        Owner.Parent?.SetActive(false);
        Engine.Log.Line("Completed");
    }

    private IEnumerator<Wait> LevelCompleted_CoRoutine()
    {
        yield return Wait.Seconds(CompletionSeconds);
        Tell("LevelCompleted");
    }

    private IEnumerator<Wait> Delay_LvelFAil()
    {
        yield return Wait.Seconds(FailSeconds);
        FailureReport.Tell(Game_Controller, FailureCause.Station(Owner.Name));
        Tell("LevelFailed");
    }
}
