using System.Globalization;
using Stopline.Platform.Audio;
using Stopline.Platform.Input;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Play;

namespace Stopline.Settings;

/// <summary>
/// The settings dialog, on the main menu and over the pause dialog: the three volumes in steps of
/// a tenth, full screen, the interface size, the six driving keys, and simulated ads and analytics
/// on or off. Every change takes effect at once and is written to the settings file. A key button
/// waits for the next key pressed: that key is bound (the action that had it takes the old one);
/// Escape, or pressing the button again, leaves the key as it was, and a key the menus need is
/// refused with a word on the hint line.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    public const float VolumeStep = 0.1f;
    public const string WaitingText = "PRESS A KEY";
    public const string KeysHint = "Click a key, then press the new one.\nThe arrows, Escape and the\ngamepad always work too.";

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    public SceneObject? Root;
    public UiDialog? Modal;
    public AudioClip? clickSound;

    public UiText? MasterValue, MusicValue, EffectsValue, ScaleValue;
    public UiText? FullScreenValue, AdsValue, AnalyticsValue;

    /// <summary>The key buttons' labels, one per <see cref="KeyBindings.Actions"/> entry in that order.</summary>
    public UiText?[] KeyValues = Array.Empty<UiText?>();
    public UiText? Hint;

    private SettingsKeeper? _keeper;
    private Key[] _backKeys = { Key.Escape };

    /// <summary>The action whose key button waits for a key; null when none does.</summary>
    public DrivingAction? Waiting { get; private set; }

    private SettingsKeeper Keeper => _keeper ??= SettingsKeeper.Of(Engine);
    private GameSettings Settings => Keeper.Settings;

    protected override void OnFirstRun() => Refresh();

    public void Open()
    {
        Click();
        Root?.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        CancelWaiting();
        Click();
        Root?.SetActive(false);
    }

    public void MasterDown() => Volume(s => s.MasterVolume -= VolumeStep);
    public void MasterUp() => Volume(s => s.MasterVolume += VolumeStep);
    public void MusicDown() => Volume(s => s.MusicVolume -= VolumeStep);
    public void MusicUp() => Volume(s => s.MusicVolume += VolumeStep);
    public void EffectsDown() => Volume(s => s.EffectsVolume -= VolumeStep);
    public void EffectsUp() => Volume(s => s.EffectsVolume += VolumeStep);

    public void ScaleDown() => StepScale(-1);
    public void ScaleUp() => StepScale(1);

    public void ToggleFullScreen() => Change(() => Settings.Display.FullScreen = !Settings.Display.FullScreen);
    public void ToggleAds() => Change(() => Settings.Ads.Enabled = !Settings.Ads.Enabled);
    public void ToggleAnalytics() => Change(() => Settings.Analytics.Enabled = !Settings.Analytics.Enabled);

    /// <summary>The key button of <paramref name="action"/>: waits for a key, or stops waiting when it already did.</summary>
    public void Rebind(DrivingAction action)
    {
        Click();
        bool again = Waiting == action;
        CancelWaiting();
        if (again) return;
        Waiting = action;
        Set(KeyValues, action, WaitingText);
        Set(Hint, $"Press the new key for\n{Title(action)}.\nEscape leaves it as it is.");
        // Escape now means "leave the key": the dialog does not close on it until a key is chosen.
        if (Modal != null)
        {
            _backKeys = Modal.BackKeys;
            Modal.BackKeys = Array.Empty<Key>();
        }
    }

    protected override void OnFrame()
    {
        if (Waiting is not { } action) return;
        var input = Engine.Input;
        if (input.WasPressedUnfiltered(Key.Escape))
        {
            CancelWaiting();
            return;
        }
        for (int i = 0; i < AllKeys.Length; i++)
        {
            var key = AllKeys[i];
            if (key == Key.None || !input.WasPressedUnfiltered(key)) continue;
            if (!KeyBindings.CanBind(key))
            {
                // Enter and the arrows already went to the focus; only a stray key gets a word here.
                if (key is Key.Enter or Key.Up or Key.Down or Key.Left or Key.Right or Key.Tab) continue;
                Set(Hint, $"{KeyBindings.Label(key)} is kept for the menus.\nPress another key,\nor Escape to leave it.");
                return;
            }
            Keeper.Keys.Bind(action, key);
            CancelWaiting();
            Keeper.Commit();
            Refresh();
            return;
        }
    }

    private void CancelWaiting()
    {
        if (Waiting == null) return;
        Waiting = null;
        if (Modal != null) Modal.BackKeys = _backKeys;
        Refresh();
    }

    private void Volume(Action<SoundSettings> step) => Change(() =>
    {
        var sound = Settings.Sound;
        step(sound);
        sound.MasterVolume = Tenths(sound.MasterVolume);
        sound.MusicVolume = Tenths(sound.MusicVolume);
        sound.EffectsVolume = Tenths(sound.EffectsVolume);
    });

    private void StepScale(int direction) => Change(() =>
    {
        var scales = DisplaySettings.Scales;
        int at = Array.IndexOf(scales, DisplaySettings.Nearest(Settings.Display.InterfaceScale));
        Settings.Display.InterfaceScale = scales[Math.Clamp(at + direction, 0, scales.Length - 1)];
    });

    private void Change(Action change)
    {
        Click();
        CancelWaiting();
        change();
        Keeper.Commit();
        Refresh();
    }

    /// <summary>Writes every value on the screen; only when something changed, so nothing is built per frame.</summary>
    public void Refresh()
    {
        var s = Settings;
        Set(MasterValue, Percent(s.Sound.MasterVolume));
        Set(MusicValue, Percent(s.Sound.MusicVolume));
        Set(EffectsValue, Percent(s.Sound.EffectsVolume));
        Set(ScaleValue, Percent(s.Display.InterfaceScale));
        Set(FullScreenValue, OnOff(s.Display.FullScreen));
        Set(AdsValue, OnOff(s.Ads.Enabled));
        Set(AnalyticsValue, OnOff(s.Analytics.Enabled));
        foreach (var action in KeyBindings.Actions)
            if (Waiting != action) Set(KeyValues, action, KeyBindings.Label(Keeper.Keys[action]));
        if (Waiting == null) Set(Hint, KeysHint);
    }

    public static string Title(DrivingAction action) => action switch
    {
        DrivingAction.ThrottleUp => "THROTTLE UP",
        DrivingAction.ThrottleDown => "THROTTLE DOWN",
        DrivingAction.Stop => "STOP",
        DrivingAction.Camera => "CAMERA",
        DrivingAction.Horn => "HORN",
        _ => "PAUSE",
    };

    private static float Tenths(float v) => Math.Clamp(MathF.Round(v * 10f) / 10f, 0f, 1f);

    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    private static void Set(UiText?[] texts, DrivingAction action, string value)
    {
        int i = (int)action;
        if (i < texts.Length) Set(texts[i], value);
    }

    private static void Set(UiText? text, string value)
    {
        if (text != null && text.Value != value) text.Value = value;
    }

    private void Click() => SceneCameras.Click(Scene, clickSound);
}
