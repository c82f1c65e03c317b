using System.Numerics;
using Stopline.Content;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Screens;
using static Stopline.Content.ShapeKit;

namespace Stopline.World;

/// <summary>
/// The garages' showroom: the trains of the driving scene, in the same order and built the same way,
/// standing side by side on short tracks in an open depot yard. Each train can be shown from the same
/// place relative to it, so one fixed camera direction suits them all.
/// </summary>
public static class ShowroomBuilder
{
    /// <summary>Distance between neighbouring tracks.</summary>
    public const float Spacing = 16f;

    /// <summary>Where a camera stands to show a train, in the train's own frame (front left, above the platform).</summary>
    public static readonly Vector3 ViewOffset = new(-12.5f, 5.2f, 15f);

    /// <summary>The point a camera at <see cref="ViewOffset"/> looks at, in the train's frame.</summary>
    public static readonly Vector3 LookOffset = new(1.5f, 2.4f, -6f);

    private static readonly Rgba YardFloor = Rgba.Hex("#8f8a80");
    private static readonly Rgba Shed = Rgba.Hex("#7d6a5a");
    private static readonly Rgba ShedRoof = Rgba.Hex("#4d5560");

    /// <summary>Builds the yard and the trains; the trains' root objects, in driving-scene order.</summary>
    public static SceneObject[] Build(Scene scene)
    {
        var sun = scene.Create("Sun").Add<SunLight>();
        sun.Direction = Vector3.Normalize(new Vector3(0.45f, -1f, -0.35f));
        sun.Fog = Palette.Sky;
        sun.FogDistance = 900f;

        var yard = scene.Create("Yard");
        int count = GamePlayScene.TrainSpeeds.Length;
        float width = (count - 1) * Spacing;
        Box(yard, new Vector3(width + 260f, 0.2f, 260f), Palette.Grass, new Vector3(-width / 2, -0.1f, 0), isStatic: true);
        Box(yard, new Vector3(width + 34f, 0.12f, 60f), YardFloor, new Vector3(-width / 2, 0.02f, -12f), isStatic: true);
        ShedBehind(scene, yard, width);

        var trains = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            // Each next train stands to the right of the one before it, as the camera sees them.
            float x = -i * Spacing;
            TrackBuilder.Straight(scene, yard, "Track " + i, new Vector2(x, -40f), new Vector2(x, 12f));
            var built = TrainBuilder.Build(scene, i, GamePlayScene.CarsPerTrain, GamePlayScene.TrainSpeeds[i], new Vector3(x, 0, 4f), 0f);
            // A standing train needs no map in the corner.
            built.Cars[0].FindChild(TrainBuilder.MapCameraName)?.SetActive(false);
            trains[i] = built.Root;
        }
        return trains;
    }

    /// <summary>Where a camera stands to show the train and the rotation it looks with.</summary>
    public static (Vector3 Position, Quaternion Rotation) ViewOf(SceneObject train)
    {
        var at = train.TransformPoint(ViewOffset);
        var look = train.TransformPoint(LookOffset);
        return (at, Angles.LookRotation(look - at, Vector3.UnitY));
    }

    /// <summary>A long depot shed behind the tracks, open toward the camera.</summary>
    private static void ShedBehind(Scene scene, SceneObject yard, float width)
    {
        var shed = Child(scene, yard, "Shed", new Vector3(-width / 2, 0, -46f));
        Box(shed, new Vector3(width + 30f, 9f, 1f), Shed, new Vector3(0, 4.5f, 0), isStatic: true);
        Box(shed, new Vector3(width + 32f, 0.8f, 14f), ShedRoof, new Vector3(0, 9.4f, 6f), isStatic: true);
        for (float x = -(width + 28f) / 2; x <= (width + 28f) / 2 + 0.1f; x += (width + 28f) / 6)
            Box(shed, new Vector3(0.8f, 9f, 0.8f), Palette.Underframe, new Vector3(x, 4.5f, 12.5f), isStatic: true);
    }
}
