using System.Numerics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Platform.Ui;

namespace Stopline.Scenes;

/// <summary>The widgets of the driving screen that the train run needs.</summary>
public sealed record DrivingHudParts(SceneObject Canvas, UiSlider Throttle, UiText Travelled, UiText DistanceToStation, UiButton CameraButton);

/// <summary>
/// The driving screen on "MainCanvas": the throttle on the lower left (inside the area where drags
/// never orbit the camera), the travelled distance, the distance to the next station and the camera
/// button on the right edge. Positions are on the 800 × 480 reference screen.
/// </summary>
public static class DrivingHud
{
    private static readonly Rgba Panel = new(0.08f, 0.1f, 0.14f, 0.55f);
    private static readonly Rgba Accent = new(0.98f, 0.78f, 0.25f);

    public static DrivingHudParts Build(Scene scene)
    {
        var canvasObject = scene.Create("MainCanvas");
        canvasObject.Add<Canvas>();

        // Throttle: bottom-left anchored, 70 × 220, so it spans x 30-100, y 230-450 on the reference screen.
        var throttleObject = scene.Create("Throttle", canvasObject);
        AnchoredRect.On(throttleObject, new Vector2(0, 1), new Vector2(30, -30), new Vector2(70, 220));
        var slider = throttleObject.Add<UiSlider>();
        slider.Minimum = 0f;
        slider.Maximum = 1f;
        slider.Value = 0f;
        var label = scene.Create("Throttle Label", throttleObject);
        AnchoredRect.On(label, new Vector2(0.5f, 0), new Vector2(0, -4), new Vector2(120, 20), new Vector2(0.5f, 1));
        Text(label, "THROTTLE", 15, Accent);

        var travelledPanel = Box(scene, canvasObject, "Travelled Panel", new Vector2(0, 0), new Vector2(12, 12), new Vector2(150, 52));
        var travelledLabel = scene.Create("Travelled Label", travelledPanel);
        AnchoredRect.On(travelledLabel, new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(140, 16), new Vector2(0.5f, 0));
        Text(travelledLabel, "TRAVELLED", 13, Accent);
        var travelledObject = scene.Create("Distance_traveled_text", travelledPanel);
        AnchoredRect.On(travelledObject, new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(140, 28), new Vector2(0.5f, 1));
        var travelled = Text(travelledObject, "0", 24, Rgba.White);

        var stationPanel = Box(scene, canvasObject, "Station Panel", new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(180, 52));
        var stationLabel = scene.Create("Station Label", stationPanel);
        AnchoredRect.On(stationLabel, new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(170, 16), new Vector2(0.5f, 0));
        Text(stationLabel, "NEXT STATION", 13, Accent);
        var distanceObject = scene.Create("Distance_Text", stationPanel);
        AnchoredRect.On(distanceObject, new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(170, 28), new Vector2(0.5f, 1));
        var distance = Text(distanceObject, "", 24, Rgba.White);

        // Camera button: right edge, vertically centred: x 685-785, y 212-268 on the reference screen.
        var cameraObject = scene.Create("camera", canvasObject);
        AnchoredRect.On(cameraObject, new Vector2(1, 0.5f), new Vector2(-15, 0), new Vector2(100, 56));
        var image = cameraObject.Add<UiImage>();
        image.Color = Panel;
        image.Outline = Accent;
        image.Sprite = "camera";
        var button = cameraObject.Add<UiButton>();
        var cameraLabel = scene.Create("Camera Label", cameraObject);
        var cameraLabelRect = cameraLabel.Add<AnchoredRect>();
        cameraLabelRect.Stretch = true;
        Text(cameraLabel, "CAMERA", 16, Rgba.White);

        return new DrivingHudParts(canvasObject, slider, travelled, distance, button);
    }

    private static SceneObject Box(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = scene.Create(name, parent);
        AnchoredRect.On(o, anchor, position, size);
        var image = o.Add<UiImage>();
        image.Color = Panel;
        image.Roundness = 0.3f;
        return o;
    }

    private static UiText Text(SceneObject o, string value, float size, Rgba color)
    {
        var t = o.Add<UiText>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Align = TextAlign.Center;
        return t;
    }
}
