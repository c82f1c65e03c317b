namespace Stopline.Levels;

/// <summary>
/// How long a level takes to drive, planned from its layout: the way from the start to the last
/// stop at a steady speed, plus the fixed waits of the stops, the cut-scenes and the ending. Used to
/// check that every level fits its countdown, for the fastest driver and for a careful one.
/// </summary>
public static class LevelTiming
{
    /// <summary>A stop holds the train for this long before the next stop becomes the target.</summary>
    public const float StopSeconds = 5f;

    /// <summary>A boarding cut-scene hides the throttle for this long.</summary>
    public const float CutSceneSeconds = 10f;

    /// <summary>The start dialogs, pressed at once; the help dialog stops the clock and costs nothing.</summary>
    public const float DialogSeconds = 3f;

    /// <summary>A careful driver averages this share of the train's top speed ...</summary>
    public const float CarefulSpeedShare = 0.7f;

    /// <summary>... and takes this much longer at every stop to bring the train to rest inside the zone.</summary>
    public const float CarefulStopSeconds = 4f;

    /// <summary>Seconds on the clock: the display reaches 0 : 0 one second short of the level's minutes.</summary>
    public static float CountdownSeconds(int level) => level switch
    {
        1 => 179f,
        >= 2 and <= 5 => 239f,
        _ => 299f,
    };

    /// <summary>From the last stop's halt to the level-end scene (the journey-end drop point and cut-scene start with the halt).</summary>
    public static float EndingSeconds(LevelEnding ending) => ending switch
    {
        LevelEnding.LastStation => 3.8f + 4f,
        LevelEnding.DropPoint or LevelEnding.LastDrop => 10f,
        LevelEnding.DropCutScene => 10f + 4f,
        _ => throw new ArgumentOutOfRangeException(nameof(ending)),
    };

    /// <summary>Where the lead car starts, in units along the level's loop (negative: before its first node).</summary>
    public static float StartAlong(LevelPlan plan)
    {
        int placement = WorldLayout.PlacementForLevel(plan.Number);
        return placement < 0 ? -WorldLayout.MainStartBack : -WorldLayout.SecondLineStarts[placement].Back;
    }

    /// <summary>Units from the start to the last stop's station.</summary>
    public static float RouteLength(LevelPlan plan) =>
        LevelLayouts.Station(plan.Stops[^1].Site).At - StartAlong(plan);

    /// <summary>Seconds from the first frame to the level-end scene, driving at <paramref name="speed"/> units a second throughout.</summary>
    public static float PlannedSeconds(LevelPlan plan, float speed, float speedShare = 1f, float extraPerStop = 0f)
    {
        float driving = RouteLength(plan) / (speed * speedShare);
        float waits = DialogSeconds + EndingSeconds(plan.Ending) + extraPerStop * plan.Stops.Length;
        for (int i = 0; i < plan.Stops.Length - 1; i++) waits += StopSeconds;
        foreach (var stop in plan.Stops)
            if (stop.BoardingCutScene) waits += CutSceneSeconds;
        return driving + waits;
    }

    /// <summary>The same for a careful driver (a share of the top speed, some extra time at every stop).</summary>
    public static float CarefulSeconds(LevelPlan plan, float speed) =>
        PlannedSeconds(plan, speed, CarefulSpeedShare, CarefulStopSeconds);
}
