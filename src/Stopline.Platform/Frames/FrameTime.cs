namespace Stopline.Platform.Frames;

/// <summary>Time as the behaviours see it: scaled and unscaled frame time, the time scale and the frame count.</summary>
public sealed class FrameTime
{
    private float _timeScale = 1f;

    /// <summary>Frame time in seconds, multiplied by the time scale (0 while paused).</summary>
    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public double Time { get; internal set; }

    public double UnscaledTime { get; internal set; }

    public long FrameCount { get; internal set; }

    private float _fixedDeltaTime = 0.02f;

    /// <summary>Length of one physics step in scaled seconds; a positive, finite time.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), "a physics step must last a positive, finite time");
    }

    /// <summary>At most this many physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 4;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }
}
