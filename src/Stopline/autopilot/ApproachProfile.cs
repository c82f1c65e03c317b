namespace Stopline.Autopilot;

/// <summary>
/// How fast to run toward a stopping point. The train has no inertia, so slowing down is only
/// about precision: a throttle setting takes a frame or two to reach the wheels, so the last
/// units are driven slowly enough that the train cannot overrun the point before the throttle at
/// 0 takes hold. Far from the point the answer is the train's top speed.
/// </summary>
public static class ApproachProfile
{
    /// <summary>Speed per unit of distance left (1/s): the approach closes in about 1/Gain seconds.</summary>
    public const float Gain = 2.5f;

    /// <summary>The slowest crawl of the approach (units/s), so the last units do not drag on.</summary>
    public const float MinSpeed = 1.5f;

    /// <summary>Frames between setting the throttle and the train moving at that speed, at most.</summary>
    public const float LagFrames = 2f;

    /// <summary>Closer than this (units) to the point, the throttle goes to 0.</summary>
    public const float StopWithin = 0.3f;

    /// <summary>
    /// Speed (units/s) for <paramref name="remaining"/> units left to the point, at most
    /// <paramref name="topSpeed"/>, with frames of <paramref name="frameSeconds"/>: never more than
    /// half of what is left per frame, so the train closes in without overrunning.
    /// </summary>
    public static float Speed(float remaining, float topSpeed, float frameSeconds)
    {
        if (!(remaining > StopWithin) || !(topSpeed > 0f)) return 0f;
        float v = MathF.Max(MinSpeed, Gain * remaining);
        v = MathF.Min(v, topSpeed);
        if (frameSeconds > 0f) v = MathF.Min(v, remaining / (LagFrames * frameSeconds));
        return v;
    }
}
