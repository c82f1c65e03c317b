/*
 * Builds by hand the smallest object tree a GameController needs, for tests that do not load the
 * full driving scene. Build creates the controller, its canvases and dialogs and the countdown,
 * wires them into the controller's fields and then hands the screen to an optional callback. Tests
 * reach the dialogs through properties that read those same fields.
 */
using Stopline.Play;
using Stopline.Platform.Audio;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Timer = Stopline.Play.Timer;

namespace Stopline.Tests.Game.Play;

/// <summary>A minimal driving screen: the controller with its dialogs and canvases, and the countdown.</summary>
public sealed class DrivingScreen
{
    public GameController Controller = null!;
    public Timer Timer = null!;
    public UiText TimerText = null!;
    public UiText ObjectiveText = null!;
    public SceneObject Root = null!;
    public AudioClip Click = Clips.Silent("click", 0.1f);

    /// <summary>
    /// Reads the controller's field at the time of the call, so it is usable once Build has
    /// assigned it.
    /// </summary>
    public SceneObject Main => Controller.MainCanves!;
    public SceneObject Pause => Controller.PauseDialogue!;
    public SceneObject Objective => Controller.ObjectiveDialouge!;
    public SceneObject Fail => Controller.FailDialouge!;
    public SceneObject Tutorial => Controller.Toturial!;
    public SceneObject Help => Controller.Help_Dialogue_!;
    public SceneObject General => Controller.GeneralCanvas!;

    /// <summary>Builds the screen into <paramref name="scene"/>; dialogs start as a designer would leave them.</summary>
    public static DrivingScreen Build(Scene scene, Action<DrivingScreen>? extra = null)
    {
        var s = new DrivingScreen();
        s.Root = scene.Create("GameController");
        s.Root.Add<AudioSource>();
        var c = s.Controller = s.Root.Add<GameController>();
        var canvas = scene.Create("Canvas");
        c.MainCanves = scene.Create("MainCanves", canvas);
        c.GeneralCanvas = scene.Create("GeneralCanvas", canvas);
        c.PauseDialogue = Hidden(scene, "PauseDialogue", canvas);
        c.FailDialouge = Hidden(scene, "FailDialouge", canvas);
        c.Toturial = Hidden(scene, "Toturial", canvas);
        c.Help_Dialogue_ = Hidden(scene, "Help", canvas);
        var objective = c.ObjectiveDialouge = Hidden(scene, "ObjectiveDialouge", canvas);
        // Order matters: Panel must be child 0 and OkRow child 1, because tests find the OK row
        // with Child(1).
        var panel = scene.Create("Panel", objective);
        scene.Create("Title", panel);
        s.ObjectiveText = scene.Create("Message", panel).Add<UiText>();
        scene.Create("OkRow", objective);
        var timerObject = c.Timeee = scene.Create("Timer", canvas);
        s.TimerText = timerObject.Add<UiText>();
        s.Timer = timerObject.Add<Timer>();
        c.ClickSound = s.Click;
        // Runs last, when everything is wired, but before the scene's first frame if Build is
        // called from a start callback. Additions made here therefore exist when behaviours start.
        extra?.Invoke(s);
        return s;
    }

    private static SceneObject Hidden(Scene scene, string name, SceneObject parent)
    {
        var o = scene.Create(name, parent);
        o.SetActive(false);
        return o;
    }
}
