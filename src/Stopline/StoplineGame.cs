using Stopline.Ads;
using Stopline.Platform.Analytics;
using Stopline.Platform.Device;
using Stopline.Platform.Files;
using Stopline.Platform.Frames;
using Stopline.Platform.Logging;
using Stopline.Platform.Storage;
using Stopline.Progress;
using Stopline.Settings;

namespace Stopline;

/// <summary>
/// The game as a host starts it: its scenes, the scene it starts in, what a launch settles before
/// the first scene (the settings file, the launch defaults in the store), the services it adds to
/// the engine, and what it hooks into the engine once that exists. A host calls, in order:
/// <see cref="Launch"/>, builds its engine with <see cref="AnalyticsFor"/> and <see cref="Extras"/>,
/// then <see cref="Attach"/> before the first scene loads.
/// </summary>
public sealed class StoplineGame
{
    /// <summary>The scene the game starts in when nothing else is asked for.</summary>
    public const string FirstScene = SceneNames.FirstScene;

    private StoplineGame(GameSettings settings, IDataFiles files, ILog log)
    {
        Settings = settings;
        Keeper = new SettingsKeeper(settings, files, log);
    }

    public GameSettings Settings { get; }

    /// <summary>The settings as the player changes them while the game runs.</summary>
    public SettingsKeeper Keeper { get; }

    /// <summary>Every scene of the game under its name.</summary>
    public static SceneCatalogue CreateCatalogue() => GameCatalogue.Create();

    /// <summary>
    /// Reads the settings file and, for a launch straight into the driving scene, writes the values
    /// the menus would have chosen into the store.
    /// </summary>
    public static StoplineGame Launch(IDataFiles files, IKeyValueStore store, ILog log, string firstScene)
    {
        var game = new StoplineGame(SettingsFile.Load(files, log), files, log);
        if (firstScene == SceneNames.GamePlay) LaunchDefaults.Apply(store, log);
        return game;
    }

    /// <summary>The analytics service: events kept in the data folder, as the settings switch it, now and while the game runs.</summary>
    public IAnalytics AnalyticsFor(IDataFiles files, RunningPlatform platform, ILog log) =>
        Keeper.Analytics = new AnalyticsSwitch(new JsonLinesAnalytics(files, platform, log), Settings.Analytics.Enabled);

    /// <summary>The game's own services for a new engine: its settings and their keeper.</summary>
    public ExtraServices Extras()
    {
        var extras = new ExtraServices();
        extras.Add(Settings);
        extras.Add(Keeper);
        return extras;
    }

    /// <summary>
    /// Hooks the game into its engine before the first scene: the player's settings take effect, the
    /// ad facade's identifiers and links come from the settings, and the facade forwards to an ad
    /// service of this engine.
    /// </summary>
    public AdService Attach(Engine engine)
    {
        Keeper.Attach(engine);
        AdNetwork.Configure(Settings.AdAccounts, Settings.Links);
        var ads = engine.Extras.Add(new AdService(engine));
        AdNetwork.Use(ads);
        return ads;
    }
}
