using System.Numerics;
using Stopline.Content;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Screens;
using static Stopline.Content.ShapeKit;

namespace Stopline.World;

/// <summary>
/// The view behind the menus: a city station on a clear day. A platform runs across the picture in
/// front of the line, the first train of the driving scene stands at it, and a skyline of the city's
/// houses and trees closes the view under the sky. The menus' panels sit over the sky and the
/// skyline; the low platform and the train fill the bottom of the picture.
/// </summary>
public static class MenuBackdrop
{
    /// <summary>Where the menus' camera stands and the point it looks at.</summary>
    public static readonly Vector3 CameraAt = new(0f, 3.4f, -19f);
    public static readonly Vector3 CameraLooksAt = new(0f, 10.3f, 20f);

    /// <summary>A narrow view keeps the houses upright although the camera looks up over the train.</summary>
    public const float FieldOfView = 44f;

    private const float TrackZ = 14f;
    private const float PlatformZ = 5.9f;
    private const float PlatformWidth = 12f;
    private const float PlatformHeight = 1.05f;

    private static readonly Rgba PlatformEdge = Rgba.Hex("#f2c94c");
    private static readonly Rgba LampPost = Rgba.Hex("#3a3f47");

    public static void Build(Scene scene, Rgba sky)
    {
        var sun = scene.Create("Sun").Add<SunLight>();
        sun.Direction = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
        sun.Fog = sky;
        sun.FogDistance = 420f;

        var world = scene.Create("Backdrop");
        Box(world, new Vector3(900f, 0.2f, 900f), Palette.Grass, new Vector3(0, -0.1f, 200f), isStatic: true);
        TrackBuilder.Straight(scene, world, "Track", new Vector2(-160f, TrackZ), new Vector2(160f, TrackZ));
        Platform(scene, world);
        StandingTrain(scene);
        Skyline(scene, world);
    }

    private static void Platform(Scene scene, SceneObject world)
    {
        var platform = Child(scene, world, "Platform", new Vector3(0, 0, PlatformZ));
        Box(platform, new Vector3(90f, PlatformHeight, PlatformWidth), Palette.Concrete, new Vector3(0, PlatformHeight / 2, 0), isStatic: true);
        // The safety line along the edge that faces the train.
        Box(platform, new Vector3(90f, 0.04f, 0.35f), PlatformEdge, new Vector3(0, PlatformHeight + 0.02f, PlatformWidth / 2 - 0.6f), isStatic: true);
        // Lamps either side of the middle, where the menus' buttons stand.
        for (int i = -3; i < 3; i++)
        {
            float x = (i + 0.5f) * 14f;
            Box(platform, new Vector3(0.22f, 4.6f, 0.22f), LampPost, new Vector3(x, PlatformHeight + 2.3f, 2.6f), isStatic: true);
            Box(platform, new Vector3(0.9f, 0.25f, 0.5f), Palette.Headlight, new Vector3(x, PlatformHeight + 4.6f, 2.75f), isStatic: true).Unlit = true;
        }
    }

    /// <summary>The first train of the driving scene, side on, standing at the platform.</summary>
    private static void StandingTrain(Scene scene)
    {
        var built = TrainBuilder.Build(scene, 0, GamePlayScene.CarsPerTrain, GamePlayScene.TrainSpeeds[0],
            new Vector3(9f, 0, TrackZ), 90f);
        built.Cars[0].FindChild(TrainBuilder.MapCameraName)?.SetActive(false);
    }

    /// <summary>Rows of houses and trees behind the line, the same every time.</summary>
    private static void Skyline(Scene scene, SceneObject world)
    {
        var city = Child(scene, world, "Skyline", Vector3.Zero);
        var random = new Random(7);
        for (int row = 0; row < 3; row++)
        {
            float z = 62f + row * 34f;
            float x = -190f + row * 9f;
            while (x < 190f)
            {
                float width = 10f + (float)random.NextDouble() * 9f;
                float height = 8f + (float)random.NextDouble() * (10f + row * 12f);
                var facade = Palette.Facades[random.Next(Palette.Facades.Length)];
                Box(city, new Vector3(width, height, 12f), facade, new Vector3(x + width / 2, height / 2, z), isStatic: true);
                Box(city, new Vector3(width + 0.6f, 0.7f, 12.6f), Palette.Roofs[random.Next(Palette.Roofs.Length)],
                    new Vector3(x + width / 2, height + 0.35f, z), isStatic: true);
                x += width + 2f + (float)random.NextDouble() * 4f;
            }
        }
        for (int i = 0; i < 16; i++)
        {
            float x = -120f + i * 16f + (float)random.NextDouble() * 6f;
            float z = 30f + (float)random.NextDouble() * 18f;
            float size = 4f + (float)random.NextDouble() * 2.5f;
            var tree = Child(scene, city, "Tree " + i, new Vector3(x, 0, z));
            Box(tree, new Vector3(0.6f, 3f, 0.6f), Palette.Trunk, new Vector3(0, 1.5f, 0), isStatic: true);
            Shape(tree, Stopline.Platform.Rendering.Shape.Sphere, new Vector3(size, size, size), Palette.Leaves[i % Palette.Leaves.Length],
                new Vector3(0, 3f + size / 2.4f, 0), isStatic: true);
        }
    }
}
