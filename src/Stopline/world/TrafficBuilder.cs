using System.Numerics;
using Stopline.Content;
using Stopline.Play;
using Stopline.Platform.Animation;
using Stopline.Platform.Paths;
using Stopline.Platform.Physics;
using Stopline.Platform.Rendering;
using Stopline.Platform.Scenes;
using Stopline.Train;
using static Stopline.Content.ShapeKit;
using Stopline.Levels;

namespace Stopline.World;

/// <summary>
/// A level's road traffic. At a level crossing, vehicles shuttle over the track between two turning
/// circles; each carries a look-ahead trigger zone lying over the track ahead of it, so it stops
/// while the train is in the zone and goes once the train has left it. On stretches of road clear
/// of the tracks, vehicles queue behind a slow one with their look-ahead rays. Every vehicle fails
/// the level when the train touches it.
/// </summary>
/// <remarks>
/// A crossing vehicle carries the zone but no ray: the ray would let it go again on the very next
/// frame (it resumes whenever nothing it must not run into is ahead), so a vehicle with both would
/// drive onto the track in front of the train. For the same reason the zones of vehicles that may
/// meet lie at different heights above the vehicles' own bodies (but inside the train's): anything
/// but the train entering a zone lets its vehicle drive on.
/// </remarks>
public static class TrafficBuilder
{
    public const string VehicleTag = "Traffic";

    /// <summary>Zones of the vehicles at one crossing lie in these height bands (world y), below the top of the train's bodies.</summary>
    public static readonly (float Bottom, float Top)[] ZoneLayers = { (2.6f, 3.0f), (3.05f, 3.45f), (3.5f, 3.9f), (3.95f, 4.35f) };

    /// <summary>Vehicle bodies stay below this height, so no vehicle ever enters another's zone.</summary>
    public const float BodyTop = 2.45f;

    public const float ZoneDepth = 6f;

    /// <summary>A vehicle stopped by its zone keeps this much room between its front and the train.</summary>
    public const float StopRoom = 1.5f;

    /// <summary>Half the width of the train's bodies across the track.</summary>
    private const float TrainHalfWidth = (TrainBuilder.CarWidth + 0.1f) / 2f;

    public sealed record VehicleSpec(VehicleKind Kind, float HalfLength, float HalfWidth, float Speed, float WheelRadius);

