using System.Numerics;
using Stopline.Ads;
using Stopline.Content;
using Stopline.Objectives;
using Stopline.Play;
using Stopline.Platform.Audio;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Train;
using Stopline.Levels;
using Stopline.World;

namespace Stopline.Screens;

/// <summary>
/// Builds the driving scene "GamePlay": every train the player can own, both routes with their
/// track, the stations, the city and the river, the follow camera, the driving screen with the
/// gameplay controller, and the level set-up manager with one objective group per level (see
/// <see cref="LevelLayouts"/>).
/// </summary>
public static class GamePlayScene
{
    public const int LevelCount = 10;
    public const int CarsPerTrain = 3;
    public const float ChaseDistance = 14f;

    /// <summary>Speed factor of each train: car speed = throttle × factor.</summary>
    public static readonly float[] TrainSpeeds = { 12f, 14f, 16f };

    public static void Build(Scene scene)
    {
        var mainCurve = WorldLayout.MainCurve;
        var secondCurve = WorldLayout.SecondCurve;

        // The trains come first among the roots, so the follow camera meets its pivot early in the scene.
        var startDir = mainCurve.Direction(0);
        var leadAt = Geometry.Ground(mainCurve.Points[0] - startDir * WorldLayout.MainStartBack);
        float startYaw = RouteCurve.YawOf(startDir);
        var trains = new BuiltTrain[TrainSpeeds.Length];
        for (int i = 0; i < trains.Length; i++)
        {
            trains[i] = TrainBuilder.Build(scene, i, CarsPerTrain, TrainSpeeds[i], leadAt, startYaw);
            // Every train waits inactive: the level set-up activates the one the player chose.
            trains[i].Root.SetActive(false);
        }

        var mainCamera = scene.Create("Main Camera");
        var pivotAt = leadAt + Vector3.Transform(TrainBuilder.ChasePivot, Angles.AroundY(startYaw));
        var chaseYaw = Angles.AroundY(startYaw + TrainBuilder.ChasePivotYaw);
        mainCamera.Position = pivotAt - Vector3.Transform(new Vector3(0, 0, ChaseDistance), chaseYaw);
        mainCamera.LookAt(pivotAt);
        var camera = mainCamera.Add<Camera>();
        camera.Far = 2400f;
        camera.FieldOfView = 60f;
        camera.Background = Palette.Sky;
        var follow = mainCamera.Add<SmoothFollowOld>();
        follow.distance = ChaseDistance;
        follow.height = 5f;

        var sun = scene.Create("Sun").Add<SunLight>();
        // Morning sun from the south-west: the left side of a train leaving the start is lit.
        sun.Direction = Vector3.Normalize(new Vector3(0.45f, -1f, 0.35f));
        sun.Fog = Palette.Sky;
        sun.FogDistance = 1700f;

        var hud = DrivingHud.Build(scene);
        // The driving screen's clock and counters sit at the top: the menus' banners go while a level is played.
        var ads = scene.Create("Ads").Add<All_Ads_Manager>();
        ads.hide_Banner = true;
        ads.hide_Banner_mediation = true;

        var routes = scene.Create("Routes");
        var path1 = TrackBuilder.Route(scene, routes, mainCurve, circular: true);
        var path2 = TrackBuilder.Route(scene, routes, secondCurve, circular: true);
        foreach (var t in trains) TrainBuilder.PutOnRoute(t, path1);

        var controls = scene.Create("TrainControls");
        var throttle = controls.Add<SliderController>();
        throttle.SliderObject = hud.Throttle;
        throttle.AllTrain = Array.ConvertAll(trains, t => t.Views);
        throttle.TrainSpeed = TrainSpeeds[0];
        throttle.Distance_traveled_text = hud.Travelled;
        controls.Add<ThrottleKeys>().SliderObject = hud.Throttle;
        controls.Add<Odometer>().Throttle = throttle;

        var placements = scene.Create("CarPositions");
        var carPositions = new SceneObject[WorldLayout.SecondLineStarts.Length];
        for (int i = 0; i < carPositions.Length; i++)
        {
            var start = WorldLayout.SecondLineStarts[i];
            var (at, yaw) = WorldLayout.PlacementOf(secondCurve, start);
            var p = scene.Create(start.Name, placements);
            p.Position = Geometry.Ground(at);
            p.Rotation = Angles.AroundY(yaw);
            p.Add<DrawWaypoints>(); // shows the placement in the debug view
            carPositions[i] = p;
        }

        var controller = GameControllerObject(scene, hud, mainCamera, trains);

        var objectives = scene.Create("Objectives");
        var manager = objectives.Add<LevelObjectivesManager>();
        var context = new LevelContext(mainCamera, hud.Throttle, hud.Canvas, controller, Array.ConvertAll(trains, t => t.Root), TrainSpeeds.Max());
        var groups = new SceneObject[LevelCount];
        for (int i = 0; i < LevelCount; i++)
        {
            // Inactive until the level set-up picks the level's group.
            groups[i] = LevelBuilder.Build(scene, objectives, LevelLayouts.Level(i + 1), context);
        }
        manager.Level_Objectives = groups;
        manager.CarPositions = carPositions;
        manager.ActiveBusArray = Array.ConvertAll(trains, t => t.Root);
        manager.Active_Bus_For_CamraView = Array.ConvertAll(trains, t => t.Views);
        manager.Destinations_Trains = Array.ConvertAll(trains, t => t.Boarding);
        manager.Distance_Text = hud.DistanceToStation;
        manager.Path2 = path2;
        manager.Maincamera_ = mainCamera;
        controller.Get<RunRecord>()!.Manager = manager;
        hud.CameraButton.Bind(manager, nameof(LevelObjectivesManager.switchcamra));
        DrivingGuides.Build(scene, hud, throttle, manager);

        World(scene, mainCurve, secondCurve);
    }

