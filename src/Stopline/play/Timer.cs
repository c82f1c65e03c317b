using Stopline.Progress;
using System.Globalization;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Play;

/// <summary>
/// The level's countdown, on the countdown's UI text: resets the outcome keys when the level
/// starts, sets the minutes of the stored level, counts down once per frame in scaled time and,
/// when the display reaches 0 : 0, records a failed level and loads the level-end scene at once.
/// The gameplay controller pauses it by disabling it.
/// </summary>
public sealed class Timer : Behaviour
{

    public float minutes;
    public float seconds;
    public float miliseconds;

    /// <summary>Seconds left on the countdown, hundredths included; never below 0.</summary>
    public float SecondsLeft => MathF.Max(0f, minutes * 60f + seconds + MathF.Max(0f, miliseconds) / 100f);

    private UiText? _text;
    private string _shown = "";
    private float _shownMinutes = float.NaN;
    private float _shownSeconds = float.NaN;

    protected override void OnFirstRun()
    {
        Engine.Time.TimeScale = 1f;
        var store = Engine.Store;
        store.WriteText(StoredKeys.LevelEnd, "");
        store.Flush();
        store.WriteInt(StoredKeys.TimeUp, 0);
        store.Flush();
        minutes = MinutesFor(store.ReadInt(StoredKeys.Level), minutes);

        _text = Owner.Get<UiText>();
        if (_text == null) Engine.Log.Error($"countdown on {Owner.Path} has no UI text to show the time on");
    }

    /// <summary>Minutes allowed for a level; any level outside 1 to 10 keeps the scene's value.</summary>
    public static float MinutesFor(int level, float sceneMinutes) => level switch
    {
        1 => 3f,
        2 or 3 or 4 or 5 => 4f,
        6 or 7 or 8 or 9 or 10 => 5f,
        _ => sceneMinutes,
    };

    /// <summary>
    /// A second is over once less than this many hundredths are left. Frame times are not exact
    /// in binary (1/60 s is not), so the hundredths of a steady 60 (30, 144) frames a second end a
    /// hair above zero; without the allowance every second would take one frame too many.
    /// </summary>
    private const double SecondOverWithin = 1e-3;

    /// <summary>The hundredths left in this second, counted in double precision; <see cref="miliseconds"/> shows them.</summary>
    private double _hundredthsLeft;

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        // A value set on the field from outside (the scene's start value) is taken over.
        if ((float)_hundredthsLeft != miliseconds) _hundredthsLeft = miliseconds;
        if (_hundredthsLeft <= SecondOverWithin)
        {
            if (seconds <= 0f)
            {
                seconds = 59f;
                minutes -= 1f;
            }
            else seconds -= 1f;
            _hundredthsLeft = 100.0;
        }
        _hundredthsLeft -= 100.0 * dt;
        miliseconds = (float)_hundredthsLeft;

        if (_text != null) _text.Value = Display();

        if (minutes == 0f && seconds == 0f) TimeUp();
    }

    /// <summary>"{minutes} : {seconds}", built again only when one of them has changed.</summary>
    private string Display()
    {
        if (minutes != _shownMinutes || seconds != _shownSeconds)
        {
            _shownMinutes = minutes;
            _shownSeconds = seconds;
            _shown = ClockText(minutes, seconds);
        }
        return _shown;
    }

    /// <summary>Every display the countdown reaches from a whole number of minutes (up to 10), made once.</summary>
    private static readonly Dictionary<(float, float), string> ClockTexts = BuildClockTexts();

    private static Dictionary<(float, float), string> BuildClockTexts()
    {
        var texts = new Dictionary<(float, float), string>();
        for (int m = -1; m <= 10; m++)
            for (int s = 0; s < 60; s++)
                texts[(m, s)] = Format(m, s);
        return texts;
    }

    private static string Format(float minutes, float seconds) =>
        minutes.ToString(CultureInfo.InvariantCulture) + " : " + seconds.ToString(CultureInfo.InvariantCulture);

    /// <summary>The display for a minute and second value; the usual ones come from the table, so the countdown allocates nothing as it runs.</summary>
    private static string ClockText(float minutes, float seconds) =>
        ClockTexts.TryGetValue((minutes, seconds), out var text) ? text : Format(minutes, seconds);

    private void TimeUp()
    {
        var store = Engine.Store;
        store.WriteText(StoredKeys.LevelEnd, StoredKeys.FailedOutcome);
        store.WriteInt(StoredKeys.TimeUp, 1);
        store.WriteText(StoredKeys.FailCause, FailureCause.TimeUp);
        store.Flush();
        Engine.LoadScene(SceneNames.LevelEnd);
    }
}
