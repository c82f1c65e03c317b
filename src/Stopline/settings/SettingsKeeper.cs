using Stopline.Platform.Analytics;
using Stopline.Platform.Files;
using Stopline.Platform.Frames;
using Stopline.Platform.Logging;

namespace Stopline.Settings;

/// <summary>
/// The settings of a running game: puts the player's choices into effect on the engine (volumes,
/// full screen, interface scale, driving keys, analytics and ads on or off) and writes them to the
/// settings file whenever they change, so they are there on the next start. The settings screen
/// changes <see cref="Settings"/> and <see cref="Keys"/>, then calls <see cref="Commit"/>.
/// </summary>
public sealed class SettingsKeeper
{
    private readonly IDataFiles _files;
    private readonly ILog _log;
    private Engine? _engine;
    private bool? _adsApplied;

    public SettingsKeeper(GameSettings settings, IDataFiles files, ILog log)
    {
        Settings = settings;
        _files = files;
        _log = log;
        Keys.Load(settings.Keys, log.Error);
    }

    public GameSettings Settings { get; }

    /// <summary>The driving keys the driving screen reads.</summary>
    public KeyBindings Keys { get; } = new();

    /// <summary>Turns the analytics events on or off; none when the game runs without analytics.</summary>
    public AnalyticsSwitch? Analytics { get; set; }

    /// <summary>Turns the ads on or off (the host's part: it knows how its ads were installed).</summary>
    public Action<bool>? AdsSwitch { get; set; }

    /// <summary>The keeper of an engine's game; a fresh one on the defaults, saving nowhere, when the game put none in (tests, tools).</summary>
    public static SettingsKeeper Of(Engine engine) =>
        engine.Extras.Find<SettingsKeeper>() ?? engine.Extras.Add(new SettingsKeeper(GameSettings.Of(engine), new MemoryDataFiles(engine.Log), engine.Log));

    /// <summary>Puts every setting into effect on <paramref name="engine"/>, and follows the host's own full-screen switch from then on.</summary>
    public void Attach(Engine engine)
    {
        if (_engine != engine)
        {
            _engine = engine;
            engine.Display.Changed += () => FollowHost(engine);
        }
        Apply();
    }

    /// <summary>Applies the settings at once and keeps them in the file.</summary>
    public void Commit()
    {
        Apply();
        Save();
    }

    public void Apply()
    {
        var engine = _engine;
        if (engine == null) return;
        var s = Settings;
        engine.Voices.Mix.Set(s.Sound.MasterVolume, s.Sound.MusicVolume, s.Sound.EffectsVolume);
        engine.Display.FullScreen = s.Display.FullScreen;
        engine.Display.InterfaceScale = s.Display.InterfaceScale;
        if (Analytics != null) Analytics.Enabled = s.Analytics.Enabled;
        if (_adsApplied != s.Ads.Enabled)
        {
            // At start the ads are as the launch installed them; only a change is passed on.
            if (_adsApplied != null) AdsSwitch?.Invoke(s.Ads.Enabled);
            _adsApplied = s.Ads.Enabled;
        }
    }

    public bool Save()
    {
        Keys.WriteTo(Settings.Keys);
        bool saved = _files.WriteText(SettingsFile.FileName, SettingsFile.Text(Settings));
        if (!saved) _log.Error($"the settings could not be saved to {SettingsFile.FileName}");
        return saved;
    }

    /// <summary>The window went in or out of full screen by itself (the F11 key): the setting follows.</summary>
    private void FollowHost(Engine engine)
    {
        if (Settings.Display.FullScreen == engine.Display.FullScreen) return;
        Settings.Display.FullScreen = engine.Display.FullScreen;
        Save();
    }
}
