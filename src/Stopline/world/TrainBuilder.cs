using System.Numerics;
using Stopline.Content;
using Stopline.Platform.Audio;
using Stopline.Platform.Physics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Train;
using static Stopline.Content.ShapeKit;

namespace Stopline.World;

/// <summary>What the scene needs to know about one built train.</summary>
public sealed record BuiltTrain(SceneObject Root, Camera_Views Views, SceneObject Boarding, SceneObject[] Cars);

/// <summary>
/// Builds a train: a root object named "Buss" (kinematic body, per-train component) whose direct
/// children are its cars, lead car first. Every car carries a route follower and a body volume
/// tagged "car"; the lead car carries the camera views, the distance point and the boarding point.
/// Each train number has shells of its own shape (<see cref="TrainShapes"/>) over the same cars.
/// </summary>
public static class TrainBuilder
{
    public const string RootName = "Buss";
    public const float CarLength = 8.2f;
    public const float CarPitch = 9.0f;
    public const float CarWidth = 2.8f;
    public const float TurnSpeed = 6f;

    public const string MapCameraName = "MapCamera";
    private const float MapHeight = 160f;
    private const float MapMarkerHeight = 45f;

    /// <summary>Where the follow camera's pivot sits on the lead car.</summary>
    public static readonly Vector3 ChasePivot = new(-2.3f, 8.2f, -19.5f);
    public const float ChasePivotYaw = 8f;

    private const float WheelRadius = 0.45f;
    private const float WheelWidth = 1.75f;

    public static BuiltTrain Build(Scene scene, int number, int cars, float trainSpeed, Vector3 position, float yaw)
    {
        var livery = Palette.Liveries[number % Palette.Liveries.Length];
        var root = scene.Create(RootName);
        root.Position = position;
        root.Rotation = Angles.AroundY(yaw);
        root.Add<Body>().IsKinematic = true;
        var views = root.Add<Camera_Views>();
        views.TrainSpeed = trainSpeed;

        var built = new SceneObject[cars];
        for (int i = 0; i < cars; i++)
        {
            var car = Child(scene, root, "Car " + i, new Vector3(0, 0, -i * CarPitch));
            car.Tag = "car";
            car.Add<WayPath>().turnSpeed = TurnSpeed;
            BoxCollider.On(car, new Vector3(CarWidth + 0.1f, 3.4f, CarLength), center: new Vector3(0, 2.75f, 0));
            var end = i == 0 ? CarEnd.Front : i == cars - 1 ? CarEnd.Back : CarEnd.None;
            TrainShapes.Dress(scene, car, number, end, coupledBehind: i < cars - 1, livery);
            Running(scene, car);
            built[i] = car;
        }

        TrainWheels.Roll(root, built, WheelRadius, WheelWidth);

        var lead = built[0];
        // The follow camera stands its distance behind this pivot along the pivot's own heading: turned
        // a little to the right, the camera ends up behind and to the left of the last car, above the
        // roofs, and looks along the whole train and the line ahead.
        var chase = Child(scene, lead, "View Chase", ChasePivot, ChasePivotYaw);
        chase.Tag = "cam";
        // The cab view looks out just ahead of the windscreen, so the car's own shell never hides the line;
        // the train's own frame and front are fitted to the view instead.
        var cab = ViewCamera(scene, lead, "View Cab", new Vector3(0, 3.3f, CarLength / 2 + 0.15f), new Vector3(0, 2.6f, 40f));
        cab.Tag = "int";
        CabFrames.Fit(scene, cab, number, livery);
        var side = ViewCamera(scene, lead, "View Side", new Vector3(-9.5f, 3.8f, 9f), new Vector3(0, 2.2f, -8f));
        var high = ViewCamera(scene, lead, "View High", new Vector3(6f, 24f, -26f), new Vector3(0, 0, 14f));
        views.views = new[] { chase, cab, side, high };

        // The running sound, heard while the train moves; the crash sound plays on the same source.
        var engine = lead.Add<AudioSource>();
        engine.Clip = SoundBank.Shared.Engine;
        engine.Loop = true;
        engine.Volume = 0.45f;
        lead.Add<VehicleSound>();

        // The small map in the top-right corner: straight down on the train, its nose always up.
        var map = Child(scene, lead, MapCameraName, new Vector3(0, MapHeight, 0));
        var mapCamera = map.Add<Camera>();
        mapCamera.OrthographicSize = 150f;
        mapCamera.Viewport = new System.Numerics.Vector4(0.775f, 0.02f, 0.21f, 0.32f);
        mapCamera.Depth = 5;
        mapCamera.Near = 1f;
        mapCamera.Far = MapHeight + 20f;
        mapCamera.Background = Palette.Grass;

        // An arrow high above the lead car marks the train on the map; from every view on the ground
        // it stays out of sight above the top of the picture.
        var marker = Child(scene, lead, "Map Marker", new Vector3(0, MapMarkerHeight, 0));
        Box(marker, new Vector3(3.2f, 0.2f, 7f), Palette.Headlight, new Vector3(0, 0, -1f)).Unlit = true;
        Box(marker, new Vector3(5.6f, 0.2f, 2.2f), Palette.Headlight, new Vector3(0, 0, 2.2f)).Unlit = true;
        Box(marker, new Vector3(2.4f, 0.2f, 1.6f), Palette.Headlight, new Vector3(0, 0, 3.9f)).Unlit = true;

        var positioner = Child(scene, lead, "Positioner", new Vector3(0, 1.5f, CarLength / 2));
        views.positioner = positioner;
        var boarding = Child(scene, lead, "Boarding", new Vector3(CarWidth / 2 + 1.6f, 0, -1.6f));
        return new BuiltTrain(root, views, boarding, built);
    }

