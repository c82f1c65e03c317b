using System.Numerics;
using Stopline.Play;
using Stopline.Platform.Animation;
using Stopline.Platform.Input;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using static Stopline.Screens.UiKit;

namespace Stopline.Screens;

/// <summary>The widgets of the driving screen that the rest of the scene wires up.</summary>
public sealed class DrivingHudParts
{
    public required SceneObject Canvas { get; init; }
    public required UiSlider Throttle { get; init; }
    public required UiText Travelled { get; init; }
    public required UiText DistanceToStation { get; init; }
    public required UiButton CameraButton { get; init; }
    public required UiButton PauseButton { get; init; }
    public required UiButton HornButton { get; init; }

    public required SceneObject GeneralCanvas { get; init; }
    public required SceneObject TimerObject { get; init; }

    public required SceneObject Tutorial { get; init; }
    public required UiButton TutorialOk { get; init; }
    public required SceneObject Objective { get; init; }
    public required UiButton ObjectiveOk { get; init; }
    public required SceneObject Help { get; init; }
    public required UiButton HelpOk { get; init; }
    public required SceneObject Pause { get; init; }
    public required UiButton Resume { get; init; }
    public required UiButton Restart { get; init; }
    public required UiButton Home { get; init; }
    public required SceneObject Fail { get; init; }

    public required SceneObject Strip { get; init; }
}

/// <summary>
/// The driving screen, on the 800 × 480 reference screen:
/// <list type="bullet">
/// <item>"MainCanvas", the driving interface: the throttle on the lower left, the distance to the
/// next station and the travelled distance at the top left, the camera and pause buttons on the
/// right edge and the horn on the lower right (all inside the areas where drags never orbit the camera);</item>
/// <item>"GeneralCanvas": the countdown at the top and the level's badge;</item>
/// <item>the dialogs (tutorial, objective, help, pause, failure) on a canvas above both;</item>
/// <item>the "ObjectiveStrip" banner, waiting above the top edge until it slides in.</item>
/// </list>
/// </summary>
public static class DrivingHud
{
    /// <summary>Share of the throttle's travel above the bottom within which a drag lands on exactly 0.</summary>
    public const float ThrottleSnap = 0.04f;

    public const string ObjectiveMessage = "Drive the train to the station\nand stop inside the yellow zone.";

    private static readonly Rgba Panel = new(0.08f, 0.1f, 0.14f, 0.62f);
    private static readonly Rgba DialogPanel = new(0.1f, 0.13f, 0.18f, 0.94f);
    private static readonly Rgba Backdrop = new(0f, 0f, 0f, 0.42f);
    private static readonly Rgba Accent = new(0.98f, 0.78f, 0.25f);
    private static readonly Rgba Go = new(0.2f, 0.62f, 0.32f, 0.95f);
    private static readonly Rgba Neutral = new(0.24f, 0.36f, 0.56f, 0.95f);
    private static readonly Rgba Warn = new(0.78f, 0.24f, 0.2f, 0.95f);
    private static readonly Rgba Soft = new(0.86f, 0.88f, 0.92f);

