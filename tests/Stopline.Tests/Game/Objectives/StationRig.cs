/*
 * Builds the level that the objective tests drive, and gives them handles to its parts. The
 * constructor passes Build to a GameWorld, seeds the store, then runs one frame so that the
 * station's start steps are over before a test begins. Build creates the objects first and
 * connects the objective and its manager last, since they refer to those objects. Tests then move
 * the train with PutTrainAt or bring it to a stop with StopInZone, and advance the world between
 * changes.
 */
using System.Numerics;
using Stopline.Objectives;
using Stopline.Platform.Animation;
using Stopline.Platform.Navigation;
using Stopline.Platform.Physics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Train;

namespace Stopline.Tests.Game.Objectives;

/// <summary>
/// One level laid out as a level designer would: the set-up manager on the objective root, the
/// level's group, a station (zone + one passenger figure) and an inactive next station, the
/// train "Buss" (one "car" body, four camera views, a boarding point), two cameras, the throttle
/// and the controller's object. The train starts far from the zone.
/// </summary>
internal sealed class StationRig
{
    /// <summary>
    /// The zone is centred on the origin and reaches 5 units each way, and the car's box reaches 2
    /// from its centre. They overlap while the train's z is between -7 and 7, so 0 is well inside
    /// and -40 well outside.
    /// </summary>
    public const float ZoneSize = 10f;
    public const float FarAway = -40f;

    /// <summary>
    /// Build assigns these fields from inside a callback, which the compiler can't follow, hence
    /// the null! initialisers. They are filled by the time the constructor returns.
    /// </summary>
    public SceneObject Root = null!, LevelGroup = null!, Station = null!, Zone = null!, Figure = null!;
    public SceneObject NextStation = null!, NextZone = null!;
    public SceneObject MainCam = null!, SecondeCam = null!, FollowCamera = null!, Throttle = null!, Controller = null!;
    public SceneObject Train = null!, Car = null!, BoardingPoint = null!;
    public SceneObject[] Views = null!;
    public LevelObjectives Objective = null!;
    public LevelObjectivesManager Manager = null!;
    public UiSlider Slider = null!;
    public MessageRecorder Messages = null!;
    public ShapeRenderer Marker = null!;
    public Agentcontroller Walker = null!;
    public NavigationAgent FigureAgent = null!;
    public GameWorld World;

    public StationRig(SelectAnimationsss kind = SelectAnimationsss.pickup, bool last = false, bool withNext = true,
                      bool helpSeen = true, bool figureActive = true, float throttle = 0.5f)
    {
        // The first callback lays out the scene, the second fills the store. "Help" is written
        // only when asked for; without it the first contact counts as the first ever and brings up
        // the help dialogue.
        World = new GameWorld(scene => Build(scene, kind, last, withNext, figureActive, throttle),
                              store =>
                              {
                                  store.WriteInt("Level", 1);
                                  if (helpSeen) store.WriteInt("Help", 1);
                              });
        World.Step(); // the scene's first runs: the station's start steps
    }

    private void Build(Scene scene, SelectAnimationsss kind, bool last, bool withNext, bool figureActive, float throttle)
    {
        MainCam = scene.Create("Driving Camera");
        SecondeCam = scene.Create("Station Camera");
        FollowCamera = scene.Create("Follow Camera");
        Throttle = scene.Create("Throttle");
        Slider = Throttle.Add<UiSlider>();
        Slider.Value = throttle;
        Controller = scene.Create("GameController");
        Messages = Controller.Add<MessageRecorder>();

        var views = scene.Create("Views");
        Views = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            Views[i] = scene.Create("View " + i, views);
            // Only the first view starts active, so tests can watch view 0 go off at the stop and
            // come back at the handover.
            Views[i].SetActive(i == 0);
        }

