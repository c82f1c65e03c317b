using Stopline.Platform.Audio;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Play;

/// <summary>
/// The countdown's last 30 seconds: the clock turns to a warning colour, its caption says so, and
/// a soft tick sounds with every second counted. It only watches the countdown (<see cref="Timer"/>),
/// whose counting and stored keys it leaves alone; a paused countdown counts nothing and so ticks nothing.
/// </summary>
public sealed class CountdownWarning : Behaviour
{
    public const float WarnSeconds = 30f;
    public const string CalmCaption = "TIME LEFT";
    public const string WarnCaption = "HURRY UP!";

    public static readonly Rgba WarnColour = Rgba.Hex("#ffb000");

    public Timer? Countdown;
    public UiText? Clock;
    public UiText? Caption;
    public UiImage? Panel;
    public AudioSource? TickSource;
    public AudioClip? Tick;
    public float TickVolume = 0.45f;

    public bool Warning { get; private set; }

    private Rgba _clockColour, _captionColour, _panelOutline;
    private float _lastSeconds = float.NaN;

    protected override void OnFirstRun()
    {
        if (Clock != null) _clockColour = Clock.Color;
        if (Caption != null) _captionColour = Caption.Color;
        if (Panel != null) _panelOutline = Panel.Outline;
    }

    /// <summary>True in the last <see cref="WarnSeconds"/> of a countdown that is still running.</summary>
    public static bool InLastSeconds(float minutes, float seconds) => minutes == 0f && seconds > 0f && seconds <= WarnSeconds;

    protected override void OnLateFrame()
    {
        if (Countdown == null) return;
        float minutes = Countdown.minutes, seconds = Countdown.seconds;
        bool warn = InLastSeconds(minutes, seconds);
        if (warn != Warning) SetWarning(warn);
        if (warn && seconds != _lastSeconds && !float.IsNaN(_lastSeconds) && Tick != null) TickSource?.PlayOneShot(Tick, TickVolume);
        _lastSeconds = seconds;
    }

    private void SetWarning(bool warn)
    {
        Warning = warn;
        if (Clock != null) Clock.Color = warn ? WarnColour : _clockColour;
        if (Caption != null)
        {
            Caption.Value = warn ? WarnCaption : CalmCaption;
            Caption.Color = warn ? WarnColour : _captionColour;
        }
        if (Panel != null) Panel.Outline = warn ? WarnColour : _panelOutline;
    }
}
