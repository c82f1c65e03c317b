using System.Diagnostics;

namespace Stopline.Platform.Frames;

/// <summary>Where frame times come from: real time in the window, a fixed step in headless runs and tests.</summary>
public interface IClock
{
    /// <summary>Seconds since the previous call (the first call gives one nominal frame).</summary>
    float NextFrameSeconds();
}

public sealed class FixedClock : IClock
{
    public FixedClock(float secondsPerFrame = 1f / 60f)
    {
        if (!(secondsPerFrame > 0f) || float.IsInfinity(secondsPerFrame))
            throw new ArgumentOutOfRangeException(nameof(secondsPerFrame), "a frame must last a positive, finite time");
        SecondsPerFrame = secondsPerFrame;
    }

    public float SecondsPerFrame { get; set; }

    public float NextFrameSeconds() => SecondsPerFrame;
}

public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _last = -1;

    /// <summary>A frame longer than this (a stall, a debugger stop) counts as this long.</summary>
    public float MaxFrameSeconds { get; set; } = 0.25f;

    public float NextFrameSeconds()
    {
        double now = _watch.Elapsed.TotalSeconds;
        if (_last < 0) { _last = now; return 1f / 60f; }
        float dt = (float)(now - _last);
        _last = now;
        return Math.Clamp(dt, 0f, MaxFrameSeconds);
    }
}