    public static DrivingHudParts Build(Scene scene)
    {
        var main = scene.Create("MainCanvas");
        // The arrows and the stick drive the throttle here; the dialogs above keep the focus keys.
        main.Add<Canvas>().Navigable = false;

        // Throttle: bottom-left anchored, 70 × 220, so it spans x 30-100, y 230-450 on the reference screen.
        var throttleObject = scene.Create("Throttle", main);
        AnchoredRect.On(throttleObject, new Vector2(0, 1), new Vector2(30, -30), new Vector2(70, 220));
        var slider = throttleObject.Add<UiSlider>();
        slider.Minimum = 0f;
        slider.Maximum = 1f;
        slider.Value = 0f;
        // A stop needs exactly 0: a drag released in the bottom 4 % of the travel gives it.
        slider.SnapToMinimumWithin = ThrottleSnap;
        Label(scene, throttleObject, "Throttle Label", new Vector2(0.5f, 0), new Vector2(0, -22), new Vector2(120, 20), "THROTTLE", 15, Accent, pivot: new Vector2(0.5f, 1));
        Label(scene, throttleObject, "Go Label", new Vector2(1, 0), new Vector2(8, 2), new Vector2(60, 18), "GO", 14, Soft, TextAlign.Left, new Vector2(0, 0));
        Label(scene, throttleObject, "Stop Label", new Vector2(1, 1), new Vector2(8, -2), new Vector2(60, 18), "STOP", 14, Soft, TextAlign.Left, new Vector2(0, 1));

        var stationPanel = Box(scene, main, "Station Panel", new Vector2(0, 0), new Vector2(12, 12), new Vector2(176, 56), Panel);
        Label(scene, stationPanel, "Station Label", new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(170, 16), "NEXT STATION (m)", 13, Accent, pivot: new Vector2(0.5f, 0));
        var distance = Label(scene, stationPanel, "Distance_Text", new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(170, 28), "", 24, Rgba.White, pivot: new Vector2(0.5f, 1));

        var travelledPanel = Box(scene, main, "Travelled Panel", new Vector2(0, 0), new Vector2(12, 74), new Vector2(176, 46), Panel);
        Label(scene, travelledPanel, "Travelled Label", new Vector2(0.5f, 0), new Vector2(0, 3), new Vector2(170, 15), "TRAVELLED", 12, Accent, pivot: new Vector2(0.5f, 0));
        var travelled = Label(scene, travelledPanel, "Distance_traveled_text", new Vector2(0.5f, 1), new Vector2(0, -3), new Vector2(170, 24), "0", 20, Rgba.White, pivot: new Vector2(0.5f, 1));

        // Right edge, vertically centred: camera at x 685-785, y 212-268, pause just below it (y 284-340).
        var camera = Button(scene, main, "camera", new Vector2(1, 0.5f), new Vector2(-15, 0), new Vector2(100, 56), "CAMERA", Neutral, 16);
        var pause = Button(scene, main, "Pause", new Vector2(1, 0.5f), new Vector2(-15, 72), new Vector2(100, 56), "PAUSE", Neutral, 16);
        // Lower right: the horn, x 675-785, y 375-465.
        var horn = Button(scene, main, "Horn", new Vector2(1, 1), new Vector2(-15, -15), new Vector2(110, 90), "HORN", Warn, 20);
        horn.Owner.Get<UiImage>()!.Roundness = 0.9f;

        var general = scene.Create("GeneralCanvas");
        general.Add<Canvas>().Order = 1;
        var timerPanel = Box(scene, general, "Timer Panel", new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(150, 58), Panel);
        Label(scene, timerPanel, "Timer Label", new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(140, 16), "TIME LEFT", 13, Accent, pivot: new Vector2(0.5f, 0));
        var timerObject = scene.Create("Timer", timerPanel);
        AnchoredRect.On(timerObject, new Vector2(0.5f, 1), new Vector2(0, -3), new Vector2(140, 32), new Vector2(0.5f, 1));
        Text(timerObject, "", 28, Rgba.White);
        timerObject.Add<Stopline.Play.Timer>();
        Badges(scene, general);

        var dialogs = scene.Create("DialogCanvas");
        dialogs.Add<Canvas>().Order = 10;
        var (tutorial, tutorialOk) = Tutorial(scene, dialogs);
        var (objective, objectiveOk) = Objective(scene, dialogs);
        var (help, helpOk) = Help(scene, dialogs);
        var (pauseDialog, resume, restart, home) = PauseDialog(scene, dialogs);
        var fail = FailDialog(scene, dialogs);

        var stripCanvas = scene.Create("StripCanvas");
        stripCanvas.Add<Canvas>().Order = 5;
        var strip = Strip(scene, stripCanvas);

        return new DrivingHudParts
        {
            Canvas = main, Throttle = slider, Travelled = travelled, DistanceToStation = distance,
            CameraButton = camera, PauseButton = pause, HornButton = horn,
            GeneralCanvas = general, TimerObject = timerObject,
            Tutorial = tutorial, TutorialOk = tutorialOk, Objective = objective, ObjectiveOk = objectiveOk,
            Help = help, HelpOk = helpOk, Pause = pauseDialog, Resume = resume, Restart = restart, Home = home,
            Fail = fail, Strip = strip,
        };
    }