    /// <summary>Sets every car on a route, heading for its first node (the cars stand behind it).</summary>
    public static void PutOnRoute(BuiltTrain train, WayPoints route)
    {
        var first = route.Owner.Child(0);
        foreach (var car in train.Cars)
        {
            var follower = car.Get<WayPath>()!;
            follower.path = route;
            follower.objectToMoveTowards = first;
            follower.currentNodeIndex = 0;
        }
    }

    /// <summary>A view camera on the lead car, looking at a point given in the car's own frame; hidden until chosen.</summary>
    private static SceneObject ViewCamera(Scene scene, SceneObject car, string name, Vector3 at, Vector3 lookAt)
    {
        var o = Child(scene, car, name, at);
        o.LocalRotation = Angles.LookRotation(lookAt - at, Vector3.UnitY);
        var cam = o.Add<Camera>();
        cam.Depth = 1;
        cam.FieldOfView = name == "View Cab" ? 68f : 55f;
        cam.Near = name == "View Cab" ? 0.1f : 0.3f;
        cam.Background = Palette.Sky;
        cam.Far = 2400f;
        o.SetActive(false);
        return o;
    }

    /// <summary>Two bogies with two wheel sets each. A wheel object keeps the car's axes, so it turns about its own x axis.</summary>
    private static void Running(Scene scene, SceneObject car)
    {
        float axleY = TrackBuilder.RailTop + WheelRadius;
        int w = 0;
        foreach (float bogie in new[] { -2.7f, 2.7f })
        {
            Box(car, new Vector3(2.2f, 0.45f, 2.9f), Palette.Underframe, new Vector3(0, axleY + 0.1f, bogie));
            foreach (float axle in new[] { -0.85f, 0.85f })
            {
                var wheel = Child(scene, car, "Wheel " + w++, new Vector3(0, axleY, bogie + axle));
                var tyre = Child(scene, wheel, "Tyre", Vector3.Zero);
                tyre.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                Shape(tyre, Platform.Rendering.Shape.Cylinder, new Vector3(WheelRadius * 2, WheelWidth, WheelRadius * 2), Palette.Wheel);
            }
        }
    }
}
