/*
 * Builds a playable level inside a driving scene that is already loaded, so that a test decides
 * where the stations lie. Dress takes the scene's gameplay controller, or has DrivingScreen build
 * one with its dialogs and countdown, then swaps a new objective group into the objectives manager
 * and fills it with stations. Each station holds one trigger zone, and each zone points to the
 * station after it. The scene must already have the manager, the route, the main camera and the
 * throttle slider, because they are looked up and used without a null check.
 */
using System.Numerics;
using Stopline.Objectives;
using Stopline.Play;
using Stopline.Platform.Audio;
using Stopline.Platform.Physics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Train;
using Timer = Stopline.Play.Timer;

namespace Stopline.Tests.Game.Autopilot;

/// <summary>
/// A level laid into the real driving scene by a test: a chain of stations on a route at chosen
/// nodes (the last one completes the level), put in place of the level's own objective group.
/// When the scene has no gameplay controller yet, a driving screen is added with the dialogs a
/// player answers (each with its button bound to the controller) and the countdown.
/// </summary>
internal sealed class TestLevel
{
    /// <summary>
    /// Width, height and length of a zone's trigger box; the long side is Z, meant to lie along the
    /// track.
    /// </summary>
    public static readonly Vector3 ZoneSize = new(8f, 6f, 14f);

    /// <summary>
    /// Runs parallel to Stations: Zones[i] is the child of Stations[i], in the order the nodes were
    /// given.
    /// </summary>
    public List<SceneObject> Zones { get; } = new();
    public List<SceneObject> Stations { get; } = new();
    /// <summary>
    /// Null only until Dress fills it in, which happens before any caller receives the instance.
    /// </summary>
    public GameController Controller { get; private set; } = null!;
    public SceneObject Group { get; private set; } = null!;

    /// <summary>Lays stations at the given nodes of route <paramref name="routeName"/> ("Path1" or "Path2") for <paramref name="level"/>.</summary>
    public static TestLevel Dress(Scene scene, int level, string routeName, params int[] stationNodes)
    {
        var t = new TestLevel();
        // Falls back to a built screen both when the object is missing and when it lacks the
        // component.
        t.Controller = scene.Find("GameController")?.Get<GameController>() ?? DrivingScreen(scene);

        var manager = scene.FindBehaviour<LevelObjectivesManager>()!;
        // The group is switched off before anything is put in it, so the stations stay inactive in
        // the hierarchy until the group is activated.
        t.Group = scene.Create("Test Level " + level, manager.Owner);
        t.Group.SetActive(false);
        // Levels count from 1 and the array from 0, so level 3 replaces entry 2. A level outside
        // the array throws.
        manager.Level_Objectives[level - 1] = t.Group;

        var route = scene.FindPath("Routes/" + routeName)!;
        var mainCam = scene.Find("Main Camera")!;
        var stationCam = scene.Create("Test Station Camera");
        // The slider may sit on a hidden part of the screen, so inactive objects are searched too.
        var slider = scene.Find("Throttle", includeInactive: true)!.Get<UiSlider>()!;

        for (int i = 0; i < stationNodes.Length; i++)
        {
            int k = stationNodes[i];
            var node = route.Child(k)!.Position;
            // The heading is the line from the previous node to the next, which evens out a bend:
            // neighbours at (0,0,0) and (10,0,20) give (10,0,20). A station node therefore needs a
            // neighbour on both sides and can't be the first or last of the route.
            var dir = route.Child(k + 1)!.Position - route.Child(k - 1)!.Position;
            var station = scene.Create("Test Station " + (i + 1), t.Group);
            var zone = scene.Create("Zone " + (i + 1), station);
            zone.Position = node;
            zone.Rotation = Angles.LookRotation(dir, Vector3.UnitY);
            // The box is raised by half its height, 6 / 2 = 3, so that it stands on the node
            // instead of being half sunk below it.
            BoxCollider.On(zone, ZoneSize, trigger: true, center: new Vector3(0, ZoneSize.Y / 2, 0));
            zone.Add<ShapeRenderer>();
            var objective = zone.Add<LevelObjectives>();
            // Stations alternate by index: 0 picks up, 1 drops, 2 picks up again.
            objective.Enum_Vlaue = i % 2 == 0 ? SelectAnimationsss.pickup : SelectAnimationsss.Drop;
            objective.MainCam = mainCam;
            objective.SecondeCam = stationCam;
            objective.Slider_Refrence = slider;
            objective.Game_Controller = t.Controller.Owner;
            objective.isLatTraget = i == stationNodes.Length - 1;
            // Only the first station keeps its own active flag. Each later one is switched off and
            // handed to the zone before it as the next target; Zones[i - 1] exists because every
            // pass adds its zone at the end.
            if (i > 0)
            {
                station.SetActive(false);
                t.Zones[i - 1].Get<LevelObjectives>()!.NextTarget = station;
            }
            t.Stations.Add(station);
            t.Zones.Add(zone);
        }
        return t;
    }

    /// <summary>The gameplay controller's object with its dialogs, each answered by a button, and the countdown.</summary>
    private static GameController DrivingScreen(Scene scene)
    {
        var root = scene.Create("GameController");
        root.Add<AudioSource>();
        var c = root.Add<GameController>();
        var canvas = scene.Create("Test Dialogs");
        canvas.Add<Canvas>();
        c.MainCanves = scene.Find("MainCanvas");
        c.GeneralCanvas = scene.Create("GeneralCanvas", canvas);
        // Buttons are bound by method name; nameof makes a renamed controller method break the
        // build rather than the click.
        c.Toturial = Dialog(scene, canvas, "Toturial", ("Cancel", c, nameof(GameController.TutorialCancel_Button_Click)));
        c.Help_Dialogue_ = Dialog(scene, canvas, "Help", ("OK", c, nameof(GameController.Help_Ok_Button_Click)));
        c.PauseDialogue = Dialog(scene, canvas, "PauseDialogue", ("Resume", c, nameof(GameController.ResumeBtn)),
                                 ("Home", c, nameof(GameController.HomeBtn)));
        c.FailDialouge = Dialog(scene, canvas, "FailDialouge");
        // This dialog's button sits one level deeper, in OkRow, so it is added by hand instead of
        // being passed to Dialog.
        var objective = c.ObjectiveDialouge = Dialog(scene, canvas, "ObjectiveDialouge");
        var panel = scene.Create("Panel", objective);
        scene.Create("Title", panel);
        scene.Create("Message", panel).Add<UiText>();
        var okRow = scene.Create("OkRow", objective);
        Button(scene, okRow, "OK", c, nameof(GameController.ObjectiveDialogueOk_Button_Click));

        var timer = scene.Create("Countdown", canvas);
        timer.Add<UiText>();
        timer.Add<Timer>();
        c.Timeee = timer;
        return c;
    }

    /// <summary>
    /// Creates the buttons first and hides the dialog last, so every dialog is returned closed.
    /// With no buttons given it is an empty panel.
    /// </summary>
    private static SceneObject Dialog(Scene scene, SceneObject canvas, string name, params (string Name, Behaviour Target, string Operation)[] buttons)
    {
        var dialog = scene.Create(name, canvas);
        foreach (var (buttonName, target, operation) in buttons) Button(scene, dialog, buttonName, target, operation);
        dialog.SetActive(false);
        return dialog;
    }

    private static void Button(Scene scene, SceneObject parent, string name, Behaviour target, string operation)
    {
        var o = scene.Create(name, parent);
        AnchoredRect.On(o, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 40));
        o.Add<UiButton>().Bind(target, operation);
    }
}