    /// <summary>The badge under the clock: the line's name, or "RUSH HOUR" in the levels that show it.</summary>
    private static void Badges(Scene scene, SceneObject general)
    {
        var sign = scene.Create("Level Badges", general);
        AnchoredRect.On(sign, new Vector2(0.5f, 0), new Vector2(0, 72), new Vector2(150, 22), new Vector2(0.5f, 0));
        var badges = scene.Create("Badges", sign);
        badges.Add<AnchoredRect>().Stretch = true;
        var city = Box(scene, badges, "City Service", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 20), Panel);
        Text(city, "CITY SERVICE", 12, Soft);
        city.Get<AnchoredRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        var rush = Box(scene, badges, "Rush Hour", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 20), Warn);
        rush.Get<AnchoredRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        Text(rush, "RUSH HOUR", 13, Rgba.White);
        rush.SetActive(false);
        // Levels 3, 5, 8 and 10 show the rush-hour badge over the ordinary one.
        sign.Add<enableComponent>();
    }

    private static (SceneObject, UiButton) Tutorial(Scene scene, SceneObject dialogs)
    {
        var (root, panel) = Dialog(scene, dialogs, "Toturial", new Vector2(540, 330), "How to drive");
        Label(scene, panel, "Lines", new Vector2(0.5f, 0), new Vector2(0, 58), new Vector2(500, 190),
            "Push the throttle up to drive (W or Up).\n" +
            "Pull it right down to zero inside the yellow\nstation zone to stop (S, Down or Space).\n" +
            "Passengers get on and off while you wait.\n" +
            "Watch the clock, and mind the road traffic\nat the level crossings.",
            17, Soft, pivot: new Vector2(0.5f, 0));
        var ok = Button(scene, panel, "Tutorial OK", new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(160, 46), "GOT IT", Go, 18, new Vector2(0.5f, 1));
        Answers(root, ok, ok);
        root.SetActive(false);
        return (root, ok);
    }

    /// <summary>
    /// The objective dialog: its first child is the panel whose second child carries the message,
    /// its second child the OK button (hidden when the dialog shows the next-station message).
    /// </summary>
    private static (SceneObject, UiButton) Objective(Scene scene, SceneObject dialogs)
    {
        var root = scene.Create("ObjectiveDialouge", dialogs);
        root.Add<AnchoredRect>().Stretch = true;
        var panel = Box(scene, root, "Panel", new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(460, 112), DialogPanel);
        panel.Get<AnchoredRect>()!.Pivot = new Vector2(0.5f, 0);
        panel.Get<UiImage>()!.Outline = Accent;
        Label(scene, panel, "Title", new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(440, 26), "YOUR JOB", 18, Accent, pivot: new Vector2(0.5f, 0));
        Label(scene, panel, "Message", new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(440, 62), ObjectiveMessage, 19, Rgba.White, pivot: new Vector2(0.5f, 1));
        // The OK row covers the screen and is the dialog: while it shows, the objective waits for its
        // answer; the next-station message hides it and leaves the driving screen usable.
        var okRow = scene.Create("OK Row", root);
        okRow.Add<AnchoredRect>().Stretch = true;
        var ok = Button(scene, okRow, "Objective OK", new Vector2(0.5f, 0), new Vector2(0, 222), new Vector2(160, 46), "LET'S GO", Go, 18, new Vector2(0.5f, 0));
        okRow.Add<UiDialog>().Answer = ok;
        root.SetActive(false);
        return (root, ok);
    }

    private static (SceneObject, UiButton) Help(Scene scene, SceneObject dialogs)
    {
        var (root, panel) = Dialog(scene, dialogs, "Help", new Vector2(520, 270), "You're at a station!");
        Label(scene, panel, "Lines", new Vector2(0.5f, 0), new Vector2(0, 58), new Vector2(480, 130),
            "Pull the throttle all the way down to zero\nwhile the train is inside the yellow zone.\n" +
            "Don't drive through: a train that leaves the\nzone without stopping fails the level.",
            17, Soft, pivot: new Vector2(0.5f, 0));
        var ok = Button(scene, panel, "Help OK", new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(160, 46), "OK", Go, 18, new Vector2(0.5f, 1));
        Answers(root, ok, ok);
        root.SetActive(false);
        return (root, ok);
    }

    private static (SceneObject, UiButton, UiButton, UiButton) PauseDialog(Scene scene, SceneObject dialogs)
    {
        var (root, panel) = Dialog(scene, dialogs, "PauseDialog", new Vector2(360, 352), "Paused");
        var resume = Button(scene, panel, "Resume", new Vector2(0.5f, 0), new Vector2(0, 64), new Vector2(220, 50), "RESUME", Go, 19, new Vector2(0.5f, 0));
        var restart = Button(scene, panel, "Restart", new Vector2(0.5f, 0), new Vector2(0, 132), new Vector2(220, 50), "RESTART LEVEL (R)", Neutral, 17, new Vector2(0.5f, 0));
        restart.Shortcut = Key.R;
        var home = Button(scene, panel, "Home", new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(220, 50), "MAIN MENU", Neutral, 17, new Vector2(0.5f, 0));
        var settings = Button(scene, panel, "Settings", new Vector2(0.5f, 0), new Vector2(0, 268), new Vector2(220, 50), "SETTINGS", Neutral, 17, new Vector2(0.5f, 0));
        // Over the pause dialog, which stays up under it.
        settings.Bind(SettingsPanel.Build(scene, dialogs).Open);
        // The key that paused resumes too.
        Answers(root, resume, resume).BackKeys = new[] { Key.Escape, Key.P };
        root.SetActive(false);
        return (root, resume, restart, home);
    }

    private static SceneObject FailDialog(Scene scene, SceneObject dialogs)
    {
        var (root, panel) = Dialog(scene, dialogs, "FailDialog", new Vector2(480, 200), "Level failed");
        panel.Get<UiImage>()!.Outline = Warn;
        Label(scene, panel, "Lines", new Vector2(0.5f, 0), new Vector2(0, 66), new Vector2(440, 100),
            "Stop inside every station's zone\nand keep clear of the road traffic.", 18, Soft, pivot: new Vector2(0.5f, 0));
        root.SetActive(false);
        return root;
    }

    /// <summary>The banner that slides down from above the top edge when its default clip plays.</summary>
    private static SceneObject Strip(Scene scene, SceneObject canvas)
    {
        var strip = scene.Create("ObjectiveStrip", canvas);
        AnchoredRect.On(strip, new Vector2(0.5f, 0), new Vector2(0, -90), new Vector2(520, 70), new Vector2(0.5f, 0));
        var image = strip.Add<UiImage>();
        image.Color = new Rgba(0.12f, 0.45f, 0.26f, 0.95f);
        image.Outline = Accent;
        image.Roundness = 0.4f;
        var text = scene.Create("Strip Text", strip);
        text.Add<AnchoredRect>().Stretch = true;
        Text(text, "", 30, Rgba.White);
        var clips = strip.Add<ClipPlayer>();
        clips.AddClip(new MotionClip("Slide In", 0.8f) { Move = new Vector3(0, 190, 0) });
        return strip;
    }

    private static UiDialog Answers(SceneObject dialog, UiButton answer, UiButton back)
    {
        var d = dialog.Get<UiDialog>()!;
        d.Answer = answer;
        d.Back = back;
        return d;
    }

    /// <summary>A dialog: a backdrop over the whole screen that takes the input, and a titled panel in the middle.</summary>
    private static (SceneObject Root, SceneObject Panel) Dialog(Scene scene, SceneObject parent, string name, Vector2 size, string title)
    {
        var root = scene.Create(name, parent);
        var backdrop = root.Add<AnchoredRect>();
        backdrop.Stretch = true;
        root.Add<UiImage>().Color = Backdrop;
        root.Add<UiDialog>();
        var panel = Box(scene, root, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, size, DialogPanel);
        panel.Get<AnchoredRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        panel.Get<UiImage>()!.Outline = Accent;
        Label(scene, panel, "Title", new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(size.X - 20, 32), title, 26, Accent, pivot: new Vector2(0.5f, 0));
        return (root, panel);
    }
}
