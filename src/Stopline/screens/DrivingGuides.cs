using System.Numerics;
using Stopline.Content;
using Stopline.Objectives;
using Stopline.Play;
using Stopline.Platform.Audio;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;
using Stopline.Train;
using static Stopline.Screens.UiKit;

namespace Stopline.Screens;

/// <summary>
/// The driver's aids on top of the driving screen, on the 800 × 480 reference screen: the stop
/// guide under the clock (y 100-170, shown near a station), the speedometer beside the throttle,
/// the travelled distance in kilometres in the travelled panel, the clock's last-seconds warning, and
/// the level-crossing cue under the map.
/// </summary>
public static class DrivingGuides
{
    private static readonly Rgba Panel = new(0.08f, 0.1f, 0.14f, 0.8f);
    private static readonly Rgba Accent = new(0.98f, 0.78f, 0.25f);
    private static readonly Rgba TrackColour = new(0.02f, 0.03f, 0.05f, 0.9f);
    private static readonly Rgba CrossingCueColour = Rgba.Hex("#ff6a4d");
    private static readonly Rgba ZoneColour = new(0.35f, 0.7f, 0.95f, 0.55f);

    public static void Build(Scene scene, DrivingHudParts hud, SliderController throttle, LevelObjectivesManager manager)
    {
        StopGuidePanel(scene, hud.Canvas, throttle, manager);
        SpeedPanel(scene, hud.Throttle.Owner, throttle);
        TravelledKilometres(scene, hud.Travelled, throttle);
        LastSecondsWarning(hud.TimerObject);
        CrossingCue(scene, hud.Canvas);
    }

    /// <summary>Under the map on the right: a level crossing coming up, and how far.</summary>
    private static CrossingAheadCue CrossingCue(Scene scene, SceneObject canvas)
    {
        var holder = scene.Create("Crossing Cue", canvas);
        holder.Add<AnchoredRect>().Stretch = true;
        var cue = holder.Add<CrossingAheadCue>();
        var panel = Box(scene, holder, "Crossing Cue Panel", new Vector2(1, 0), new Vector2(-12, 168), new Vector2(168, 36), Panel);
        var image = panel.Get<UiImage>()!;
        image.Outline = CrossingCueColour;
        Label(scene, panel, "Crossing Cue Text", new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(96, 34), "LEVEL\nCROSSING", 12,
            CrossingCueColour, TextAlign.Left, new Vector2(0, 0.5f));
        cue.DistanceText = Label(scene, panel, "Crossing Distance", new Vector2(1, 0.5f), new Vector2(-26, 0), new Vector2(60, 24), "", 18,
            Rgba.White, TextAlign.Right, new Vector2(1, 0.5f));
        Label(scene, panel, "Crossing Unit", new Vector2(1, 0.5f), new Vector2(-8, 1), new Vector2(16, 18), "m", 13, Rgba.White,
            TextAlign.Left, new Vector2(1, 0.5f));
        cue.Panel = panel;
        return cue;
    }

    private static CountdownWarning LastSecondsWarning(SceneObject timerObject)
    {
        var warning = timerObject.Add<CountdownWarning>();
        warning.Countdown = timerObject.Get<Play.Timer>();
        warning.Clock = timerObject.Get<UiText>();
        warning.Caption = timerObject.Parent?.FindChild("Timer Label")?.Get<UiText>();
        warning.Panel = timerObject.Parent?.Get<UiImage>();
        warning.TickSource = timerObject.Add<AudioSource>();
        warning.Tick = SoundBank.Shared.Tick;
        return warning;
    }

