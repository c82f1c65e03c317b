using System.Globalization;
using System.Numerics;
using Stopline.Objectives;
using Stopline.Play;
using Stopline.Platform.Physics;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Train;

namespace Stopline.Autopilot;

/// <summary>
/// The game's demo mode: plays a level as a player would, through the player's own controls only.
/// It answers the dialogs (tutorial, objective, help, pause) with their first button after a short
/// reading delay, drives at full throttle toward the current station, slows into its zone and
/// pulls the throttle to exactly 0 with the lead car at the zone's centre, waits out the stop and
/// goes on when the next station becomes current. It holds at 0 while a road vehicle is on the
/// track ahead, but never stands still inside a vehicle's trigger zone (the vehicle would wait for
/// the train for ever). No randomness: a headless run repeats exactly.
/// </summary>
public sealed class Autopilot : Behaviour
{
    private const string ControllerName = "GameController";

    /// <summary>Seconds (unscaled) a dialog is on screen before its button is pressed.</summary>
    public const float DialogDelay = 0.5f;

    /// <summary>How far down the line (units) the autopilot looks for road traffic.</summary>
    public const float LookAhead = 35f;

    /// <summary>A station centre further than this from the route cannot be reached (units).</summary>
    public const float OffRouteLimit = 6f;

    /// <summary>Scaled seconds to stand at 0 in a zone before saying that the station took no stop.</summary>
    public const float StopPatience = 2f;

    /// <summary>How much further a vehicle waited for must be, along and beside the line, to count as cleared (units).</summary>
    public const float ClearedMargin = 3f;

    /// <summary>Seconds between searches for the scene's controls while some are missing.</summary>
    private const float SearchEvery = 0.5f;

    private readonly DialogWatch _pause = new("pause");
    private readonly DialogWatch _help = new("help");
    private readonly DialogWatch _tutorial = new("tutorial");
    private readonly DialogWatch _objective = new("objective");
    private readonly DialogWatch[] _byPriority;
    private readonly TrafficLookout _traffic = new();
    private Vector2[] _line = new Vector2[32];

    private GameController? _controller;
    private SliderController? _throttle;
    private LevelObjectivesManager? _manager;
    private WayPath? _lead;
    private Collider? _leadBody;
    private RouteMeasure? _route;
    private float _trainLength;
    private double _nextSearch;
    private bool _toldMissing;

    private SceneObject? _zone;
    private Footprint _zoneArea;
    private float _zoneArc;
    private bool _zoneReachable;
    private bool _holdForStop;
    private bool _stopTaken;
    private double _holdingSince;
    private bool _toldNoStop;
    private SceneObject? _blocker;

    public Autopilot()
    {
        // The topmost dialog first: pause over help over the start dialogs.
        _byPriority = new[] { _pause, _help, _tutorial, _objective };
    }

    public AutopilotState State { get; private set; }

    /// <summary>The zone object of the station being driven to, or null.</summary>
    public SceneObject? Zone => _zone;

    /// <summary>Distance along the route from the lead car to the current zone's centre, as last measured.</summary>
    public float DistanceToZone { get; private set; } = float.NaN;

    /// <summary>Stations at which the autopilot stopped and the station took the stop.</summary>
    public int StopsTaken { get; private set; }

    /// <summary>How many times the autopilot held the train for a road vehicle.</summary>
    public int TrafficHolds { get; private set; }

    /// <summary>The road vehicle the train waits for, while it waits.</summary>
    public SceneObject? Blocker => _blocker;

    public int DialogPresses => _pause.Presses + _help.Presses + _tutorial.Presses + _objective.Presses;

    protected override void OnFirstRun()
    {
        _nextSearch = 0;
        Search();
    }

    protected override void OnFrame() => Step();

    /// <summary>One frame of play: look for the controls while some are missing, answer a dialog, drive.</summary>
    internal void Step()
    {
        double now = Time.UnscaledTime;
        if (!FoundControls() && now >= _nextSearch)
        {
            _nextSearch = now + SearchEvery;
            Search();
        }
        AnswerDialogs(now);
        Drive();
    }

    // ---------------------------------------------------------------- finding the controls

    private bool FoundControls() => _controller != null && _throttle != null && _manager != null && _lead != null && _route != null;

    private void Search()
    {
        var scene = Scene;
        if (_controller == null)
        {
            _controller = scene.Find(ControllerName)?.Get<GameController>();
            if (_controller != null)
            {
                _pause.Dialog = _controller.PauseDialogue;
                _help.Dialog = _controller.Help_Dialogue_;
                _tutorial.Dialog = _controller.Toturial;
                _objective.Dialog = _controller.ObjectiveDialouge;
            }
        }
        _throttle ??= scene.FindBehaviour<SliderController>();
        _manager ??= scene.FindBehaviour<LevelObjectivesManager>();
        if (_lead == null && _throttle?.CurrentActiveTrain is { } train) FindTrain(train);
        if (_lead?.path is { } path && !(_route?.Describes(path) ?? false)) _route = RouteMeasure.Of(path);

        if (!FoundControls() && !_toldMissing && Time.UnscaledTime >= 3.0)
        {
            _toldMissing = true;
            Engine.Log.Line("autopilot: missing " + MissingParts());
        }
    }