    /// <summary>
    /// The object named "GameController": the gameplay controller with its dialogs, clips and the
    /// horn's audio source, the keys of the driving screen, the music, and every button bound.
    /// </summary>
    private static SceneObject GameControllerObject(Scene scene, DrivingHudParts hud, SceneObject mainCamera, BuiltTrain[] trains)
    {
        var o = scene.Create("GameController");
        o.Add<AudioSource>().Volume = 0.9f;
        var c = o.Add<GameController>();
        c.MainCanves = hud.Canvas;
        c.PauseDialogue = hud.Pause;
        c.ObjectiveDialouge = hud.Objective;
        c.FailDialouge = hud.Fail;
        c.Toturial = hud.Tutorial;
        c.Timeee = hud.TimerObject;
        c.Timebar = hud.TimerObject.Parent;
        c.camraswitcher = hud.CameraButton.Owner;
        c.Active_Bus_For_CamraView = Array.ConvertAll(trains, t => (Camera_Views?)t.Views);
        c.ClickSound = SoundBank.Shared.Click;
        c.music = SoundBank.Shared.Music;
        c.Help_Dialogue_ = hud.Help;
        c.GeneralCanvas = hud.GeneralCanvas;

        // The music plays quietly from the follow camera; the first round starts with the objective's OK.
        var musicSource = mainCamera.Add<AudioSource>();
        musicSource.Volume = 0.3f;
        musicSource.Kind = SoundKind.Music;
        // The tune goes on through a pause, softer; everything else holds until play resumes.
        musicSource.PlaysThroughPause = true;
        musicSource.VolumeWhilePaused = 0.4f;
        var music = o.Add<MusicLoop>();
        music.Source = musicSource;
        music.Clip = SoundBank.Shared.Music;

        hud.TutorialOk.Bind(c, nameof(GameController.TutorialCancel_Button_Click));
        hud.ObjectiveOk.Bind(c, nameof(GameController.ObjectiveDialogueOk_Button_Click));
        hud.ObjectiveOk.Bind(c, nameof(GameController.PlayMusic));
        hud.ObjectiveOk.Bind(music, nameof(MusicLoop.Begin));
        hud.HelpOk.Bind(c, nameof(GameController.Help_Ok_Button_Click));
        hud.PauseButton.Bind(c, nameof(GameController.PauseBtn));
        hud.Resume.Bind(c, nameof(GameController.ResumeBtn));
        hud.Restart.Bind(c, nameof(GameController.RestartBtn));
        hud.Home.Bind(c, nameof(GameController.HomeBtn));
        var horn = SoundBank.Shared.Horn;
        hud.HornButton.Bind(() => c.Play_horn_sound(horn));

        o.Add<RunRecord>().Countdown = hud.TimerObject.Get<Stopline.Play.Timer>();
        o.Add<FailureReport>().Reason = hud.Fail.FindDescendant("Panel/Lines")?.Get<UiText>();

        var keys = o.Add<DrivingKeys>();
        keys.CameraSwitchButton = hud.CameraButton;
        keys.HornButton = hud.HornButton;
        keys.PauseButton = hud.PauseButton;
        o.Add<AutoPause>().PauseButton = hud.PauseButton;
        return o;
    }

    /// <summary>Ground, river, roads, the visible track of both lines and the sidings, and the city.</summary>
    private static void World(Scene scene, RouteCurve mainCurve, RouteCurve secondCurve)
    {
        var world = scene.Create("World");
        LandBuilder.Ground(scene, world);
        LandBuilder.River(scene, world);
        LandBuilder.Roads(scene, world);

        var track = scene.Create("Track", world);
        TrackBuilder.Loop(scene, track, mainCurve);
        TrackBuilder.Loop(scene, track, secondCurve);
        var tracks = new List<Vector2[]> { Closed(mainCurve.Points), Closed(secondCurve.Points) };
        foreach (var start in WorldLayout.SecondLineStarts)
        {
            if (start.YawOffset == 0f) continue;
            var (from, to) = WorldLayout.SidingOf(secondCurve, start);
            // The siding's own rails end where it runs into the main line.
            var dir = Vector2.Normalize(to - from);
            float merge = 3.2f / MathF.Sin(MathF.Abs(start.YawOffset) * MathF.PI / 180f);
            var end = to - dir * merge;
            TrackBuilder.Straight(scene, track, "Siding " + start.Name, from, end);
            tracks.Add(new[] { from, to });
        }

        StationBuilder.BuildAll(scene, world);
        Landmarks.Build(scene, world);
        CityBuilder.Build(scene, world, tracks, StationBuilder.Clearances().Concat(Landmarks.Clearances()));
    }

    private static Vector2[] Closed(Vector2[] points)
    {
        var closed = new Vector2[points.Length + 1];
        points.CopyTo(closed, 0);
        closed[^1] = points[0];
        return closed;
    }
}
