/*
 * Works the settings dialog through its buttons and keys, then reads the outcome from the engine,
 * the labels and the settings file. Launch puts the game's settings and their keeper on an engine,
 * over a temporary folder held by the test instance, so a second Launch in the same test reads
 * what the first one saved. Press and Tap advance the game one frame, which lets a check follow
 * directly. The last two tests skip the dialog and load keys, volumes and a scale straight from
 * given values.
 */
using Stopline.Platform.Audio;
using Stopline.Platform.Device;
using Stopline.Platform.Files;
using Stopline.Platform.Input;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Play;
using Stopline.Progress;
using Stopline.Screens;
using Stopline.Settings;
using Stopline.Tests.Desktop;
using Stopline.Tests.Game.Train;

namespace Stopline.Tests.Game.Settings;

/// <summary>The settings dialog: each setting takes effect on the running engine at once and is there again on the next start.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes one instance per test case, so this folder outlives a single engine but is not
    /// shared between cases.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>What a host does at launch: the settings file read from the data folder, the game's services on the engine.</summary>
    private StoplineGame Launch(EngineFixture fx, List<bool>? adsSwitched = null)
    {
        var files = new DataFolderFiles(_folder.Path, fx.Log);
        var game = StoplineGame.Launch(files, fx.Store, fx.Log, SceneNames.Home);
        game.AnalyticsFor(files, RunningPlatform.Desktop, fx.Log);
        if (adsSwitched != null) game.Keeper.AdsSwitch = adsSwitched.Add;
        // Extras is where other code looks these up by type; a test below finds the keeper there
        // again.
        fx.Engine.Extras.Add(game.Settings);
        fx.Engine.Extras.Add(game.Keeper);
        game.Keeper.Attach(fx.Engine);
        return game;
    }

    private static void Press(EngineFixture fx, string name)
    {
        // Single throws when the name is missing or used twice, so a button pressed by a test
        // needs a unique name in the scene.
        var button = fx.Scene.AllObjects().Single(o => o.Name == name).Get<UiButton>()!;
        Assert.True(button.Press(), $"{name} could not be pressed");
        fx.Step();
    }

    private static void Tap(EngineFixture fx, Key key)
    {
        fx.Engine.Input.TapKey(key);
        // The tap is queued on the input first, and the frame that follows is the one that handles
        // it.
        fx.Step();
    }

    private static UiText Value(EngineFixture fx, string name) => fx.Scene.AllObjects().Single(o => o.Name == name).Get<UiText>()!;

    [Fact]
    public void From_the_main_menu_every_setting_takes_effect_at_once_and_is_there_after_a_restart()
    {
        var ads = new List<bool>();
        using (var fx = new EngineFixture())
        {
            var game = Launch(fx, ads);
            // The services are already on the engine when the home scene starts.
            fx.Start(HomeScene.Build, SceneNames.Home);
            // Two sounds already playing: an effect at half volume and the music.
            var effect = fx.Scene.Create("Effect").Add<AudioSource>();
            effect.Volume = 0.5f;
            var music = fx.Scene.Create("Music").Add<AudioSource>();
            music.Kind = SoundKind.Music;
            fx.Step();
            effect.PlayOneShot(Clips.Silent("blip", 5f));
            music.PlayOneShot(Clips.Silent("tune", 5f));
            Assert.Equal(0.8f, fx.Audio.Last("tune").Volume, 3); // the default music volume

            Press(fx, "SettingsButton");
            Assert.True(fx.Scene.Find("SettingsDialog")!.ActiveSelf);
            // One press is a tenth, so three bring the master volume from 100% to 70%. The music
            // goes from 0.8 to 0.7 with its single press.
            for (int i = 0; i < 3; i++) Press(fx, "Master Down");
            Press(fx, "Music Down");
            Press(fx, "Effects Up"); // already full: stays 100%
            Assert.Equal("70%", Value(fx, "Master Value").Value);
            // The sound's own volume times master times effects: 0.5 × 0.7 × 1 = 0.35. The music
            // is 0.7 × 0.7 = 0.49. Both sounds were started earlier, so the mix must reach voices
            // that are already playing.
            Assert.Equal(0.35f, fx.Audio.Last("blip").Volume, 3);
            Assert.Equal(0.7f * 0.7f, fx.Audio.Last("tune").Volume, 3);

            // The width is taken before the scale changes, at a fixed size, so the two
            // measurements differ by the scale alone.
            var done = fx.Scene.Find("DoneButton")!.Get<AnchoredRect>()!;
            float width = done.Resolve(1280, 720).Width;
            Press(fx, "Scale Down");
            Assert.Equal(0.9f, fx.Engine.Display.InterfaceScale);
            Assert.Equal(width * 0.9f, done.Resolve(1280, 720).Width, 3); // laid out (and hit-tested) smaller at once
            Press(fx, "FullScreen Button");
            Assert.True(fx.Engine.Display.FullScreen);
            Assert.Equal("ON", Value(fx, "FullScreen Button Label").Value);
            Press(fx, "Analytics Button");
            Assert.False(game.Keeper.Analytics!.Enabled);
            Assert.False(fx.Engine.Extras.Find<SettingsKeeper>()!.Analytics!.RecordEvent("Probe", []));
            Press(fx, "Ads Button");
            // One entry in the list shows that neither the launch nor the presses before this one
            // called the ads switch.
            Assert.Equal([false], ads);

            // The button only starts the wait; the next usable key tapped is the one that gets
            // bound.
            Press(fx, "Key Horn Button");
            Assert.Equal(SettingsScreen.WaitingText, Value(fx, "Key Horn Button Label").Value);
            Tap(fx, Key.C); // the camera's key: the camera takes the horn's old one
            Assert.Equal(Key.C, game.Keeper.Keys[DrivingAction.Horn]);
            Assert.Equal(Key.H, game.Keeper.Keys[DrivingAction.Camera]);
            Assert.Equal("C", Value(fx, "Key Horn Button Label").Value);
            Assert.Equal("H", Value(fx, "Key Camera Button Label").Value);

            // No key is being waited for now, so Escape closes the dialog. The object stays in the
            // scene but inactive, hence the search that includes inactive ones.
            Tap(fx, Key.Escape);
            Assert.False(fx.Scene.Find("SettingsDialog", includeInactive: true)!.ActiveSelf);
        }

        // A new engine on the same data folder starts with all of it.
        using (var fx = new EngineFixture())
        {
            // No scene is started here. Launch by itself has to bring the saved values onto the
            // engine.
            var game = Launch(fx);
            var s = game.Settings;
            // The loaded settings and the engine's mix are checked apart, since a value could be
            // read correctly and still not be applied.
            Assert.Equal((0.7f, 0.7f, 1f), (s.Sound.MasterVolume, s.Sound.MusicVolume, s.Sound.EffectsVolume));
            Assert.Equal((0.7f, 0.7f, 1f), (fx.Engine.Voices.Mix.Master, fx.Engine.Voices.Mix.Music, fx.Engine.Voices.Mix.Effects));
            Assert.True(fx.Engine.Display.FullScreen);
            Assert.Equal(0.9f, fx.Engine.Display.InterfaceScale);
            Assert.False(game.Keeper.Analytics!.Enabled);
            Assert.False(s.Ads.Enabled);
            Assert.Equal(Key.C, game.Keeper.Keys[DrivingAction.Horn]);
            Assert.Equal(Key.H, game.Keeper.Keys[DrivingAction.Camera]);
            fx.AssertClean();
        }
    }

    [Fact]
    public void Over_the_pause_dialog_a_new_key_drives_the_train_and_escape_first_leaves_the_key_then_the_dialog()
    {
        using var g = TrainTestGame.Catalogue(SceneNames.GamePlay, s =>
        {
            s.WriteInt(StoredKeys.Level, 1);
            s.WriteInt(StoredKeys.Tutorial, 1);
            s.WriteInt(StoredKeys.Help, 1);
        });
        // Here the services join an engine whose scene is already built, and the step after it
        // lets the scene run with them.
        var game = Launch(g);
        g.Step();
        var controller = g.Scene.FindBehaviour<GameController>()!;
        // The objective dialog is confirmed before the game is paused, with a frame after each
        // call.
        controller.ObjectiveDialogueOk_Button_Click();
        g.Step();
        controller.PauseBtn();
        g.Step();

        Press(g, "Settings");
        var settings = g.Scene.FindBehaviour<SettingsScreen>()!;
        // The settings lie above the pause dialog, which is why Escape reaches them first.
        Assert.Same(settings.Modal, g.Engine.Interface.TopDialog);
        Press(g, "Key ThrottleUp Button");
        Tap(g, Key.Escape); // leaves the key as it was; the dialog stays
        Assert.Null(settings.Waiting);
        Assert.True(settings.Root!.ActiveSelf);
        Assert.Equal(Key.W, game.Keeper.Keys[DrivingAction.ThrottleUp]);

        Press(g, "Key ThrottleUp Button");
        Tap(g, Key.Tab); // kept for the menus: still waiting
        Assert.Equal(DrivingAction.ThrottleUp, settings.Waiting);
        Tap(g, Key.G);
        Assert.Equal(Key.G, game.Keeper.Keys[DrivingAction.ThrottleUp]);

        Tap(g, Key.Escape); // closes the settings; the game stays paused under the pause dialog
        Assert.False(settings.Root.ActiveSelf);
        Assert.True(controller.PauseDialogue!.ActiveSelf);
        Assert.Equal(0f, g.Engine.Time.TimeScale);

        controller.ResumeBtn();
        g.Step();
        var throttle = g.Scene.FindPath("MainCanvas/Throttle")!.Get<UiSlider>()!;
        // Read after the resume frame, so a later difference can only come from the two taps.
        float before = throttle.Value;
        Tap(g, Key.W); // no longer the throttle's key
        Assert.Equal(before, throttle.Value);
        Tap(g, Key.G);
        Assert.True(throttle.Value > before);
        // The binding is in the file without any explicit save or shutdown in this test.
        Assert.Contains("\"throttleUp\": \"G\"", File.ReadAllText(_folder.File(SettingsFile.FileName)));
    }

    /// <summary>
    /// H is the horn's default. One unusable key drops the whole set, so the failing rows expect H
    /// whatever the file named.
    /// </summary>
    public static TheoryData<string, string, string?, Key> FileKeys => new()
    {
        // horn, pause in the file | the error's words, the horn and pause keys used
        { "J", "K", null, Key.J },
        { "Enter", "P", "kept for the menus", Key.H },
        { "P", "P", "another action too", Key.H },
        { "Banana", "P", "is not a key", Key.H },
        { "5", "P", "is not a key", Key.H }, // a number is no key name
        { "D5", "P", null, Key.D5 },
    };

    [Theory]
    [MemberData(nameof(FileKeys))]
    public void Keys_from_the_file_are_taken_unless_one_cannot_be_used_then_all_are_the_defaults(string horn, string pause, string? error, Key hornKey)
    {
        var errors = new List<string>();
        var keys = new KeyBindings();
        keys.Load(new KeySettings { Horn = horn, Pause = pause }, errors.Add);
        Assert.Equal(hornKey, keys[DrivingAction.Horn]);
        // A rejected set gives one message, not one per action.
        if (error == null) Assert.Empty(errors);
        else Assert.Contains(error, Assert.Single(errors));
        // No two actions may share a key, whether the file's keys were taken or the defaults came
        // back.
        Assert.Equal(KeyBindings.Actions.Length, KeyBindings.Actions.Select(a => keys[a]).Distinct().Count());
        // Escape is refused as a driving key, and Bind reports that by returning false.
        Assert.False(keys.Bind(DrivingAction.Stop, Key.Escape));
    }

    [Fact]
    public void Volumes_and_a_scale_out_of_range_in_the_file_are_reported_and_replaced()
    {
        // The volume 3 comes back as 1 and the scale 0.87 as 0.9, while 0.25 is in range and
        // stays.
        File.WriteAllText(_folder.File(SettingsFile.FileName),
            """{ "sound": { "masterVolume": 3, "musicVolume": 0.25 }, "display": { "interfaceScale": 0.87 } }""");
        var log = new Stopline.Platform.Logging.LogBook();
        var settings = SettingsFile.Load(new DataFolderFiles(_folder.Path, log), log);
        Assert.Equal((1f, 0.25f), (settings.Sound.MasterVolume, settings.Sound.MusicVolume));
        Assert.Equal(0.9f, settings.Display.InterfaceScale);
        // Only the two replaced values are reported, with sound before display; the indexes below
        // depend on that order.
        Assert.Equal(2, log.Errors.Count);
        Assert.Contains("MasterVolume", log.Errors[0]);
        Assert.Contains("InterfaceScale", log.Errors[1]);
    }
}