        Train = scene.Create("Buss");
        Train.Position = new Vector3(0, 0, FarAway);
        Train.Add<Body>();
        var perTrain = Train.Add<Camera_Views>();
        perTrain.views = Views;
        perTrain.TrainSpeed = 10f;
        // The body sits on the train, while the tag and the collider sit on this child. Moving the
        // train carries the car and its door along, and a test can change the tag without touching
        // the train.
        Car = scene.Create("Car 1", Train);
        Car.Tag = "car";
        BoxCollider.On(Car, new Vector3(2, 2, 4));
        BoardingPoint = scene.Create("Door", Car);
        BoardingPoint.LocalPosition = new Vector3(1.5f, 0, 0);

        Root = scene.Create("Objectives");
        LevelGroup = scene.Create("Level 1", Root);
        Station = scene.Create("Station 1", LevelGroup);
        Zone = scene.Create("Zone", Station);
        // The zone is a trigger, so it reports the car without blocking it.
        BoxCollider.On(Zone, new Vector3(ZoneSize, 4, ZoneSize), trigger: true);
        Marker = ShapeRenderer.On(Zone, Shape.Box, new Vector3(ZoneSize, 0.1f, ZoneSize), Rgba.White);
        Objective = Zone.Add<LevelObjectives>();

        Figure = scene.Create("Passenger", Station);
        Figure.Position = new Vector3(6, 0, 3);
        FigureAgent = Figure.Add<NavigationAgent>();
        Figure.Add<Animator>();
        Walker = Figure.Add<Agentcontroller>();
        // Starts disabled so that an enabled walker proves that the stop switched it on.
        Walker.Enabled = false;
        Figure.SetActive(figureActive);

        NextStation = scene.Create("Station 2", LevelGroup);
        NextZone = scene.Create("Zone 2", NextStation);
        // 200 units up the track, so the train at 0 does not touch this zone when its station is
        // activated.
        NextZone.Position = new Vector3(0, 0, 200);
        BoxCollider.On(NextZone, new Vector3(ZoneSize, 4, ZoneSize), trigger: true);
        // The next station's objective gets just the slider and the controller. It stays inactive
        // until the handover and no test drives the train to it.
        var next = NextZone.Add<LevelObjectives>();
        next.Slider_Refrence = Slider;
        next.Game_Controller = Controller;
        NextStation.SetActive(false);

        // Null stands for a level with nothing after this station; whether the station counts as
        // the last one is set separately, so the two can be combined.
        Objective.NextTarget = withNext ? NextStation : null;
        Objective.isLatTraget = last;
        Objective.MainCam = MainCam;
        Objective.SecondeCam = SecondeCam;
        Objective.Slider_Refrence = Slider;
        Objective.Game_Controller = Controller;
        Objective.Enum_Vlaue = kind;

        Manager = Root.Add<LevelObjectivesManager>();
        // The arrays hold one entry each, for the one level and the one train; the boarding point
        // listed here is where a walking figure is sent.
        Manager.Level_Objectives = new[] { LevelGroup };
        Manager.ActiveBusArray = new[] { Train };
        Manager.Active_Bus_For_CamraView = new[] { perTrain };
        Manager.Destinations_Trains = new[] { BoardingPoint };
        Manager.Maincamera_ = FollowCamera;
    }

    public double Now => World.Now;

    /// <summary>
    /// Places the train at once, without travel. Contact with the zone changes only when the world
    /// next runs a frame.
    /// </summary>
    public void PutTrainAt(float z) => Train.Position = new Vector3(0, 0, z);

    /// <summary>Drives the train into the zone and waits for the stop (throttle already at 0); returns the stop's time.</summary>
    public double StopInZone()
    {
        // The throttle goes to zero before the train enters, so the contact can become a stop
        // without delay. The active station camera is the sign of the stop, awaited for at most
        // one second.
        Slider.Value = 0f;
        PutTrainAt(0f);
        World.RunUntil(() => SecondeCam.ActiveSelf, 1);
        return Now;
    }
}
