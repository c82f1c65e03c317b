namespace Stopline.Platform.Frames;

/// <summary>
/// How the game wants its window: full screen or not, and the interface scale, a factor over the
/// canvas's fit-to-window scale (1 = the 800 × 480 reference fills the window's smaller ratio). The
/// game sets them; the host applies them (the window's mode) and the interface lays out and draws
/// with the scale. A host that changes the mode itself (a full-screen key) sets it here too, so the
/// game hears of it through <see cref="Changed"/>.
/// </summary>
public sealed class DisplayMode
{
    public const float SmallestScale = 0.5f;
    public const float LargestScale = 2f;

    private bool _fullScreen;
    private float _interfaceScale = 1f;

    public bool FullScreen
    {
        get => _fullScreen;
        set
        {
            if (_fullScreen == value) return;
            _fullScreen = value;
            Changed?.Invoke();
        }
    }

    public float InterfaceScale
    {
        get => _interfaceScale;
        set
        {
            float v = float.IsNaN(value) ? 1f : Math.Clamp(value, SmallestScale, LargestScale);
            if (_interfaceScale == v) return;
            _interfaceScale = v;
            Changed?.Invoke();
        }
    }

    /// <summary>Raised after either value changed.</summary>
    public event Action? Changed;
}
