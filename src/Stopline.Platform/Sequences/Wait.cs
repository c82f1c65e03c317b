namespace Stopline.Platform.Sequences;

internal enum WaitKind { NextFrame, Seconds, RealSeconds, Until, Sequence }

/// <summary>
/// What a timed sequence waits for before it goes on. A value type, so yielding one allocates
/// nothing: <c>yield return Wait.Seconds(5);</c>
/// </summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly float Duration;
    internal readonly Func<bool>? Condition;
    internal readonly TimedSequence? Other;

    private Wait(WaitKind kind, float duration, Func<bool>? condition, TimedSequence? other)
    {
        Kind = kind;
        Duration = duration;
        Condition = condition;
        Other = other;
    }

    /// <summary>Goes on in the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Waits this many seconds of scaled time: it stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null, null);

    /// <summary>Waits this many seconds of unscaled time.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null, null);

    /// <summary>Goes on in the first frame in which the condition holds (checked once per frame).</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition, null);

    /// <summary>Goes on once another sequence has finished.</summary>
    public static Wait For(TimedSequence other) => new(WaitKind.Sequence, 0, null, other);
}
