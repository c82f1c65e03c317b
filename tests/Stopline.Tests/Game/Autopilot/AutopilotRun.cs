using Stopline.Autopilot;
using Stopline.Platform.Frames;
using Stopline.Platform.Logging;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Progress;
using Stopline.Screens;
using Stopline.Train;

namespace Stopline.Tests.Game.Autopilot;

/// <summary>
/// The game's own driving scene run headless in-process, the way the desktop's headless path runs
/// it: the game's catalogue, a fixed 60 Hz clock, the stored keys written before the first scene
/// loads (the <c>--set</c> values), and the autopilot attached to the engine. A test may dress the
/// scene after it is built (an extra station, a road vehicle). Frames are stepped without sleeping.
/// </summary>
internal sealed class AutopilotRun
{
    public const float FrameSeconds = 1f / 60f;

    private readonly EngineFixture _fixture;

    private AutopilotRun(SceneCatalogue catalogue, Action<MemoryStore> keys) =>
        _fixture = new EngineFixture(FrameSeconds, catalogue, keys, FrameCheck.ErrorsAndExceptions);

    public Engine Engine => _fixture.Engine;
    public LogBook Log => _fixture.Log;
    public MemoryStore Store => _fixture.Store;

    /// <summary>Scene loads asked for, with the scaled game time of the request.</summary>
    public List<SceneRequest> Requests => _fixture.Requests;

    public Scene Scene => Engine.CurrentScene!;
    public Stopline.Autopilot.Autopilot Pilot => Scene.Find(AutopilotInstaller.ObjectName)!.Get<Stopline.Autopilot.Autopilot>()!;
    public UiSlider Throttle => Scene.FindBehaviour<SliderController>()!.SliderObject!;
    public SceneObject Train => Scene.FindBehaviour<SliderController>()!.CurrentActiveTrain!;
    public WayPath LeadCar => Train.Child(0)!.Get<WayPath>()!;

    /// <summary>Scaled seconds since the engine started.</summary>
    public double Now => Engine.Time.Time;

    /// <summary>
    /// Starts "GamePlay" for <paramref name="level"/> with train <paramref name="train"/>, the tutorial
    /// already seen, and the autopilot on. <paramref name="dress"/> adds to the built scene.
    /// </summary>
    public static AutopilotRun Start(int level, int train, Action<Scene>? dress = null, Action<MemoryStore>? keys = null)
    {
        var catalogue = GameCatalogue.Create();
        if (dress != null)
            catalogue.Add(SceneNames.GamePlay, scene =>
            {
                GamePlayScene.Build(scene);
                dress(scene);
            });
        foreach (var name in new[] { SceneNames.LevelEnd, SceneNames.Home })
            if (!catalogue.Contains(name)) catalogue.Add(name, _ => { });

        var run = new AutopilotRun(catalogue, store =>
        {
            store.WriteInt("Level", level);
            store.WriteInt("SelectedCArs", train);
            store.WriteInt("tutorial", 1);
            keys?.Invoke(store);
        });
        AutopilotInstaller.Attach(run.Engine);
        Assert.True(run.Engine.Start(SceneNames.GamePlay));
        return run;
    }

    /// <summary>Fails the test on any error line or behaviour exception.</summary>
    public void Step(int frames = 1) => _fixture.Step(frames);

    /// <summary>Steps until the condition holds (checked after every frame); fails after <paramref name="limitSeconds"/> of unscaled time.</summary>
    public void RunUntil(Func<bool> condition, double limitSeconds, Action? everyFrame = null)
    {
        int limit = (int)Math.Ceiling(limitSeconds / FrameSeconds);
        for (int i = 0; i < limit; i++)
        {
            Step();
            everyFrame?.Invoke();
            if (condition()) return;
        }
        Assert.Fail($"not reached within {limitSeconds} s; the autopilot is {Pilot.State}, log tail:\n" +
                    string.Join("\n", Log.Lines.TakeLast(15)));
    }

    /// <summary>Steps until a load of "LevelEnd" is asked for; its scaled game time.</summary>
    public double RunToLevelEnd(double limitSeconds, Action? everyFrame = null)
    {
        RunUntil(() => Requests.Exists(r => r.Scene == SceneNames.LevelEnd), limitSeconds, everyFrame);
        return Requests.Find(r => r.Scene == SceneNames.LevelEnd).At;
    }

    public void AssertClean() => _fixture.AssertClean();
}
