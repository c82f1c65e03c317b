namespace Stopline.Play;

/// <summary>Where the driven train stands against the current station's zone.</summary>
public enum StopGuideState
{
    /// <summary>No station near, or no station to stop at: the guide is hidden.</summary>
    Away,

    /// <summary>The zone lies ahead.</summary>
    Approaching,

    /// <summary>The lead car is in the zone, but not every car yet (a stop already counts).</summary>
    Entering,

    /// <summary>Every car is wholly inside the zone: the moment to stop.</summary>
    Inside,

    /// <summary>The lead car has run past the zone's far end, but no car has left it yet: a stop now still counts.</summary>
    PastEnd,

    /// <summary>A car has left the zone beyond its far end: the level fails shortly.</summary>
    Overshot,
}