    public static VehicleSpec DesignOf(VehicleKind kind) => kind switch
    {
        VehicleKind.Car => new(kind, 2.2f, 1.0f, 8f, 0.36f),
        VehicleKind.Taxi => new(kind, 2.2f, 1.0f, 8.5f, 0.36f),
        VehicleKind.Van => new(kind, 2.5f, 1.1f, 7f, 0.42f),
        VehicleKind.Bus => new(kind, 4.85f, 1.3f, 6f, 0.5f),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Where a vehicle's zone lies, in the track's own frame at the crossing: across the track from
    /// <see cref="Near"/> to <see cref="Near"/> + depth ahead of the vehicle's centre, and
    /// <see cref="HalfSpan"/> either way along the track.
    /// </summary>
    public readonly record struct ZonePlan(float Near, float HalfSpan, float AcrossSpeed, float Footprint);

    /// <summary>
    /// The zone of a vehicle crossing a track at <paramref name="sinAngle"/> (1 for a square
    /// crossing): near enough that a vehicle it stops keeps <see cref="StopRoom"/> clear of the
    /// train, and long enough along the track that a train coming at <paramref name="trainSpeed"/>
    /// cannot reach a vehicle which has just passed the zone's reach before it is across.
    /// </summary>
    public static ZonePlan ZoneFor(VehicleSpec v, float sinAngle, float trainSpeed)
    {
        float cos = MathF.Sqrt(MathF.Max(0f, 1f - sinAngle * sinAngle));
        float footprint = v.HalfLength * sinAngle + v.HalfWidth * cos;          // vehicle's reach across the track
        float near = footprint + 2f * TrainHalfWidth + StopRoom;
        float across = v.Speed * sinAngle;                                     // how fast it gets over the track
        float clearing = (near + footprint + 0.5f) / across;                   // from "committed" to "clear"
        float sideways = v.HalfLength * cos + v.HalfWidth * sinAngle;          // vehicle's reach along the track
        float halfSpan = sideways + 2f + 1.15f * trainSpeed * clearing;
        return new ZonePlan(near, halfSpan, across, footprint);
    }

    public static void Build(Scene scene, SceneObject level, LevelPlan plan, float trainSpeed)
    {
        var traffic = scene.Create("Traffic", level);
        int index = 0;
        foreach (var t in plan.Crossings) Crossing(scene, traffic, t, trainSpeed, ref index);
        foreach (var q in plan.Queues) Queue(scene, traffic, q, ref index);
    }

    private static RoadPlan Road(string name) =>
        Array.Find(WorldLayout.Roads, r => r.Name == name) is { Name: not null } r ? r : throw new ArgumentException($"no road named \"{name}\"");

    /// <summary>The point where a crossing's road meets its loop, and the track's direction there.</summary>
    public static (Vector2 Point, Vector2 TrackDirection) CrossingPoint(CrossingSite site)
    {
        var curve = LevelLayouts.CurveOf(site.Line);
        var road = Road(site.Road);
        var guess = curve.PointAt(site.At);
        Vector2? best = null;
        foreach (var (r, route, p) in WorldLayout.LevelCrossings())
            if (r.Name == road.Name && route == curve && (best == null || Vector2.Distance(p, guess) < Vector2.Distance(best.Value, guess)))
                best = p;
        if (best == null || Vector2.Distance(best.Value, guess) > 12f)
            throw new ArgumentException($"crossing \"{site.Name}\": {site.Road} does not cross {site.Line} near {site.At}");
        return (best.Value, curve.DirectionAt(curve.DistanceAlong(best.Value)));
    }

    /// <summary>The sine of the angle at which a crossing's road meets the track (1 when square).</summary>
    public static float CrossingSine(CrossingSite site)
    {
        var road = Road(site.Road);
        var (_, trackDir) = CrossingPoint(site);
        var u = Vector2.Normalize(road.To - road.From);
        return MathF.Abs(u.X * trackDir.Y - u.Y * trackDir.X);
    }

    private static void Crossing(Scene scene, SceneObject parent, CrossingTraffic t, float trainSpeed, ref int index)
    {
        var site = LevelLayouts.Crossing(t.Crossing);
        var road = Road(site.Road);
        var (point, trackDir) = CrossingPoint(site);
        var u = Vector2.Normalize(road.To - road.From);
        float sin = CrossingSine(site);
        var specs = Array.ConvertAll(t.Vehicles, DesignOf);
        float reach = 0f;
        foreach (var v in specs) reach = MathF.Max(reach, ZoneFor(v, sin, trainSpeed).HalfSpan / sin);
        float half = MathF.Max(60f, reach + 16f);
        var loop = Shuttle(point, u, half, road.Width / 4f);
        var group = scene.Create(site.Name + " Traffic", parent);
        TurningCircles(scene, group, point, u, half);

        // The track's normal, pointing the way a vehicle on the outward lane drives.
        var normal = new Vector2(trackDir.Y, -trackDir.X);
        if (Vector2.Dot(normal, u) < 0) normal = -normal;
        float zoneYaw = RouteCurve.YawOf(normal) - RouteCurve.YawOf(u);

        for (int k = 0; k < specs.Length; k++)
        {
            var v = specs[k];
            var vehicle = Vehicle(scene, group, $"{v.Kind} {++index}", v, loop, k * loop.Count / specs.Length, index);
            var plan = ZoneFor(v, sin, trainSpeed);
            var layer = ZoneLayers[k % ZoneLayers.Length];
            var zone = scene.Create("Look-ahead Zone", vehicle);
            float mid = plan.Near + ZoneDepth / 2f;
            zone.LocalPosition = new Vector3(0, (layer.Bottom + layer.Top) / 2f - LandBuilder.RoadTop, mid / sin);
            zone.LocalRotation = Angles.AroundY(zoneYaw);
            var box = BoxCollider.On(zone, new Vector3(2f * plan.HalfSpan, layer.Top - layer.Bottom, ZoneDepth), trigger: true);
            box.RaycastTarget = false;
            vehicle.Add<TrafficControllerAI>();
        }
    }

    private static void Queue(Scene scene, SceneObject parent, QueueTraffic q, ref int index)
    {
        var stretch = LevelLayouts.Stretch(q.Stretch);
        var road = Road(stretch.Road);
        var u = Vector2.Normalize(road.To - road.From);
        bool eastWest = MathF.Abs(u.X) > MathF.Abs(u.Y);
        Vector2 At(float c) => eastWest
            ? new Vector2(c, road.From.Y + (c - road.From.X) * u.Y / u.X)
            : new Vector2(road.From.X + (c - road.From.Y) * u.X / u.Y, c);
        var a = At(stretch.From);
        var b = At(stretch.To);
        var centre = (a + b) / 2f;
        float half = Vector2.Distance(a, b) / 2f;
        var dir = Vector2.Normalize(b - a);
        var loop = Shuttle(centre, dir, half, road.Width / 4f);
        var group = scene.Create(stretch.Name + " Traffic", parent);
        TurningCircles(scene, group, centre, dir, half);

        // The slow one leads; the others start close behind it and soon queue up.
        for (int k = 0; k < q.Vehicles.Length; k++)
        {
            var v = DesignOf(q.Vehicles[k]);
            if (k == 0) v = v with { Speed = 4f };
            int start = Math.Max(0, 8 - k * 6);
            var vehicle = Vehicle(scene, group, $"{v.Kind} {++index}", v, loop, start, index);
            vehicle.Add<Traffic_RayCast>().tag = VehicleTag;
        }
    }

    /// <summary>Turning circles: their centre lies this far beyond a shuttle's end, and vehicles go round at this radius.</summary>
    private const float CircleOffset = 3f, CircleRadius = 5f;

    /// <summary>A closed loop: out along the right-hand lane, round a turning circle, back on the other lane, round again.</summary>
    private static List<Vector3> Shuttle(Vector2 centre, Vector2 u, float half, float lane)
    {
        var n = new Vector2(u.Y, -u.X);
        var pts = new List<Vector3>();
        void Add(Vector2 p) => pts.Add(Geometry.Ground(p, LandBuilder.RoadTop));
        void Straight(Vector2 from, Vector2 to)
        {
            int steps = Math.Max(1, (int)(Vector2.Distance(from, to) / 10f));
            for (int i = 0; i < steps; i++) Add(Vector2.Lerp(from, to, i / (float)steps));
        }
        void Turn(Vector2 end, Vector2 outward, Vector2 side)
        {
            // From the lane on `side`, out round the circle's far side, to the other lane.
            var c = end + outward * CircleOffset;
            for (int i = 0; i <= 8; i++)
            {
                float ang = MathF.PI * i / 8f;
                Add(c + side * (CircleRadius * MathF.Cos(ang)) + outward * (CircleRadius * MathF.Sin(ang)));
            }
        }
        var endA = centre - u * half;
        var endB = centre + u * half;
        Straight(endA + n * lane, endB + n * lane);
        Turn(endB, u, n);
        Straight(endB - n * lane, endA - n * lane);
        Turn(endA, -u, -n);
        return pts;
    }

    /// <summary>A paved circle with a small green island at each end of a shuttle.</summary>
    private static void TurningCircles(Scene scene, SceneObject parent, Vector2 centre, Vector2 u, float half)
    {
        foreach (float s in new[] { -1f, 1f })
        {
            var c = centre + u * (half + CircleOffset) * s;
            var o = Child(scene, parent, "Turning Circle", Geometry.Ground(c, LandBuilder.RoadTop / 2f));
            Shape(o, Platform.Rendering.Shape.Cylinder, new Vector3(17.5f, LandBuilder.RoadTop, 17.5f), Palette.Asphalt, isStatic: true);
            Shape(o, Platform.Rendering.Shape.Cylinder, new Vector3(5.2f, 0.3f, 5.2f), Palette.Pavement, new Vector3(0, 0.15f, 0), isStatic: true);
            Shape(o, Platform.Rendering.Shape.Cylinder, new Vector3(4.6f, 0.34f, 4.6f), Palette.GrassDark, new Vector3(0, 0.2f, 0), isStatic: true);
            Shape(o, Platform.Rendering.Shape.Sphere, new Vector3(2.2f, 2.6f, 2.2f), Palette.Leaves[1], new Vector3(0, 1.5f, 0), isStatic: true);
        }
    }

    private static readonly Rgba[] Paints =
    {
        Rgba.Hex("#d1495b"), Rgba.Hex("#00798c"), Rgba.Hex("#edae49"), Rgba.Hex("#30638e"), Rgba.Hex("#f4f1de"),
        Rgba.Hex("#3d405b"), Rgba.Hex("#81b29a"), Rgba.Hex("#e07a5f"), Rgba.Hex("#6d597a"),
    };

    /// <summary>A vehicle on its path: kinematic body, solid box, crash rule, turning wheels.</summary>
    public static SceneObject Vehicle(Scene scene, SceneObject parent, string name, VehicleSpec v, List<Vector3> path, int startAt, int look)
    {
        var o = scene.Create(name, parent);
        o.Tag = VehicleTag;
        var follower = o.Add<PathFollower>();
        follower.Waypoints.AddRange(path);
        follower.Speed = v.Speed;
        follower.Loop = true;
        follower.TurnRate = 6f;
        follower.PlaceAt(startAt % path.Count);
        o.Add<Body>().IsKinematic = true;
        BoxCollider.On(o, new Vector3(v.HalfWidth * 2f, BodyTop + 0.1f, v.HalfLength * 2f), center: new Vector3(0, (BodyTop - 0.1f) / 2f - LandBuilder.RoadTop, 0));
        o.Add<TrafficCollision>().crashSound = SoundBank.Shared.Crash;

        var paint = v.Kind == VehicleKind.Taxi ? Rgba.Hex("#f6c21c") : Paints[look % Paints.Length];
        switch (v.Kind)
        {
            case VehicleKind.Car:
            case VehicleKind.Taxi:
                CarBody(o, v, paint);
                break;
            case VehicleKind.Van:
                VanBody(o, v, paint);
                break;
            case VehicleKind.Bus:
                BusBody(o, v, paint);
                break;
        }
        Wheels(scene, o, v);
        return o;
    }

    private static void CarBody(SceneObject o, VehicleSpec v, Rgba paint)
    {
        float w = v.HalfWidth * 2f - 0.1f, l = v.HalfLength * 2f - 0.1f;
        Box(o, new Vector3(w, 0.7f, l), paint, new Vector3(0, 0.68f, 0));
        Box(o, new Vector3(w - 0.2f, 0.62f, l * 0.5f), Palette.Glass, new Vector3(0, 1.33f, -0.15f));
        Box(o, new Vector3(w - 0.26f, 0.08f, l * 0.46f), paint, new Vector3(0, 1.66f, -0.15f));
        Box(o, new Vector3(w + 0.04f, 0.18f, 0.12f), Palette.Underframe, new Vector3(0, 0.45f, l / 2f));
        Box(o, new Vector3(w + 0.04f, 0.18f, 0.12f), Palette.Underframe, new Vector3(0, 0.45f, -l / 2f));
        foreach (float x in new[] { -w / 2f + 0.25f, w / 2f - 0.25f })
        {
            Box(o, new Vector3(0.3f, 0.14f, 0.06f), Palette.Headlight, new Vector3(x, 0.75f, l / 2f + 0.01f)).Unlit = true;
            Box(o, new Vector3(0.3f, 0.14f, 0.06f), Rgba.Hex("#c1121f"), new Vector3(x, 0.75f, -l / 2f - 0.01f));
        }
        if (v.Kind == VehicleKind.Taxi)
            Box(o, new Vector3(0.7f, 0.22f, 0.3f), Rgba.White, new Vector3(0, 1.81f, -0.1f)).Unlit = true;
    }

    private static void VanBody(SceneObject o, VehicleSpec v, Rgba paint)
    {
        float w = v.HalfWidth * 2f - 0.1f, l = v.HalfLength * 2f - 0.1f;
        Box(o, new Vector3(w, 1.85f, l * 0.72f), paint, new Vector3(0, 1.3f, -l * 0.14f));
        Box(o, new Vector3(w, 1.2f, l * 0.3f), paint.Scaled(0.9f), new Vector3(0, 0.98f, l * 0.35f));
        Box(o, new Vector3(w - 0.2f, 0.55f, 0.08f), Palette.Glass, new Vector3(0, 1.75f, l * 0.22f + 0.01f));
        Box(o, new Vector3(w + 0.02f, 0.12f, l * 0.72f), Rgba.White, new Vector3(0, 1.6f, -l * 0.14f));
        foreach (float x in new[] { -w / 2f + 0.25f, w / 2f - 0.25f })
            Box(o, new Vector3(0.3f, 0.16f, 0.06f), Palette.Headlight, new Vector3(x, 0.8f, l / 2f + 0.01f)).Unlit = true;
    }

    private static void BusBody(SceneObject o, VehicleSpec v, Rgba paint)
    {
        float w = v.HalfWidth * 2f - 0.1f, l = v.HalfLength * 2f - 0.1f;
        Box(o, new Vector3(w, 2.5f, l), paint, new Vector3(0, 1.7f, 0));
        Box(o, new Vector3(w + 0.04f, 0.85f, l - 1.2f), Palette.Glass, new Vector3(0, 2.2f, -0.3f));
        Box(o, new Vector3(w - 0.3f, 1.1f, 0.08f), Palette.Glass, new Vector3(0, 2.05f, l / 2f + 0.01f));
        Box(o, new Vector3(w - 0.2f, 0.2f, l - 0.4f), Rgba.White, new Vector3(0, 3.02f, 0));
        Box(o, new Vector3(w + 0.03f, 0.25f, l), Rgba.White, new Vector3(0, 1.05f, 0));
        foreach (float x in new[] { -w / 2f + 0.3f, w / 2f - 0.3f })
            Box(o, new Vector3(0.32f, 0.18f, 0.06f), Palette.Headlight, new Vector3(x, 0.85f, l / 2f + 0.01f)).Unlit = true;
    }

    /// <summary>Four wheels; the first is turned by a looping clip and the others copy it.</summary>
    private static void Wheels(Scene scene, SceneObject o, VehicleSpec v)
    {
        float x = v.HalfWidth - 0.12f;
        float z = v.HalfLength - v.WheelRadius - 0.55f;
        float y = v.WheelRadius - LandBuilder.RoadTop + 0.02f;
        var wheels = new List<SceneObject>();
        foreach (float wz in new[] { -z, z })
            foreach (float wx in new[] { -x, x })
            {
                var wheel = Child(scene, o, "Wheel", new Vector3(wx, y, wz));
                var tyre = Child(scene, wheel, "Tyre", Vector3.Zero);
                tyre.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                Shape(tyre, Platform.Rendering.Shape.Cylinder, new Vector3(v.WheelRadius * 2f, 0.3f, v.WheelRadius * 2f), Palette.Wheel);
                Box(wheel, new Vector3(0.32f, v.WheelRadius * 1.1f, 0.14f), Palette.Concrete, new Vector3(MathF.Sign(wx) * 0.06f, 0, 0));
                wheels.Add(wheel);
            }
        var driver = wheels[0];
        var clips = driver.Add<ClipPlayer>();
        float turnTime = MathF.Tau * v.WheelRadius / v.Speed;
        clips.AddClip(new MotionClip("Spin", turnTime) { Loop = true, Turn = new Vector3(360f, 0, 0) });
        clips.PlayOnFirstRun = true;
        var copy = o.Add<RotationForWheel>();
        copy.Wheeeel = driver;
        copy.wheeelarray = wheels.GetRange(1, wheels.Count - 1);
    }
}
