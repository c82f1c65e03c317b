namespace Stopline.Autopilot;

/// <summary>What the autopilot is doing in the current frame.</summary>
public enum AutopilotState
{
    /// <summary>The driving scene's parts (throttle, train, level set-up) are not found yet.</summary>
    LookingForControls,

    /// <summary>The game is paused (time scale 0): nothing to drive.</summary>
    Paused,

    /// <summary>The throttle is hidden (a dialog is up, or the level is ending).</summary>
    ThrottleHidden,

    /// <summary>No station is current: the train stands and waits.</summary>
    NoStation,

    /// <summary>Full throttle toward the current station.</summary>
    Cruising,

    /// <summary>Slowing into the current station's zone.</summary>
    Approaching,

    /// <summary>Throttle at 0 inside the zone, until the station takes the stop.</summary>
    Stopping,

    /// <summary>The station took the stop: the throttle is hidden until the next station is current.</summary>
    AtStation,

    /// <summary>Throttle at 0 until a road vehicle in the way has cleared the track.</summary>
    HoldingForTraffic,
}