    private static StopGuide StopGuidePanel(Scene scene, SceneObject canvas, SliderController throttle, LevelObjectivesManager manager)
    {
        var holder = scene.Create("Stop Guide", canvas);
        holder.Add<AnchoredRect>().Stretch = true;
        var guide = holder.Add<StopGuide>();
        guide.Manager = manager;
        guide.Throttle = throttle;

        var panel = Box(scene, holder, "Stop Guide Panel", new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(380, 70), Panel);
        panel.Get<AnchoredRect>()!.Pivot = new Vector2(0.5f, 0);
        guide.Panel = panel;

        var stateBox = Box(scene, panel, "State", new Vector2(0, 0), new Vector2(8, 6), new Vector2(226, 28), StopGuide.AheadColour);
        guide.StateBox = stateBox.Get<UiImage>();
        var state = scene.Create("State Text", stateBox);
        state.Add<AnchoredRect>().Stretch = true;
        guide.StateText = Text(state, StopGuide.AheadText, 19, Rgba.White);

        Label(scene, panel, "To Zone Label", new Vector2(1, 0), new Vector2(-8, 4), new Vector2(130, 13), "TO ZONE", 11, Accent,
            TextAlign.Right, new Vector2(1, 0));
        guide.DistanceText = Label(scene, panel, "To Zone", new Vector2(1, 0), new Vector2(-30, 15), new Vector2(110, 22), "", 20, Rgba.White,
            TextAlign.Right, new Vector2(1, 0));
        Label(scene, panel, "To Zone Unit", new Vector2(1, 0), new Vector2(-8, 18), new Vector2(20, 18), "m", 15, Rgba.White,
            TextAlign.Left, new Vector2(1, 0));

        var track = Box(scene, panel, "Bar", new Vector2(0, 1), new Vector2(10, -8), new Vector2(360, 22), TrackColour);
        track.Get<AnchoredRect>()!.Pivot = new Vector2(0, 1);
        track.Get<UiImage>()!.Roundness = 0.2f;
        guide.Track = track.Get<AnchoredRect>();

        // The zone on the bar: a light band with bright ends, so its edges read by shape as well as colour.
        var band = Box(scene, track, "Zone Band", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(100, 22), ZoneColour);
        band.Get<AnchoredRect>()!.Pivot = new Vector2(0, 0.5f);
        var bandImage = band.Get<UiImage>()!;
        bandImage.Roundness = 0f;
        bandImage.Outline = Rgba.White;
        guide.ZoneBand = band.Get<AnchoredRect>();

        var marks = new AnchoredRect[GamePlayScene.CarsPerTrain];
        for (int i = 0; i < marks.Length; i++)
        {
            var mark = Box(scene, track, "Car " + i, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(30, 12), Rgba.White);
            var rect = mark.Get<AnchoredRect>()!;
            rect.Pivot = new Vector2(0, 0.5f);
            var image = mark.Get<UiImage>()!;
            image.Roundness = i == 0 ? 0.6f : 0.2f; // the lead car's rounded nose tells the way the train runs
            image.Outline = new Rgba(0f, 0f, 0f, 0.8f);
            marks[i] = rect;
        }
        guide.CarMarks = marks;
        panel.SetActive(false);
        return guide;
    }

    /// <summary>Beside the throttle, halfway up: the speed in km/h.</summary>
    private static Speedometer SpeedPanel(Scene scene, SceneObject throttleObject, SliderController throttle)
    {
        var panel = Box(scene, throttleObject, "Speed Panel", new Vector2(1, 0.5f), new Vector2(8, 0), new Vector2(86, 56), Panel);
        panel.Get<AnchoredRect>()!.Pivot = new Vector2(0, 0.5f);
        var speed = panel.Add<Speedometer>();
        speed.Throttle = throttle;
        speed.SpeedText = Label(scene, panel, "Speed", new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(80, 28), "0", 26, Rgba.White,
            pivot: new Vector2(0.5f, 0));
        Label(scene, panel, "Speed Unit", new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(80, 16), "km/h", 13, Accent,
            pivot: new Vector2(0.5f, 1));
        return speed;
    }

    /// <summary>
    /// The travelled panel shows kilometres. The throttle's own counter keeps counting into its text,
    /// which stays in the panel but out of sight: its pace follows the throttle, so it has no unit to show.
    /// </summary>
    private static TravelledDistance TravelledKilometres(Scene scene, UiText counter, SliderController throttle)
    {
        var panel = counter.Owner.Parent!;
        var rect = counter.Owner.Get<AnchoredRect>()!;
        var shown = Label(scene, panel, "Travelled Km", rect.Anchor, rect.Position, rect.Size, TravelledDistance.TextOf(0), counter.FontSize,
            counter.Color, pivot: rect.Pivot);
        counter.Owner.SetActive(false);
        var travelled = panel.Add<TravelledDistance>();
        travelled.Throttle = throttle;
        travelled.DistanceText = shown;
        return travelled;
    }
}