    private string MissingParts()
    {
        var parts = new List<string>();
        if (_controller == null) parts.Add("the gameplay controller on \"GameController\"");
        if (_throttle == null) parts.Add("the throttle (SliderController)");
        if (_manager == null) parts.Add("the level set-up manager");
        if (_lead == null) parts.Add("a driven train whose first car follows a route");
        else if (_route == null) parts.Add("the lead car's route nodes");
        return string.Join(", ", parts);
    }

    private void FindTrain(SceneObject train)
    {
        var lead = train.Child(0);
        var follower = lead?.Get<WayPath>();
        if (lead == null || follower == null) return;
        _lead = follower;
        _leadBody = null;
        var parts = lead.Behaviours;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] is Collider { IsTrigger: false } c) { _leadBody = c; break; }
        float length = 0f;
        var cars = train.Children;
        for (int i = 1; i < cars.Count; i++) length = MathF.Max(length, Vector3.Distance(lead.Position, cars[i].Position));
        // A zone that far behind the lead car still lies under the train.
        _trainLength = length + (_leadBody is BoxCollider box ? box.Size.Z : 8f);
    }

    // ---------------------------------------------------------------- dialogs

    private void AnswerDialogs(double now)
    {
        if (_controller == null) return;
        for (int i = 0; i < _byPriority.Length; i++) _byPriority[i].Look(now);
        for (int i = 0; i < _byPriority.Length; i++)
        {
            var watch = _byPriority[i];
            if (!watch.IsDue(now, DialogDelay)) continue;
            var pressed = watch.Answer();
            if (pressed != null) Engine.Log.Line("autopilot: " + watch.Name + " dialog, pressed " + pressed.Owner.Name);
            break;
        }
    }

    // ---------------------------------------------------------------- driving

    private void Drive()
    {
        var throttle = _throttle;
        var slider = throttle?.SliderObject;
        var lead = _lead;
        if (throttle == null || slider == null || lead == null || _manager == null)
        {
            State = AutopilotState.LookingForControls;
            return;
        }
        if (lead.path is { } path && !(_route?.Describes(path) ?? false))
        {
            // The level set-up may put the train on another route: measure that one.
            _route = RouteMeasure.Of(path);
            _zone = null;
        }
        var route = _route;
        if (route == null)
        {
            State = AutopilotState.LookingForControls;
            return;
        }
        // A player can neither drive a paused game nor touch a hidden throttle.
        if (Time.TimeScale == 0f)
        {
            State = AutopilotState.Paused;
            return;
        }
        if (!slider.IsActiveAndEnabled || !slider.Interactable)
        {
            if (_holdForStop && !_stopTaken)
            {
                // The station hides the throttle when it takes the stop.
                _stopTaken = true;
                StopsTaken++;
            }
            State = _holdForStop ? AutopilotState.AtStation : AutopilotState.ThrottleHidden;
            return;
        }

        var zone = CurrentZone(route);
        if (zone == null)
        {
            SetThrottle(slider, 0f);
            State = AutopilotState.NoStation;
            return;
        }
        if (_holdForStop)
        {
            SetThrottle(slider, 0f);
            State = AutopilotState.Stopping;
            WatchTheStop(zone);
            return;
        }

        var car = lead.Owner.Position;
        float distance = route.Ahead(route.ArcOfCar(car, lead.currentNodeIndex), _zoneArc, _trainLength);
        DistanceToZone = distance;
        float dt = Time.DeltaTime;
        // The speed the wheels already have moves the train once more before a new setting takes hold.
        float committed = MathF.Min(MathF.Max(lead.speed, 0f) * dt, 1f);
        float remaining = distance - committed;

        if (_zoneReachable && remaining <= ApproachProfile.StopWithin)
        {
            _holdForStop = true;
            _holdingSince = Time.Time;
            SetThrottle(slider, 0f);
            State = AutopilotState.Stopping;
            Engine.Log.Line("autopilot: stopping at " + zone.Name + " (" + Distance(distance) + " from its centre)");
            return;
        }

        if (WaitForTraffic(route, lead, car, remaining))
        {
            SetThrottle(slider, 0f);
            return;
        }

        float factor = throttle.Current_Speed;
        float top = slider.Maximum * factor;
        float speed = _zoneReachable ? ApproachProfile.Speed(remaining, top, dt) : 0f;
        if (speed >= top) SetThrottle(slider, slider.Maximum);
        else SetThrottle(slider, factor > 0f ? speed / factor : 0f);
        State = speed >= top ? AutopilotState.Cruising : AutopilotState.Approaching;
    }

    /// <summary>
    /// Holds the train while a road vehicle is on the line ahead, unless the lead car stands in a
    /// vehicle's trigger zone: that vehicle waits for the train, so the train must move on.
    /// </summary>
    private bool WaitForTraffic(RouteMeasure route, WayPath lead, Vector3 car, float remaining)
    {
        // Beyond the stopping point the lead car never gets; its nose reaches a few units past it.
        float look = MathF.Min(LookAhead, MathF.Max(remaining, 0f) + TrafficLookout.Aside + 4f);
        SceneObject? blocker = null;
        if (_blocker != null)
        {
            // A vehicle waited for has cleared only once it is out of a wider stretch of the line:
            // at the very edge of the look-ahead the train would creep on and stop again.
            int wide = route.LineAhead(car, lead.currentNodeIndex, look + ClearedMargin, _line);
            if (_traffic.IsInTheWay(_blocker, _line, wide, TrafficLookout.Aside + ClearedMargin)) blocker = _blocker;
        }
        if (blocker == null)
        {
            int count = route.LineAhead(car, lead.currentNodeIndex, look, _line);
            blocker = _traffic.InTheWay(_line, count);
        }
        if (blocker != null && _leadBody != null && _traffic.InsideVehicleTrigger(Footprint.Of(_leadBody))) blocker = null;
        if (blocker == null)
        {
            _blocker = null;
            return false;
        }
        if (!ReferenceEquals(blocker, _blocker))
        {
            if (_blocker == null) TrafficHolds++;
            _blocker = blocker;
            Engine.Log.Line("autopilot: waiting for " + blocker.Name + " to clear the track");
        }
        State = AutopilotState.HoldingForTraffic;
        return true;
    }

    /// <summary>The active zone of the current station, taking on a new one when it changes.</summary>
    private SceneObject? CurrentZone(RouteMeasure route)
    {
        var zone = _manager!.Current_Map_object;
        if (zone != null && (!zone.ActiveInHierarchy || zone.IsDestroyed)) zone = null;
        if (ReferenceEquals(zone, _zone)) return zone;

        _zone = zone;
        _holdForStop = false;
        _stopTaken = false;
        _toldNoStop = false;
        DistanceToZone = float.NaN;
        if (zone == null) return null;

        var area = ZoneCollider(zone);
        if (area == null)
        {
            Engine.Log.Error("autopilot: station " + zone.Path + " has no trigger zone to stop in");
            _zoneReachable = false;
            return zone;
        }
        var centre = area.Owner.TransformPoint(area.Center);
        _zoneArea = Footprint.Of(area);
        _zoneArc = route.ArcOfPoint(centre, out float offRoute);
        _zoneReachable = offRoute <= OffRouteLimit;
        if (!_zoneReachable)
            Engine.Log.Error("autopilot: station " + zone.Path + " lies " + Distance(offRoute) + " off the train's route");
        if (_line.Length < route.Count + 2) _line = new Vector2[route.Count + 2];
        _traffic.Gather(Scene, _throttle?.CurrentActiveTrain);
        Engine.Log.Line("autopilot: driving to " + zone.Name);
        return zone;
    }

    private static Collider? ZoneCollider(SceneObject zone)
    {
        if (!zone.Has<LevelObjectives>()) return null;
        Collider? any = null;
        var parts = zone.Behaviours;
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i] is not Collider { IsTrigger: true } c) continue;
            if (c is BoxCollider) return c;
            any ??= c;
        }
        return any;
    }

    /// <summary>Standing at 0 in the zone: says once when the station has not taken the stop in good time.</summary>
    private void WatchTheStop(SceneObject zone)
    {
        if (_toldNoStop || Time.Time - _holdingSince < StopPatience) return;
        _toldNoStop = true;
        var lead = _lead!.Owner;
        string where = _zoneArea.Contains(RouteMeasure.Flat(lead.Position)) ? "inside" : "outside";
        Engine.Log.Error("autopilot: standing at " + zone.Path + " with the throttle at 0 and the lead car " + where
            + " the zone, but the station took no stop");
    }

    /// <summary>
    /// Moves the throttle as a player's finger would. Zero is set as exactly 0, which is what a
    /// station's stay check asks for.
    /// </summary>
    private static void SetThrottle(UiSlider slider, float value)
    {
        if (slider.Value != value) slider.Value = value;
    }

    private static string Distance(float units) => units.ToString("0.00", CultureInfo.InvariantCulture) + " units";
}
